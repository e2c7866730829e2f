using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>
/// The garage board of a course: slots that hold car parts, the part pool, the garage effects and cameras. The
/// board is placed in each garage course scene and becomes <see cref="Current"/> when it is created; nothing clears
/// it, so after its scene unloads it is a destroyed object (test it with <c>Exists()</c>). Every board tween carries
/// the id <see cref="TweenId"/>, and every action first kills those tweens with completion.
/// </summary>
public sealed partial class Merge : Behaviour
{
    /// <summary>The id every board tween and sequence carries.</summary>
    public const string TweenId = "merge";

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

    /// <summary>The material the car's part highlight appends.</summary>
    public Material? PartHightlightMaterial => part_hightlight_material;

    /// <summary>Buys the next part onto the first free slot; <paramref name="byCoin"/> false is the free ad buy.</summary>
    public void PurchasePart(bool byCoin) => throw new NotImplementedException("Merge.PurchasePart");

    /// <summary>Activates or deactivates the board's own object.</summary>
    public void EnableSelf(bool enable) => GameObject.SetActive(enable);

    /// <summary>Starts the board: templates, the saved slots, slots on, garage objects hidden, garage cameras on.</summary>
    public Task StartMerge() => throw new NotImplementedException("Merge.StartMerge");

    /// <summary>Ends the board: stars stopped, garage objects shown, garage cameras off.</summary>
    public void EndMerge() => throw new NotImplementedException("Merge.EndMerge");

    /// <summary>Stops the merge hints of a held part.</summary>
    public void StopMergeTip() => throw new NotImplementedException("Merge.StopMergeTip");

    /// <summary>Sends a slot's part back to its root.</summary>
    public void ReStorePart(MergeStage? stage) => throw new NotImplementedException("Merge.ReStorePart");

    protected override void Awake() => Current = this;
}
