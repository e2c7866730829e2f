using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// A floating coin number: it appears at a point, rises <c>floatUpDistance</c> canvas units over
/// <c>floatDuration</c> scaled seconds and fades out meanwhile. Pooled by <see cref="GainCoinInfoShowController"/>.
/// </summary>
public sealed class FloatGainCoinText : Behaviour
{
    private CanvasGroup? canvasGroup = null;
    private Text? gainCoinCountText = null;
    private float floatDuration = 1f;
    private float floatUpDistance = 100f;

    [NonSerialized]
    private RectTransform? rectTransform;
    [NonSerialized]
    private Sequence? animationSequence;
    [NonSerialized]
    private Action? pendingComplete;
    // The rise's accessors and the end callback are made once per text, not at every show.
    [NonSerialized]
    private Func<float>? getY;
    [NonSerialized]
    private Action<float>? setY;
    [NonSerialized]
    private Func<float>? getAlpha;
    [NonSerialized]
    private Action<float>? setAlpha;
    [NonSerialized]
    private Action? onSequenceComplete;

    /// <summary>The text's own rectangle.</summary>
    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? throw new GameLogicException(
        $"FloatGainCoinText '{GameObject.Path}' has no RectTransform.");

    public Text? GainCoinCountText => gainCoinCountText;

    public CanvasGroup? CanvasGroup => canvasGroup;

    /// <summary>True while the number rises.</summary>
    public bool IsFloating => animationSequence is { IsActive: true };

    /// <summary>
    /// Shows <paramref name="coinCount"/> at <paramref name="startAnchoredPosition"/> and floats it up;
    /// <paramref name="onComplete"/> runs when it has faded out. A float still running is dropped first, without its
    /// completion.
    /// </summary>
    public void Show(int coinCount, Vector2 startAnchoredPosition, Action? onComplete)
    {
        animationSequence?.Kill();
        animationSequence = null;
        GameObject.SetActive(true);
        CanvasGroup group = AssetFieldGuard.Require(this, canvasGroup, nameof(canvasGroup));
        Text text = AssetFieldGuard.Require(this, gainCoinCountText, nameof(gainCoinCountText));
        text.Content = coinCount.ToString(CultureInfo.InvariantCulture);
        RectTransform rect = RectTransform;
        rect.AnchoredPosition = startAnchoredPosition;
        group.Alpha = 1f;
        getY ??= () => RectTransform.AnchoredPosition.Y;
        setY ??= y => RectTransform.AnchoredPosition = new Vector2(RectTransform.AnchoredPosition.X, y);
        getAlpha ??= () => canvasGroup!.Alpha;
        setAlpha ??= alpha => canvasGroup!.Alpha = alpha;
        onSequenceComplete ??= () =>
        {
            animationSequence = null;
            Action? complete = pendingComplete;
            pendingComplete = null;
            complete?.Invoke();
        };
        pendingComplete = onComplete;
        Sequence sequence = Tweens.Sequence();
        sequence.Append(Tween.To(getY, setY, startAnchoredPosition.Y + floatUpDistance, floatDuration).SetEase(Ease.OutCubic))
            .Join(Tween.To(getAlpha, setAlpha, 0f, floatDuration).SetEase(Ease.InCubic))
            .SetTarget(rect.Transform)
            .OnComplete(onSequenceComplete);
        animationSequence = sequence;
    }

    /// <summary>Stops a float without its completion and hides the number.</summary>
    public void Hide()
    {
        animationSequence?.Kill();
        animationSequence = null;
        GameObject.SetActive(false);
    }
}
