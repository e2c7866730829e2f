using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// One coin-gain announcement: the event's title and its coin count, with "{count} X{n}" once the same event came
/// again while it was shown. The count shown is never multiplied. Pooled by <see cref="GainCoinInfoShowController"/>.
/// </summary>
public sealed class GainCoinText : Behaviour
{
    private const float PunchScale = 0.1f;
    private const float PunchDuration = 0.4f;

    private Text? titleText = null;
    private Text? coinCountText = null;
    private RectTransform? rootRectTransform = null;

    [NonSerialized]
    private GainCoinEvent currentGainCoinEvent;
    [NonSerialized]
    private int currentCoinCount;
    [NonSerialized]
    private int currentMultiple;

    /// <summary>The entry's rectangle: what it moves by, and the target of its lane tweens.</summary>
    public RectTransform RootRectTransform => rootRectTransform ??= GetComponent<RectTransform>() ?? throw new GameLogicException(
        $"GainCoinText '{GameObject.Path}': rootRectTransform is not set and the object has no RectTransform.");

    public GainCoinEvent CurrentGainCoinEvent => currentGainCoinEvent;

    public int CurrentCoinCount => currentCoinCount;

    /// <summary>How many times the event was announced in a row on this entry; 1 after <see cref="SetContent"/>.</summary>
    public int CurrentMultiple => currentMultiple;

    public Text? TitleText => titleText;

    public Text? CoinCountText => coinCountText;

    /// <summary>Shows <paramref name="title"/> and <paramref name="coinCount"/>, as the first of its run.</summary>
    public void SetContent(GainCoinEvent gainCoinEvent, string title, int coinCount)
    {
        currentGainCoinEvent = gainCoinEvent;
        currentCoinCount = coinCount;
        currentMultiple = 1;
        RequireText(titleText, nameof(titleText)).Content = title;
        RequireText(coinCountText, nameof(coinCountText)).Content = coinCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One more of the same event: "{count} X{n}" with a punch of the count.</summary>
    public void IncreaseMultiple()
    {
        currentMultiple++;
        Text count = RequireText(coinCountText, nameof(coinCountText));
        count.Content = string.Format(CultureInfo.InvariantCulture, "{0} X{1}", currentCoinCount, currentMultiple);
        Transform countTransform = count.Transform;
        countTransform.DOKill();
        countTransform.LocalScale = Vector3.One;
        countTransform.DOPunchScale(new Vector3(PunchScale), PunchDuration, 1, 1f);
    }

    /// <summary>Replaces the count shown (the drift lane's running distance).</summary>
    public void UpdateCoinCount(int count)
    {
        currentCoinCount = count;
        RequireText(coinCountText, nameof(coinCountText)).Content = count.ToString(CultureInfo.InvariantCulture);
    }

    private Text RequireText(Text? text, string name) => AssetFieldGuard.Require(this, text, name);
}
