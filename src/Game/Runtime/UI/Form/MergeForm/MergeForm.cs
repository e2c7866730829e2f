using CrashCourse.Engine.Tasks;
using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The garage screen (UI group 3) over the board: the course level, the buy and start buttons, floating messages
/// over the board and the tutorial overlays that the guides drive. Its panels slide in from their outside points at
/// each open (scaled time). A forced guide waits on the frame loop for its event or click; closing the form ends it
/// as not done and puts a lifted button back, so a later open of this pooled form starts clean.
/// </summary>
public sealed class MergeForm : UIFormLogic
{
    /// <summary>What a coin click says when the coins do not cover the price.</summary>
    public const string NoMoneyText = "No Money!!!";

    /// <summary>The guide text on the buy button.</summary>
    public const string PurchaseGuideText = "Buy Element";

    /// <summary>The guide text on the start button.</summary>
    public const string StartGameGuideText = "Start Game";

    internal RectTransform? topPanelTransform = null;
    internal RectTransform? topPanelInsidePoint = null;
    internal RectTransform? topPanelOutsidePoint = null;
    internal RectTransform? leftTopPanelTransform = null;
    internal RectTransform? leftTopPanelInsidePoint = null;
    internal RectTransform? leftTopPanelOutsidePoint = null;
    internal RectTransform? bottomPanelTransform = null;
    internal RectTransform? bottomPanelInsidePoint = null;
    internal RectTransform? bottomPanelOutsidePoint = null;
    internal RectTransform? teachingPanelTransform = null;
    internal float elementsSlideOutDuration;
    internal MergeButtonPanel? buttonPanel = null;
    internal MergeTextPanel? textPanel = null;
    internal MergeGuidePanel? guidePanel = null;
    internal Text? levelText = null;
    internal Button? changeLevelButton = null;

    [NonSerialized]
    internal Sequence? insideSequence;
    [NonSerialized]
    internal Sequence? outSequence;

    // The forced guide now waiting for its event or click; none between guides.
    [NonSerialized]
    private ForcedGuide? pendingGuide;
    [NonSerialized]
    private EventHandler<GameEventArgs>? onGuideCoinCountChanged;
    [NonSerialized]
    private EventHandler<GameEventArgs>? onGuideStageRefresh;
    [NonSerialized]
    private Action? onStartGuideClicked;
    [NonSerialized]
    private Action? openChooseLevelForm;

    static MergeForm()
    {
        StaticResets.Register(nameof(MergeForm), () => ChooseLevelFormOpener = LogMissingChooseLevelForm);
    }

    /// <summary>
    /// What the debug course button does. The course choice form is not in the game yet, so it only says so; the
    /// forms work puts <c>UIUtility.OpenForm(FormType.ChooseLevelForm)</c> here.
    /// </summary>
    internal static Action ChooseLevelFormOpener { get; set; } = LogMissingChooseLevelForm;

    public MergeButtonPanel? ButtonPanel => buttonPanel;

    public MergeTextPanel? TextPanel => textPanel;

    public MergeGuidePanel? GuidePanel => guidePanel;

    /// <summary>"Level {0}" with the current map level, written at each open.</summary>
    public Text? LevelText => levelText;

    /// <summary>True while a forced guide waits for its event or click.</summary>
    public bool IsForcedGuidePending => pendingGuide is not null;

    /// <summary>A floating message over the board ("No Space", "Level Max", …).</summary>
    public void ShowText(string text) => RequireTextPanel().ShowText(text);

    /// <summary>Opens the course choice form (debug only).</summary>
    public void OpenChooseLevelForm() => ChooseLevelFormOpener();

    /// <summary>
    /// Slides the left-top, top and bottom panels (and the teaching panel along the bottom panel's points) from
    /// their outside points to their inside points over <c>elementsSlideOutDuration</c> seconds; a slide still
    /// running is completed first. The bottom buttons take no touch until the left-top panel arrives.
    /// </summary>
    public void OpenAnimation()
    {
        insideSequence?.Kill(complete: true);
        outSequence?.Kill(complete: true);
        insideSequence = null;
        outSequence = null;
        MergeButtonPanel buttons = RequireButtonPanel();
        SetBlockMask(buttons, true);
        RectTransform leftTop = Require(leftTopPanelTransform, nameof(leftTopPanelTransform));
        RectTransform top = Require(topPanelTransform, nameof(topPanelTransform));
        RectTransform bottom = Require(bottomPanelTransform, nameof(bottomPanelTransform));
        RectTransform teaching = Require(teachingPanelTransform, nameof(teachingPanelTransform));
        Vector2 bottomOutside = Require(bottomPanelOutsidePoint, nameof(bottomPanelOutsidePoint)).AnchoredPosition;
        leftTop.AnchoredPosition = Require(leftTopPanelOutsidePoint, nameof(leftTopPanelOutsidePoint)).AnchoredPosition;
        top.AnchoredPosition = Require(topPanelOutsidePoint, nameof(topPanelOutsidePoint)).AnchoredPosition;
        bottom.AnchoredPosition = bottomOutside;
        teaching.AnchoredPosition = bottomOutside;
        Vector2 bottomInside = Require(bottomPanelInsidePoint, nameof(bottomPanelInsidePoint)).AnchoredPosition;
        float duration = elementsSlideOutDuration;
        Sequence sequence = Tweens.Sequence()
            .Append(AnchoredMove(leftTop, Require(leftTopPanelInsidePoint, nameof(leftTopPanelInsidePoint)).AnchoredPosition, duration)
                .OnComplete(() => SetBlockMask(buttons, false)))
            .Join(AnchoredMove(top, Require(topPanelInsidePoint, nameof(topPanelInsidePoint)).AnchoredPosition, duration))
            .Join(AnchoredMove(bottom, bottomInside, duration))
            .Join(AnchoredMove(teaching, bottomInside, duration));
        insideSequence = sequence.OnComplete(() =>
        {
            if (insideSequence == sequence)
                insideSequence = null;
        });
    }

    /// <summary>
    /// Slides the four panels from their inside points out to their outside points, in world space, over
    /// <c>elementsSlideOutDuration</c> seconds, then calls <paramref name="action"/>. A running slide is dropped.
    /// Nothing in the game calls it.
    /// </summary>
    public void CloseAniamtion(Action? action)
    {
        insideSequence?.Kill();
        outSequence?.Kill();
        insideSequence = null;
        RectTransform leftTop = Require(leftTopPanelTransform, nameof(leftTopPanelTransform));
        RectTransform top = Require(topPanelTransform, nameof(topPanelTransform));
        RectTransform bottom = Require(bottomPanelTransform, nameof(bottomPanelTransform));
        RectTransform teaching = Require(teachingPanelTransform, nameof(teachingPanelTransform));
        Vector3 bottomInside = UIPoint.WorldPosition(Require(bottomPanelInsidePoint, nameof(bottomPanelInsidePoint)));
        Vector3 bottomOutside = UIPoint.WorldPosition(Require(bottomPanelOutsidePoint, nameof(bottomPanelOutsidePoint)));
        leftTop.Transform.Position = UIPoint.WorldPosition(Require(leftTopPanelInsidePoint, nameof(leftTopPanelInsidePoint)));
        top.Transform.Position = UIPoint.WorldPosition(Require(topPanelInsidePoint, nameof(topPanelInsidePoint)));
        bottom.Transform.Position = bottomInside;
        teaching.Transform.Position = bottomInside;
        float duration = elementsSlideOutDuration;
        Sequence sequence = Tweens.Sequence()
            .Append(leftTop.Transform.DOMove(UIPoint.WorldPosition(Require(leftTopPanelOutsidePoint, nameof(leftTopPanelOutsidePoint))), duration))
            .Join(top.Transform.DOMove(UIPoint.WorldPosition(Require(topPanelOutsidePoint, nameof(topPanelOutsidePoint))), duration))
            .Join(bottom.Transform.DOMove(bottomOutside, duration))
            .Join(teaching.Transform.DOMove(bottomOutside, duration));
        outSequence = sequence.OnComplete(() =>
        {
            if (outSequence == sequence)
                outSequence = null;
            action?.Invoke();
        });
    }

    /// <summary>
    /// The forced guide on the buy button: the button is lifted above the backdrop, which takes every other touch.
    /// Completes with true at the next coin balance change (any change, also one that is no purchase), the guide
    /// hidden and the button back in its panel; with false when the form closes first or is not open.
    /// </summary>
    public Task<bool> ShowPurchaseGuideForce() => RunForcedGuide(nameof(ShowPurchaseGuideForce), guide =>
    {
        Button coin = RequireButton(RequireButtonPanel().coinButton, nameof(MergeButtonPanel.coinButton));
        guide.Lifted = coin.GameObject.GetComponent<RectTransform>();
        guide.WaitsForCoins = true;
        FrameworkEntry.Event?.Subscribe(GameEventID.OnCoinCountChanged, onGuideCoinCountChanged!);
        RequireGuidePanel().ShowButtonGuide(guide.Lifted!, PurchaseGuideText, isForceGuide: true);
    });

    /// <summary>The weak guide on the buy button: the hand and the text pulse; nothing is blocked or awaited.</summary>
    public void ShowPurchaseGuide()
    {
        HideGuide();
        Button coin = RequireButton(RequireButtonPanel().coinButton, nameof(MergeButtonPanel.coinButton));
        RequireGuidePanel().ShowButtonGuide(coin.GameObject.GetComponent<RectTransform>()!, PurchaseGuideText, isForceGuide: false);
    }

    /// <summary>
    /// The forced guide on the start button. Its click does not start the run: it only marks the guide done and sets
    /// the save's <c>FirstGuided</c>; the caller starts the run. Completes with true after that click, the guide hidden
    /// and the button back in its panel without any listener until the form opens again; with false when the form
    /// closes first or is not open.
    /// </summary>
    public Task<bool> ShowStartGameGuideUIForce() => RunForcedGuide(nameof(ShowStartGameGuideUIForce), guide =>
    {
        Button start = RequireButton(RequireButtonPanel().startButton, nameof(MergeButtonPanel.startButton));
        guide.Lifted = start.GameObject.GetComponent<RectTransform>();
        RequireGuidePanel().ShowButtonGuide(guide.Lifted!, StartGameGuideText, isForceGuide: true);
        start.OnClick.RemoveAllListeners();
        guide.StartButton = start;
        start.OnClick.AddListener(onStartGuideClicked!);
    });

    /// <summary>
    /// The forced two-point guide: the hand slides between two board world points, seen through the garage's
    /// overlay camera (converted once, here), over a backdrop on the buttons; the board stays touchable. Completes
    /// with true at the next board change (any, also a plain move), the guide hidden; with false when the form closes
    /// first or is not open.
    /// </summary>
    public Task<bool> ShowTwoPartGuideUIForce(Vector3 pointOne, Vector3 pointTwo, string guideStr) =>
        RunForcedGuide(nameof(ShowTwoPartGuideUIForce), guide =>
        {
            guide.WaitsForBoard = true;
            FrameworkEntry.Event?.Subscribe(GameEventID.OnMergeStageRefresh, onGuideStageRefresh!);
            RequireGuidePanel().ShowTwoPartGuide(pointOne, pointTwo, guideStr, isForce: true);
        });

    /// <summary>The weak two-point guide between two board world points.</summary>
    public void ShowTwoPartGuideUI(Vector3 pointOne, Vector3 pointTwo, string guideStr)
    {
        HideGuide();
        RequireGuidePanel().ShowTwoPartGuide(pointOne, pointTwo, guideStr, isForce: false);
    }

    /// <summary>Hides the tutorial overlay (a forced guide keeps waiting for its event).</summary>
    public void HideGuide() => RequireGuidePanel().HideGuide();

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        RequireButtonPanel().noMoneyAction += ShowText;
        onGuideCoinCountChanged = OnGuideCoinCountChanged;
        onGuideStageRefresh = OnGuideStageRefresh;
        onStartGuideClicked = OnStartGuideClicked;
        openChooseLevelForm = OpenChooseLevelForm;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (GameDataSystem.Get() is { } data)
            Require(levelText, nameof(levelText)).Content = string.Format(CultureInfo.InvariantCulture, "Level {0}", data.CurrentMapLevel);
        else
            Log.Warning($"MergeForm '{GameObject.Path}': there is no GameDataSystem, so the level text stays as it is.");
        Button changeLevel = RequireButton(changeLevelButton, nameof(changeLevelButton));
        changeLevel.GameObject.SetActive(DebugSettings.IsLevelSelectEnabled);
        OpenAnimation();
        changeLevel.OnClick.AddListener(openChooseLevelForm!);
    }

    /// <summary>
    /// The sub-panels close first (the buttons lose their listeners). Then a forced guide still waiting ends as not
    /// done, its lifted button going back to the button panel as its last child, and the overlay is hidden.
    /// </summary>
    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (pendingGuide is { } guide)
        {
            guide.Ended = true;
            FinishForcedGuide(guide);
        }
        HideGuide();
        changeLevelButton?.OnClick.RemoveListener(openChooseLevelForm!);
    }

    // A forced guide's frame: the overlay hidden, a frame's wait, the guide shown, then polled once a frame until its
    // event came (true: overlay hidden, subscriptions dropped, a lifted button back) or the form closed (false).
    private async Task<bool> RunForcedGuide(string method, Action<ForcedGuide> show)
    {
        if (BeginForcedGuide(method) is not { } guide)
            return false;
        HideGuide();
        await FrameTask.NextFrame();
        if (guide.Ended)
            return false;
        show(guide);
        while (!guide.Done && !guide.Ended)
            await FrameTask.NextFrame();
        if (guide.Ended)
            return guide.Done;
        HideGuide();
        FinishForcedGuide(guide);
        return true;
    }

    // One forced guide at a time: a new one ends a guide still waiting, as not done.
    private ForcedGuide? BeginForcedGuide(string method)
    {
        if (!Available)
        {
            Log.Warning($"MergeForm.{method}: the garage form is not open; the guide is not shown.");
            return null;
        }
        if (pendingGuide is { } previous)
        {
            Log.Warning($"MergeForm.{method}: a forced guide was still waiting; it ends as not done.");
            previous.Ended = true;
            FinishForcedGuide(previous);
        }
        pendingGuide = new ForcedGuide();
        return pendingGuide;
    }

    // Drops the guide's subscriptions and puts a lifted button back; the guide is no longer pending.
    private void FinishForcedGuide(ForcedGuide guide)
    {
        if (guide.WaitsForCoins)
            FrameworkEntry.Event?.TryUnsubscribe(GameEventID.OnCoinCountChanged, onGuideCoinCountChanged);
        if (guide.WaitsForBoard)
            FrameworkEntry.Event?.TryUnsubscribe(GameEventID.OnMergeStageRefresh, onGuideStageRefresh);
        guide.WaitsForCoins = false;
        guide.WaitsForBoard = false;
        if (guide.StartButton.Exists())
            guide.StartButton!.OnClick.RemoveListener(onStartGuideClicked!);
        guide.StartButton = null;
        if (guide.Lifted.Exists() && buttonPanel.Exists())
        {
            guide.Lifted!.Transform.SetParent(buttonPanel!.Transform, worldPositionStays: true);
            guide.Lifted.Transform.SetAsLastSibling();
        }
        guide.Lifted = null;
        if (pendingGuide == guide)
            pendingGuide = null;
    }

    private void OnGuideCoinCountChanged(object? sender, GameEventArgs e)
    {
        if (pendingGuide is { WaitsForCoins: true } guide)
            guide.Done = true;
    }

    private void OnGuideStageRefresh(object? sender, GameEventArgs e)
    {
        if (pendingGuide is { WaitsForBoard: true } guide)
            guide.Done = true;
    }

    private void OnStartGuideClicked()
    {
        if (pendingGuide is not { StartButton: not null } guide)
            return;
        guide.Done = true;
        if (GameDataSystem.Get() is { } data)
            data.FirstGuided = true;
        else
            Log.Warning("MergeForm: there is no GameDataSystem, so the start guide cannot set FirstGuided.");
    }

    private static void SetBlockMask(MergeButtonPanel buttons, bool enabled)
    {
        if (buttons.buttomBlockMask.Exists())
            buttons.buttomBlockMask!.Enabled = enabled;
    }

    private static Tweener<Vector2> AnchoredMove(RectTransform rect, Vector2 to, float duration) =>
        Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration).SetTarget(rect.Transform);

    private static void LogMissingChooseLevelForm() =>
        Log.Info("MergeForm: ChooseLevelForm is not in the game yet, so the course button opens nothing.");

    private MergeButtonPanel RequireButtonPanel() => Require(buttonPanel, nameof(buttonPanel));

    private MergeGuidePanel RequireGuidePanel() => Require(guidePanel, nameof(guidePanel));

    private MergeTextPanel RequireTextPanel() => Require(textPanel, nameof(textPanel));

    private Button RequireButton(Button? button, string name) => Require(button, name);

    private T Require<T>(T? field, string name)
        where T : class => AssetFieldGuard.Require(this, field, name);

    /// <summary>
    /// One forced guide: what it waits for (coins, the board, the start button), whether that came, whether it was
    /// ended first (the close then cleaned up; an action that came in the same frame still counts as done), what it lifted.
    /// </summary>
    private sealed class ForcedGuide
    {
        public bool Done;
        public bool Ended;
        public bool WaitsForCoins;
        public bool WaitsForBoard;
        public Button? StartButton;
        public RectTransform? Lifted;
    }
}
