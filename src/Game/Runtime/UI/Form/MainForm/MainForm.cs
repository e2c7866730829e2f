using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// The ready screen before each run (UI group 3): its bottom panel slides in from its outside point when the form
/// opens and back out when the first touch starts the run, after which the form closes itself. The sub-panels are
/// the property upgrades, the change-car panel and the settings toggles. The slide routines run on this form and on
/// scaled time; once the slide-out starts the panels take no new presses and a press already held does not upgrade.
/// </summary>
public sealed class MainForm : UIFormLogic
{
    private RectTransform? bottomPanelTransform = null;
    private RectTransform? bottomPanelInsidePoint = null;
    private RectTransform? bottomPanelOutsidePoint = null;
    private float elementsSlideInDuration = 1f;
    private float elementsSlideOutDuration = 1f;
    private List<GameObject> inactiveGameObjectsInTutorialLevel = new();

    [NonSerialized]
    private Routine? elementsMoveCoroutine;
    [NonSerialized]
    private bool isSlidingIn;
    [NonSerialized]
    private bool isSlidingOut;

    /// <summary>The panel that slides (set on the asset).</summary>
    public RectTransform? BottomPanelTransform
    {
        get => bottomPanelTransform;
        internal set => bottomPanelTransform = value;
    }

    /// <summary>Seconds of scaled time the slide-in takes; read at each open.</summary>
    public float ElementsSlideInDuration
    {
        get => elementsSlideInDuration;
        set => elementsSlideInDuration = value;
    }

    /// <summary>Seconds of scaled time the slide-out takes before the form closes.</summary>
    public float ElementsSlideOutDuration
    {
        get => elementsSlideOutDuration;
        set => elementsSlideOutDuration = value;
    }

    /// <summary>Objects hidden on map level 1 and shown on every other level, once the slide-in ends.</summary>
    public List<GameObject> InactiveGameObjectsInTutorialLevel => inactiveGameObjectsInTutorialLevel;

    /// <summary>True from the open until the bottom panel reached its inside point.</summary>
    public bool IsSlidingIn => isSlidingIn;

    /// <summary>True from <see cref="CloseWithAnimation"/> until the form closes: the panels take no presses.</summary>
    public bool IsSlidingOut => isSlidingOut;

    /// <summary>Slides the bottom panel out and then closes the form (the run's first touch).</summary>
    public void CloseWithAnimation()
    {
        StopSlide();
        isSlidingOut = true;
        elementsMoveCoroutine = StartCoroutine(HideElements());
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        RequirePanel();
        if (bottomPanelInsidePoint is null || bottomPanelOutsidePoint is null)
            throw new GameLogicException($"Form '{GameObject.Path}' (MainForm): bottomPanelInsidePoint and bottomPanelOutsidePoint must be set on its asset.");
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        isSlidingOut = false;
        StopSlide();
        isSlidingIn = true;
        elementsMoveCoroutine = StartCoroutine(ShowElements());
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        StopSlide();
        isSlidingIn = false;
        isSlidingOut = false;
        if (bottomPanelTransform.Exists())
            bottomPanelTransform!.Transform.DOKill();
    }

    private IEnumerator ShowElements()
    {
        Transform panel = RequirePanel().Transform;
        panel.DOKill();
        RequirePanel().ForceUpdateRectTransforms();
        panel.Position = UIPoint.WorldPosition(bottomPanelOutsidePoint!);
        panel.DOMove(UIPoint.WorldPosition(bottomPanelInsidePoint!), elementsSlideInDuration);
        yield return new WaitForSeconds(elementsSlideInDuration);
        isSlidingIn = false;
        bool tutorialLevel = GameDataSystem.Get()?.CurrentMapLevel == 1;
        for (int i = 0; i < inactiveGameObjectsInTutorialLevel.Count; i++)
            inactiveGameObjectsInTutorialLevel[i]?.SetActive(!tutorialLevel);
        elementsMoveCoroutine = null;
    }

    private IEnumerator HideElements()
    {
        Transform panel = RequirePanel().Transform;
        panel.DOKill();
        panel.DOMove(UIPoint.WorldPosition(bottomPanelOutsidePoint!), elementsSlideOutDuration);
        yield return new WaitForSeconds(elementsSlideOutDuration);
        elementsMoveCoroutine = null;
        UIUtility.CloseForm(FormType.MainForm);
    }

    private void StopSlide()
    {
        if (elementsMoveCoroutine is null)
            return;
        StopCoroutine(elementsMoveCoroutine);
        elementsMoveCoroutine = null;
    }

    private RectTransform RequirePanel() => AssetFieldGuard.Require(this, bottomPanelTransform, nameof(bottomPanelTransform));
}
