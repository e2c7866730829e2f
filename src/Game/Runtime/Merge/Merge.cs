using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Tweening;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The garage board of a course: slots that hold car parts, the part pool, the garage effects and cameras. The
/// board is placed in each garage course scene and becomes <see cref="Current"/> when it is created; nothing clears
/// it, so after its scene unloads it is a destroyed object (test it with <c>Exists()</c>). Every board tween carries
/// the id <see cref="TweenId"/>, and every action first kills those tweens with completion, so an action always
/// starts from the played-out end of the one before.
/// </summary>
/// <remarks>
/// Author the board object active: its creation makes it current, hands its default overlay camera to the form
/// system, then switches the garage cameras off, hides the slots and deactivates the board until the game
/// procedure's <see cref="EnableSelf"/>. Later activations change nothing by themselves.
/// </remarks>
public sealed partial class Merge : Behaviour
{
    /// <summary>The id every board tween and sequence carries.</summary>
    public const string TweenId = "merge";

    /// <summary>The garage camera's priority while the garage is open.</summary>
    public const int MergeCameraOnPriority = 50;

    /// <summary>The garage camera's priority while the garage is closed.</summary>
    public const int MergeCameraOffPriority = -10;

    internal MergePartController? partController = null;
    internal MergeStageController? stageController = null;
    internal MergeFXController? fxController = null;
    internal float moveDuration = 0.1f;
    internal float tipDuration = 1f;
    internal Camera? defaultOverlayCamera = null;
    internal Camera? usingOverlayCamera = null;
    internal VirtualCamera? mergeCamera = null;
    internal Material? part_hightlight_material = null;

    [NonSerialized]
    internal MergeStage? currentMergeStage;

    static Merge()
    {
        StaticResets.Register(nameof(Merge), () => Current = null);
    }

    /// <summary>The board of the loaded course; set when the board object is created, never cleared.</summary>
    public static Merge? Current { get; private set; }

    public MergePartController? PartController => partController;

    public MergeStageController? StageController => stageController;

    public MergeFXController? FxController => fxController;

    /// <summary>The slot whose part is being dragged, or none.</summary>
    public MergeStage? CurrentMergeStage
    {
        get => currentMergeStage;
        set => currentMergeStage = value;
    }

    /// <summary>The overlay camera the form system projects board points through.</summary>
    public Camera? DefaultOverlayCamera => defaultOverlayCamera;

    /// <summary>The overlay camera of the car's equip labels.</summary>
    public Camera? UsingOverlayCamera => usingOverlayCamera;

    /// <summary>The garage view's virtual camera.</summary>
    public VirtualCamera? MergeCamera => mergeCamera;

    /// <summary>The material the car's part highlight appends.</summary>
    public Material? PartHightlightMaterial => part_hightlight_material;

    /// <summary>Whether a slot is free. Nothing calls it.</summary>
    public bool CanFill => Stages.HaveEmptyStage();

    private MergeStageController Stages => stageController ?? throw MissingReference(nameof(stageController));

    private MergePartController Parts => partController ?? throw MissingReference(nameof(partController));

    private MergeFXController Effects => fxController ?? throw MissingReference(nameof(fxController));

    /// <summary>Kills every running board tween, completing it: end values applied, pending callbacks fired in timeline order.</summary>
    public static void KillMergeTweens() => Tweens.Kill(TweenId, complete: true);

    /// <summary>Activates or deactivates the board's own object.</summary>
    public void EnableSelf(bool enable) => GameObject.SetActive(enable);

    /// <summary>
    /// Opens the board: loads the part templates (once per board, on later frames), restores the slots from the
    /// save, shows the slots, hides the course objects listed for the garage and switches the garage cameras on.
    /// Call <see cref="EnableSelf"/>(true) first; await it before the car gets its part display.
    /// </summary>
    public async Task StartMerge()
    {
        await Parts.InitParts();
        InitStages();
        Stages.EnableAllStages(true);
        if (Map.Current.Exists())
            Map.Current!.SetMergeObjectEnable(false);
        else
            Log.Warning("Merge.StartMerge: there is no course root (Map.Current); the garage-hidden objects stay as they are.");
        EnableMergeCamera(true);
    }

    /// <summary>Closes the board: the stars stop, the garage-hidden course objects come back, the garage cameras go off.</summary>
    public void EndMerge()
    {
        Effects.StopEffectWithType(FxType.Star);
        if (Map.Current.Exists())
            Map.Current!.SetMergeObjectEnable(true);
        EnableMergeCamera(false);
    }

    /// <summary>
    /// On: the using overlay, then the default overlay at the front of the main camera's stack (each stacked once)
    /// and the garage camera at priority 50. Off: both overlays out of the stack and the garage camera at −10.
    /// Without a main camera only the priority changes.
    /// </summary>
    public void EnableMergeCamera(bool enable)
    {
        Log.Info(enable ? "ADD OverLayCamera" : " Remove OverLayCamera");
        List<Camera>? stack = MainCameraStack();
        if (stack is not null)
        {
            Unstack(stack, usingOverlayCamera);
            Unstack(stack, defaultOverlayCamera);
            if (enable)
            {
                if (defaultOverlayCamera is not null)
                    stack.Insert(0, defaultOverlayCamera);
                if (usingOverlayCamera is not null)
                    stack.Insert(0, usingOverlayCamera);
            }
        }
        else if (enable)
        {
            Log.Warning("Merge.EnableMergeCamera: there is no main camera (GameMainCamera.Current); the garage overlays are not stacked.");
        }
        if (mergeCamera.Exists())
            mergeCamera!.Priority = enable ? MergeCameraOnPriority : MergeCameraOffPriority;
    }

    protected override void Awake()
    {
        Current = this;
        UIUtility.GarageOverlayCamera = defaultOverlayCamera;
        // The first activation closes everything until the game procedure opens the garage.
        EnableMergeCamera(false);
        stageController?.EnableAllStages(false);
        EnableSelf(false);
    }

    private static List<Camera>? MainCameraStack()
    {
        GameMainCamera? main = GameMainCamera.Current;
        if (!main.Exists())
            return null;
        Camera? camera = main!.Camera.Exists() ? main.Camera : main.GetComponent<Camera>();
        return camera.Exists() ? camera!.Stack : null;
    }

    private static void Unstack(List<Camera> stack, Camera? camera)
    {
        if (camera is not null)
            stack.RemoveAll(c => ReferenceEquals(c, camera));
    }

    private GameLogicException MissingReference(string field) =>
        new($"The garage board '{GameObject.Path}' has no {field} set.");

    private void FireRefresh(bool isEquipping) =>
        FrameworkEntry.Event?.Fire(this, OnMergeStageRefreshArgs.Create(isEquipping));
}
