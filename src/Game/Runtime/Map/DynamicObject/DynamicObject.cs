using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The base of the moving course hazards. No hazard watches the car: each starts from a run event. At every
/// <see cref="GameStatus.Ready"/> it draws its start event by weight; it starts at that status (ready, or the engine
/// start), at the jump-out whatever it drew, or, when <see cref="startWaitingTimeWhenPanoramaCameraActive"/> is 0 or
/// more, that many seconds into the course fly-through. Started once per run; <see cref="ResetObject"/> makes it
/// startable again. It reports its motion to the breakable bodies built on it.
/// <para>
/// Routines run on the shared host of <see cref="CommonUtility"/> (they outlive the hazard's disable and
/// deactivation until the hazard stops them) or on the hazard itself (they end when its object is deactivated, or
/// when it stops them); each member says which. Motion is speed × the frame's scaled seconds, in scene units and
/// degrees per second.
/// </para>
/// </summary>
public abstract partial class DynamicObject : MapResettableObject
{
    internal float startWaitingTimeWhenPanoramaCameraActive = -1f;
    internal List<StartMovementEventProbabilityConfig> startMovementEventProbabilityConfigs = new()
    {
        new StartMovementEventProbabilityConfig(StartMoveEvent.WhenReady, 1f),
        new StartMovementEventProbabilityConfig(StartMoveEvent.WhenJumpOut, 1f),
        new StartMovementEventProbabilityConfig(StartMoveEvent.WhenPlayerCarEngineStarted, 1f),
    };

    internal StartMoveEvent startMoveEvent = StartMoveEvent.WhenReady;

    // Run state: a copy of a live hazard starts unstarted and unsubscribed.
    [NonSerialized] internal bool isStartMovement;
    [NonSerialized] internal bool isEventUnSubscribed = true;

    // One waiting time for the hazard's routines, set anew before each wait (no allocation per wait).
    private readonly ReusableWaitForSeconds waitTimer = new();
    private readonly EventHandler<GameEventArgs> onGameStatusChanged;
    private readonly EventHandler<GameEventArgs> onCarJumpOut;
    private readonly EventHandler<GameEventArgs> onPanoramaCameraActivity;

    protected DynamicObject()
    {
        onGameStatusChanged = (_, e) => OnGameStatusChanged(((OnGameStatusChangedEventArgs)e).GameStatus);
        onCarJumpOut = (_, _) => OnCarJumpOut();
        onPanoramaCameraActivity = (_, _) => OnPanoramaCameraActivity();
    }

    /// <summary>World velocity of the hazard, units per second, as the breakable bodies on it take it over.</summary>
    public abstract Vector3 CurrentVelocity { get; }

    /// <summary>Rotation axis × degrees per second, as the breakable bodies on it take it over.</summary>
    public abstract Vector3 CurrentAngularSpeed { get; }

    /// <summary>Started in this run.</summary>
    public bool IsStartMovement => isStartMovement;

    /// <summary>The start event drawn for the current run.</summary>
    public StartMoveEvent CurrentStartMoveEvent => startMoveEvent;

    /// <summary>
    /// Base reset, which every member's reset ends with: startable again, and every routine running on the hazard
    /// itself stops (a pending fly-through delay is dropped). Routines on the shared host are the member's to stop.
    /// </summary>
    public override void ResetObject()
    {
        isStartMovement = false;
        StopAllCoroutines();
    }

    /// <summary>Start with the member's own random wait.</summary>
    protected abstract void OnDynamicObjectStart();

    /// <summary>Start now, without the random wait (the fly-through start).</summary>
    protected abstract void OnDynamicObjectStartImmediately();

    /// <summary>
    /// Subscribes to the run events once. Without an event hub, or when already subscribed, the hazard starts at once
    /// (without marking itself started).
    /// </summary>
    protected override void OnEnable()
    {
        EventHub? hub = FrameworkEntry.Event;
        if (hub is not null && isEventUnSubscribed)
        {
            if (startWaitingTimeWhenPanoramaCameraActive >= 0f)
                hub.Subscribe(GameEventID.OnPanoramaCameraActivity, onPanoramaCameraActivity);
            hub.Subscribe(GameEventID.OnGameStatusChanged, onGameStatusChanged);
            hub.Subscribe(GameEventID.OnCarJumpOut, onCarJumpOut);
            isEventUnSubscribed = false;
            return;
        }
        OnDynamicObjectStart();
    }

    protected override void OnDisable()
    {
        EventHub? hub = FrameworkEntry.Event;
        if (hub is null || isEventUnSubscribed)
            return;
        hub.TryUnsubscribe(GameEventID.OnPanoramaCameraActivity, onPanoramaCameraActivity);
        hub.TryUnsubscribe(GameEventID.OnGameStatusChanged, onGameStatusChanged);
        hub.TryUnsubscribe(GameEventID.OnCarJumpOut, onCarJumpOut);
        isEventUnSubscribed = true;
    }

    /// <summary>The reusable wait set to <paramref name="seconds"/> scaled seconds, to be yielded at once.</summary>
    protected ReusableWaitForSeconds Wait(float seconds)
    {
        waitTimer.Seconds = seconds;
        return waitTimer;
    }

    /// <summary>Stops a movement routine on the host that runs it (this hazard or the shared host) and forgets it.</summary>
    protected void StopRoutine(ref Routine? routine)
    {
        if (routine is null)
            return;
        if (ReferenceEquals(routine.Owner, this))
            StopCoroutine(routine);
        else
            CommonUtility.StopCoroutine(routine);
        routine = null;
    }

    /// <summary>
    /// The weighted draw: r = U[0, sum of the weights]; the first entry, in list order, with r ≤ its weight wins,
    /// each entry passed over takes its weight off r. Ties go to the earlier entry; an empty list keeps the stored event.
    /// </summary>
    internal void DrawStartMoveEvent()
    {
        float sum = 0f;
        for (int i = 0; i < startMovementEventProbabilityConfigs.Count; i++)
            sum += startMovementEventProbabilityConfigs[i].probability;
        float r = UniformRandom.Range(0f, sum);
        for (int i = 0; i < startMovementEventProbabilityConfigs.Count; i++)
        {
            StartMovementEventProbabilityConfig config = startMovementEventProbabilityConfigs[i];
            if (r <= config.probability)
            {
                startMoveEvent = config.startMoveEvent;
                return;
            }
            r -= config.probability;
        }
    }

    private void OnGameStatusChanged(GameStatus status)
    {
        if (isStartMovement)
            return;
        if (status == GameStatus.Ready)
            DrawStartMoveEvent();
        bool start = (status == GameStatus.Ready && startMoveEvent == StartMoveEvent.WhenReady)
            || (status == GameStatus.CarEngineStarted && startMoveEvent == StartMoveEvent.WhenPlayerCarEngineStarted);
        if (!start)
            return;
        isStartMovement = true;
        OnDynamicObjectStart();
    }

    private void OnCarJumpOut()
    {
        if (isStartMovement)
            return;
        isStartMovement = true;
        OnDynamicObjectStart();
    }

    private void OnPanoramaCameraActivity()
    {
        if (isStartMovement)
            return;
        isStartMovement = true;
        StartCoroutine(PanoramaCameraTriggerObjectStartDelay());
    }

    private IEnumerator PanoramaCameraTriggerObjectStartDelay()
    {
        if (startWaitingTimeWhenPanoramaCameraActive > 0f)
            yield return Wait(startWaitingTimeWhenPanoramaCameraActive);
        OnDynamicObjectStartImmediately();
    }
}
