/*
 * Numbers the component kinds by running one shared counter through the static field initializers,
 * which C# executes in textual order. EntityLogic keys its attached and pending components by
 * these numbers, and EntityComponentFactory uses them to pick a constructor. The factory also
 * reflects over the public int fields here, so a field's name is what its log lines print.
 */
namespace CrashCourse.Game;

/// <summary>The entity-component ids, 1 to 32 in declaration order; an entity holds one component per id. CarCameraBlurInvoker has no class.</summary>
public static class EntityComponentID
{
    /// <summary>
    /// Starts at 0 and, being private, is skipped by the factory's public-only name scan.
    /// </summary>
    private static int counter;

    /// <summary>
    /// Pre-increment makes this 1, so 0 is never an id.
    /// </summary>
    public static readonly int CameraFocus = ++counter;

    public static readonly int CarController = ++counter;

    public static readonly int CarEngine = ++counter;

    public static readonly int CarStickOnRoad = ++counter;

    public static readonly int CarStartPropertyModifier = ++counter;

    public static readonly int CarBooster = ++counter;

    public static readonly int CarNitrogenController = ++counter;

    public static readonly int CarCollisionDropHandler = ++counter;

    public static readonly int CarCollisionDeformHandler = ++counter;

    public static readonly int CarVelocityLimit = ++counter;

    public static readonly int CarRotateRecorder = ++counter;

    public static readonly int CarDriftRecorder = ++counter;

    public static readonly int CarJumpDistanceMeter = ++counter;

    /// <summary>
    /// Evaluates to 14; Create throws for it instead of logging and returning null.
    /// </summary>
    public static readonly int CarIdentifier = ++counter;

    public static readonly int CarWindSimulation = ++counter;

    public static readonly int CarFxHandler = ++counter;

    public static readonly int CarBrakePrintHandler = ++counter;

    public static readonly int CarCollideFxHandler = ++counter;

    public static readonly int CarSelfDestruction = ++counter;

    public static readonly int CarPartsReset = ++counter;

    public static readonly int CarCollideAudioPlayer = ++counter;

    public static readonly int CarHighSpeedAudioPlayer = ++counter;

    public static readonly int CarCollisionRotateHandler = ++counter;

    public static readonly int CarWheelSync = ++counter;

    public static readonly int CarCollisionSetOnFire = ++counter;

    /// <summary>
    /// Still uses up 26: deleting it would shift CarPhysicMaterialCancel from 27 to 26, and each
    /// later id likewise.
    /// </summary>
    public static readonly int CarCameraBlurInvoker = ++counter;

    public static readonly int CarPhysicMaterialCancel = ++counter;

    public static readonly int CarTrampolineDetector = ++counter;

    public static readonly int CarDestroyerTriggerHandler = ++counter;

    public static readonly int CarMergePropertyModifier = ++counter;

    public static readonly int CarPropertyShow = ++counter;

    /// <summary>
    /// Evaluates to 32; an id added below leaves the existing numbers unchanged.
    /// </summary>
    public static readonly int CarPartChange = ++counter;
}
