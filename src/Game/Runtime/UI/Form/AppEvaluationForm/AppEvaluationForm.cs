using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;
using CrashCourse.Services;

namespace CrashCourse.Game;

/// <summary>
/// The rating pop-up (UI group 5; nothing in the game opens it): five stars set the rating, submit opens the store
/// page when more than three are lit and closes, cancel closes. Opening pops the window in and records in the save
/// that the form was shown.
/// </summary>
public sealed class AppEvaluationForm : UIFormLogic
{
    /// <summary>The rating above which submit opens the store page.</summary>
    public const int StoreRatingThreshold = 3;

    private const int StarCount = 5;
    private const float PopInDuration = 0.3f;

    private RectTransform? windowRoot = null;
    private List<Image> starImages = new();
    private Text? submitText = null;
    private Text? cancelText = null;
    private Color deActiveStarColor = Color.FromHex("#3A466E55");
    private Color activeStarColor = Color.White;
    private int currentActiveStarCount;

    // The store's review page of the game on iOS, opened there instead of the Android store intent.
    private string iosStoreReviewUrl = "";

    public RectTransform? WindowRoot => windowRoot;

    public IReadOnlyList<Image> StarImages => starImages;

    public Text? SubmitText => submitText;

    public Text? CancelText => cancelText;

    public Color ActiveStarColor => activeStarColor;

    public Color DeActiveStarColor => deActiveStarColor;

    public int CurrentActiveStarCount => currentActiveStarCount;

    public string IosStoreReviewUrl => iosStoreReviewUrl;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        if (starImages.Count != StarCount)
            throw new GameLogicException(string.Format(CultureInfo.InvariantCulture, "评价窗口的星星数量不正确： {0}", starImages.Count));
        AssetFieldGuard.Require(this, windowRoot, nameof(windowRoot));
        for (int i = 0; i < starImages.Count; i++)
        {
            Image star = starImages[i] ?? throw AssetFieldGuard.Missing(this, $"{nameof(starImages)}[{i}]");
            int count = i + 1;
            UIUtility.AddEventListener(star.GameObject, EventTriggerType.PointerClick, _ => SetActiveStarCount(count));
        }
        UIUtility.AddEventListener(AssetFieldGuard.Require(this, cancelText, nameof(cancelText)).GameObject, EventTriggerType.PointerClick, _ => Close());
        UIUtility.AddEventListener(AssetFieldGuard.Require(this, submitText, nameof(submitText)).GameObject, EventTriggerType.PointerClick, _ => Submit());
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetActiveStarCount(0);
        Transform window = windowRoot!.Transform;
        window.DOKill();
        window.LocalScale = Vector3.Zero;
        window.DOScale(1f, PopInDuration).SetEase(Ease.OutBack);
        if (GameDataSystem.Get() is { } data)
            data.IsAppEvaluationFormOpened = true;
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (windowRoot.Exists())
            windowRoot!.Transform.DOKill();
    }

    /// <summary>Lights the first <paramref name="count"/> stars and dims the rest.</summary>
    public void SetActiveStarCount(int count)
    {
        currentActiveStarCount = count;
        for (int i = 0; i < starImages.Count; i++)
            starImages[i].Color = i < count ? activeStarColor : deActiveStarColor;
    }

    /// <summary>The game's page in the platform's store (nothing on desktops).</summary>
    public void OpenStoreLink() => StoreLink.OpenReviewPage(iosStoreReviewUrl);

    private void Submit()
    {
        if (currentActiveStarCount > StoreRatingThreshold)
            OpenStoreLink();
        Close();
    }

    private static void Close() => UIUtility.CloseForm(FormType.AppEvaluationForm);
}
