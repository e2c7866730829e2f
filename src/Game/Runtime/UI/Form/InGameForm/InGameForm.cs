using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The in-run screen (UI group 3), opened at the first touch and closed by the restart: a speed gauge whose needle
/// follows the car, the nitrogen bar, the jump distance and a skip button, on a top panel and a right panel that
/// slide in from their outside points at each open. It hosts the coin-gain announcements. The needle eases towards
/// its angle on scaled time; the slides run on scaled time.
/// </summary>
public sealed class InGameForm : UIFormLogic
{
    /// <summary>The text the jump distance starts with at each open.</summary>
    public const string NoJumpDistanceText = "0m";

    private const float NeedleFollowRate = 10f;

    private RectTransform? speedMeterPointer = null;
    private float speedMeterPointerMinAngle = 80f;
    private float speedMeterPointerMaxAngle = -80f;
    private float speedMeterMaxValue = 320f;
    private Image? nitrogenAmountImage = null;
    private Text? jumpDistanceText = null;
    private Button? skipButton = null;
    private GainCoinInfoShowController? gainCoinInfoShowController = null;
    private RectTransform? topPanelTransform = null;
    private RectTransform? topPanelInsidePoint = null;
    private RectTransform? topPanelOutsidePoint = null;
    private RectTransform? rightPanelTransform = null;
    private RectTransform? rightPanelInsidePoint = null;
    private RectTransform? rightPanelOutsidePoint = null;
    private float elementsSlideInDuration = 1f;
    private float elementsSlideOutDuration = 1f;

    [NonSerialized]
    private EventHandler<GameEventArgs>? onFormOpened;

    /// <summary>The gauge needle (set on the asset), turned about its view axis.</summary>
    public RectTransform? SpeedMeterPointer => speedMeterPointer;

    /// <summary>Needle angle at speed 0, degrees about the view axis (counter-clockwise positive).</summary>
    public float SpeedMeterPointerMinAngle
    {
        get => speedMeterPointerMinAngle;
        set => speedMeterPointerMinAngle = value;
    }

    /// <summary>
    /// Needle angle at full scale, degrees. The needle turns the shorter way, so the sweep from the minimum must
    /// stay under 180°.
    /// </summary>
    public float SpeedMeterPointerMaxAngle
    {
        get => speedMeterPointerMaxAngle;
        set => speedMeterPointerMaxAngle = value;
    }

    /// <summary>Full scale of the gauge in km/h; 0 keeps the needle at the minimum.</summary>
    public float SpeedMeterMaxValue
    {
        get => speedMeterMaxValue;
        set => speedMeterMaxValue = value;
    }

    public Image? NitrogenAmountImage => nitrogenAmountImage;

    public Text? JumpDistanceText => jumpDistanceText;

    public Button? SkipButton => skipButton;

    /// <summary>The coin-gain announcements of the run (a sub-panel of this form).</summary>
    public GainCoinInfoShowController? GainCoinInfoShowController => gainCoinInfoShowController;

    public RectTransform? TopPanelTransform => topPanelTransform;

    public RectTransform? RightPanelTransform => rightPanelTransform;

    /// <summary>Seconds of scaled time the panels take to slide in; read at each open.</summary>
    public float ElementsSlideInDuration
    {
        get => elementsSlideInDuration;
        set => elementsSlideInDuration = value;
    }

    /// <summary>Seconds of scaled time the top panel takes to slide out when the evaluation form opens.</summary>
    public float ElementsSlideOutDuration
    {
        get => elementsSlideOutDuration;
        set => elementsSlideOutDuration = value;
    }

    /// <summary>
    /// The needle angle in degrees for a car speed of <paramref name="speed"/> m/s: the minimum angle plus the
    /// fraction clamp01(km/h ÷ <paramref name="maxValue"/>) of the sweep; the minimum when the full scale is 0.
    /// </summary>
    public static float GetNeedleAngle(float speed, float minAngle, float maxAngle, float maxValue)
    {
        float fraction = maxValue == 0f ? 0f : Math.Clamp(speed * 3.6f / maxValue, 0f, 1f);
        return minAngle + fraction * (maxAngle - minAngle);
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Require(speedMeterPointer, nameof(speedMeterPointer));
        Require(nitrogenAmountImage, nameof(nitrogenAmountImage));
        Require(jumpDistanceText, nameof(jumpDistanceText));
        Require(topPanelTransform, nameof(topPanelTransform));
        Require(topPanelInsidePoint, nameof(topPanelInsidePoint));
        Require(topPanelOutsidePoint, nameof(topPanelOutsidePoint));
        Require(rightPanelTransform, nameof(rightPanelTransform));
        Require(rightPanelInsidePoint, nameof(rightPanelInsidePoint));
        Require(rightPanelOutsidePoint, nameof(rightPanelOutsidePoint));
        Require(skipButton, nameof(skipButton)).OnClick.AddListener(OnSkipClicked);
        onFormOpened = OnFormOpened;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        nitrogenAmountImage!.FillAmount = 1f;
        speedMeterPointer!.Transform.LocalRotation = MathUtility.Euler(0f, 0f, speedMeterPointerMinAngle);
        jumpDistanceText!.Content = NoJumpDistanceText;
        skipButton!.GameObject.SetActive(true);
        SlideIn(topPanelTransform!, topPanelOutsidePoint!, topPanelInsidePoint!);
        SlideIn(rightPanelTransform!, rightPanelOutsidePoint!, rightPanelInsidePoint!);
        if (FrameworkEntry.Event is { } hub && !hub.Check(GameEventID.OnFormOpened, onFormOpened))
            hub.Subscribe(GameEventID.OnFormOpened, onFormOpened!);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        FrameworkEntry.Event?.TryUnsubscribe(GameEventID.OnFormOpened, onFormOpened);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        CarEntity? car = CommonUtility.GetCarEntity();
        if (!car.Exists())
            return;
        RefreshSpeedMeter(elapseSeconds, car!.Speed);
        RefreshNitrogenMeter(car);
        RefreshJumpDistance(car);
    }

    /// <summary>
    /// Turns the needle from where it is towards the angle of <paramref name="speed"/> m/s, by the fraction
    /// <paramref name="elapseSeconds"/> × 10 of the way (all of it from a tenth of a second on).
    /// </summary>
    internal void RefreshSpeedMeter(float elapseSeconds, float speed)
    {
        float angle = GetNeedleAngle(speed, speedMeterPointerMinAngle, speedMeterPointerMaxAngle, speedMeterMaxValue);
        Transform needle = speedMeterPointer!.Transform;
        float t = Math.Clamp(elapseSeconds * NeedleFollowRate, 0f, 1f);
        needle.LocalRotation = Quaternion.Slerp(needle.LocalRotation, MathUtility.Euler(0f, 0f, angle), t);
    }

    private void RefreshNitrogenMeter(CarEntity car)
    {
        if (car.GetComponent(EntityComponentID.CarNitrogenController) is CarNitrogenController nitrogen)
            nitrogenAmountImage!.FillAmount = nitrogen.NitrogenRemainedPercent;
    }

    /// <summary>Writes the car's jump distance as "{0:0.0}m" (current culture) when it carries the meter; else the text stays.</summary>
    internal void RefreshJumpDistance(CarEntity car)
    {
        if (car.GetComponent(EntityComponentID.CarJumpDistanceMeter) is CarJumpDistanceMeter meter)
            TextFormat.WriteDistance(jumpDistanceText!, meter.JumpDistance);
    }

    // The evaluation form takes over: the skip button goes and the top panel slides out; the right panel stays.
    private void OnFormOpened(object? sender, GameEventArgs e)
    {
        if (e is not OnFormOpenedEventArgs { openedFormID: var formType } || formType != FormType.EvaluationForm)
            return;
        skipButton!.GameObject.SetActive(false);
        Transform transform = topPanelTransform!.Transform;
        transform.DOKill();
        topPanelInsidePoint!.ForceUpdateRectTransforms();
        topPanelOutsidePoint!.ForceUpdateRectTransforms();
        transform.LocalPosition = topPanelInsidePoint.Transform.LocalPosition;
        transform.DOLocalMove(topPanelOutsidePoint.Transform.LocalPosition, elementsSlideOutDuration);
    }

    private void OnSkipClicked()
    {
        CommonUtility.SkipGame();
        skipButton!.GameObject.SetActive(false);
    }

    // Both points are laid out first: on the first open the asset was instantiated this frame.
    private void SlideIn(RectTransform panel, RectTransform outside, RectTransform inside)
    {
        Transform transform = panel.Transform;
        transform.DOKill();
        outside.ForceUpdateRectTransforms();
        inside.ForceUpdateRectTransforms();
        transform.LocalPosition = outside.Transform.LocalPosition;
        transform.DOLocalMove(inside.Transform.LocalPosition, elementsSlideInDuration);
    }

    private T Require<T>(T? field, string name)
        where T : class => AssetFieldGuard.Require(this, field, name);
}
