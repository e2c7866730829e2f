/*
 * Hands out the numbers that the Id properties of the event argument classes return, so one event
 * kind is told from another by a plain int. Static field initializers run in textual order and
 * each raises the shared counter before reading it, so a field's position in the class decides its
 * value. Inserting, removing or moving a field renumbers those after it.
 */
namespace CrashCourse.Game;

/// <summary>The game-event ids, 1 to 32 in declaration order. OnSheepCoinPicked, OnFocusSheepStatusChanged, OnMergeStageTouchDown and OnMergeStageTouchUp are never fired.</summary>
public static class GameEventID
{
    /// <summary>
    /// Has no initializer, so it starts at 0 and the first pre-increment gives 1.
    /// </summary>
    private static int counter;

    /// <summary>
    /// 0 is raised to 1 before the assignment, so no id here equals the default int 0.
    /// </summary>
    public static readonly int OnFormOpened = ++counter;

    public static readonly int OnFormClosed = ++counter;

    public static readonly int OnTouchDown = ++counter;

    public static readonly int OnTouchUp = ++counter;

    public static readonly int OnCameraSwitchTriggerEnter = ++counter;

    public static readonly int OnGameTriggerEnter = ++counter;

    public static readonly int OnTriggerEnter = ++counter;

    public static readonly int OnCarStopped = ++counter;

    public static readonly int OnCarCollisionEnter = ++counter;

    public static readonly int OnCarCollisionStay = ++counter;

    public static readonly int OnCoinCountChanged = ++counter;

    public static readonly int OnSheepCoinCountChanged = ++counter;

    public static readonly int OnCarFrontFlip = ++counter;

    public static readonly int OnCarBackFlip = ++counter;

    public static readonly int OnCarBarrelRoll = ++counter;

    /// <summary>
    /// Sixteenth field, so its value is 16; a field added above it would make it 17.
    /// </summary>
    public static readonly int OnCarDriftDistanceChanged = ++counter;

    public static readonly int OnCarJumpOut = ++counter;

    public static readonly int OnCarPartDropped = ++counter;

    public static readonly int OnSoundStatusChanged = ++counter;

    public static readonly int OnVibrateStatusChanged = ++counter;

    public static readonly int OnNewCarUnlocked = ++counter;

    public static readonly int OnPlayerPropertyUpgraded = ++counter;

    public static readonly int OnGameStatusChanged = ++counter;

    public static readonly int OnPanoramaCameraActivity = ++counter;

    public static readonly int OnSheepCoinPicked = ++counter;

    public static readonly int OnFocusSheepStatusChanged = ++counter;

    public static readonly int OnPlayerTouchDown = ++counter;

    public static readonly int OnPlayerTouchUp = ++counter;

    public static readonly int OnPlayerTouch = ++counter;

    public static readonly int OnMergeStageTouchDown = ++counter;

    public static readonly int OnMergeStageTouchUp = ++counter;

    /// <summary>
    /// The last increment, giving 32; a new id appended below becomes 33 and leaves the others
    /// unchanged.
    /// </summary>
    public static readonly int OnMergeStageRefresh = ++counter;
}
