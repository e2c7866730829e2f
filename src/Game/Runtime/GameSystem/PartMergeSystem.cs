using CrashCourse.Engine.Physics;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The garage's touch input: picks a part from a board slot, drags it and drops it on a slot or on the car. Made and
/// registered at each garage entry, removed when the run starts and at every restart. It works on the control
/// form's queued touch events, so each pick, drag and drop is handled a frame after the touch, from the pointer as
/// it was then. Rays come from the main camera: picks and drops hit slot colliders (layer 19) only, drags the
/// ground (layer 0) and the slots.
/// </summary>
public sealed class PartMergeSystem : SystemBase
{
    /// <summary>How far (m) from one of an equip stage's drop points a released part may be and still reach it.</summary>
    public const float DetectDistance = 2f;

    private const int DragMask = GameLayerMask.Default | GameLayerMask.MergeStage;

    internal List<MergeEquipStage> mergeUseStages = new();
    internal bool isTouched;

    private readonly EventHandler<GameEventArgs> onTouchDown;
    private readonly EventHandler<GameEventArgs> onTouchUp;
    private readonly EventHandler<GameEventArgs> onTouch;
    private readonly EventHandler<GameEventArgs> guideRefresh;
    private readonly List<MergeEquipStage> sameType = new();

    public PartMergeSystem()
    {
        available = true;
        onTouchDown = OnTouchDownEvent;
        onTouchUp = OnTouchUpEvent;
        onTouch = OnTouchEvent;
        guideRefresh = GuideRefresh;
    }

    public override int ID => SystemID.PartMergeSystem;

    /// <summary>Whether a part is held.</summary>
    public bool IsTouched => isTouched;

    /// <summary>The car's equip stages (the car's own list, reordered in place by the drops).</summary>
    public List<MergeEquipStage> MergeUseStages => mergeUseStages;

    /// <summary>The registered system, or none.</summary>
    public static PartMergeSystem? Get() => SystemEntry.GetSystem(SystemID.PartMergeSystem) as PartMergeSystem;

    /// <summary>Listens to the control form's touches and the board's refreshes; takes the current car's equip stage list itself.</summary>
    public override void OnAdd()
    {
        if (FrameworkEntry.Event is { } hub)
        {
            hub.Subscribe(GameEventID.OnPlayerTouchDown, onTouchDown);
            hub.Subscribe(GameEventID.OnPlayerTouchUp, onTouchUp);
            hub.Subscribe(GameEventID.OnPlayerTouch, onTouch);
            hub.Subscribe(GameEventID.OnMergeStageRefresh, guideRefresh);
        }
        isTouched = false;
        CarEntity? car = MergeUtility.CurrentCar();
        if (car is null)
            Log.Warning("PartMergeSystem: there is no current car; parts can only be dropped on the board.");
        mergeUseStages = car?.mergeUseStages ?? new List<MergeEquipStage>();
    }

    public override void OnRemove()
    {
        available = false;
        if (FrameworkEntry.Event is not { } hub)
            return;
        hub.TryUnsubscribe(GameEventID.OnPlayerTouchDown, onTouchDown);
        hub.TryUnsubscribe(GameEventID.OnPlayerTouchUp, onTouchUp);
        hub.TryUnsubscribe(GameEventID.OnPlayerTouch, onTouch);
        hub.TryUnsubscribe(GameEventID.OnMergeStageRefresh, guideRefresh);
    }

    /// <summary>A press over a filled slot picks its part up: the board tweens end, the hints show, the part lifts to the finger.</summary>
    public void OnTouchDownEvent(object? sender, GameEventArgs e)
    {
        if (isTouched || e is not OnPlayerTouchDownEventArgs { PointerEventData: { } pointer })
            return;
        Merge? board = Merge.Current;
        if (!board.Exists() || !CastFromMainCamera(pointer.PressPosition, GameLayerMask.MergeStage, out RaycastHit hit))
            return;
        MergeStage? stage = hit.Collider.GetComponent<MergeStage>();
        if (stage is null || stage.isEmpty || stage.part is null)
            return;
        isTouched = true;
        Merge.KillMergeTweens();
        board!.currentMergeStage = stage;
        board.MergeTip(stage);
        stage.part.TouchMove(hit.Point);
        ReportEventSystem.Get()?.ReportClickElement(stage.part.info.type.ToString(), stage.part.info.level);
    }

    /// <summary>While a part is held it follows the finger over the ground and the board; off them it stays.</summary>
    public void OnTouchEvent(object? sender, GameEventArgs e)
    {
        if (!isTouched || e is not OnPlayerTouchEventArgs { PointerEventData: { } pointer })
            return;
        MergePart? part = Merge.Current.Exists() ? Merge.Current!.currentMergeStage?.part : null;
        if (part is null)
            return;
        if (CastFromMainCamera(pointer.Position, DragMask, out RaycastHit hit))
            part.TouchMove(hit.Point);
    }

    /// <summary>
    /// The release: the hints end, then the slot under the part (a ray straight down) takes the drop; with no slot
    /// under it, the first listed equip stage within reach (the stages of the part's type are listed first); else it
    /// goes back. A collider on the slot layer that is no slot sends it back too.
    /// </summary>
    public void OnTouchUpEvent(object? sender, GameEventArgs e)
    {
        if (!isTouched || e is not OnPlayerTouchUpEventArgs)
            return;
        Merge? board = Merge.Current;
        isTouched = false;
        if (!board.Exists())
            return;
        board!.StopMergeTip();
        MergeStage? held = board.currentMergeStage;
        if (held is not null && held.part is { } part)
            Drop(board, held, part);
        board.currentMergeStage = null;
    }

    /// <summary>Puts the equip stages of <paramref name="type"/> at the front of the car's list, keeping the order within both groups.</summary>
    public void RefreshStageList(PartType type)
    {
        sameType.Clear();
        for (int i = 0; i < mergeUseStages.Count; i++)
        {
            if (mergeUseStages[i].Exists() && mergeUseStages[i].type == type)
                sameType.Add(mergeUseStages[i]);
        }
        for (int i = 0; i < sameType.Count; i++)
            mergeUseStages.Remove(sameType[i]);
        mergeUseStages.InsertRange(0, sameType);
        sameType.Clear();
    }

    /// <summary>Whether <paramref name="partPosition"/> is within 2 m (inclusive) of any drop point of <paramref name="stage"/>.</summary>
    public bool DetectStage(MergeEquipStage stage, Vector3 partPosition)
    {
        ArgumentNullException.ThrowIfNull(stage);
        bool near = false;
        for (int i = 0; i < stage.detectList.Count; i++)
        {
            Transform point = stage.detectList[i];
            if (point.Exists())
                near |= Vector3.Distance(partPosition, point.Position) <= DetectDistance;
        }
        return near;
    }

    /// <summary>On every board refresh, while the game procedure runs: the garage form's guide hides and the weak hint is shown anew.</summary>
    public void GuideRefresh(object? sender, GameEventArgs e)
    {
        if (FrameworkEntry.Procedure?.CurrentProcedure is not ProcedureGame procedure)
            return;
        MergeForm? form = MergeUtility.GetOpenMergeForm("the guide refresh");
        if (form is null)
            return;
        form.HideGuide();
        procedure.ShowWeakMergeGuide();
    }

    private void Drop(Merge board, MergeStage held, MergePart part)
    {
        Vector3 position = part.Transform.Position;
        if (Physics.Raycast(position, -Vector3.UnitY, out RaycastHit hit, float.PositiveInfinity, GameLayerMask.MergeStage))
        {
            // A collider on the slot layer that is no slot takes nothing: the part goes back.
            board.MergePart(held, hit.Collider.GetComponent<MergeStage>());
            return;
        }
        RefreshStageList(part.info.type);
        for (int i = 0; i < mergeUseStages.Count; i++)
        {
            if (mergeUseStages[i].Exists() && DetectStage(mergeUseStages[i], position))
            {
                board.MovePartToCar(mergeUseStages[i], held);
                return;
            }
        }
        board.MergePart(held, null);
    }

    private static bool CastFromMainCamera(Vector2 screenPoint, int layerMask, out RaycastHit hit)
    {
        hit = default;
        GameMainCamera? main = GameMainCamera.Current;
        Camera? camera = main.Exists() ? main!.Camera ?? main.GetComponent<Camera>() : null;
        if (!camera.Exists())
        {
            Log.Warning("PartMergeSystem: there is no main camera (GameMainCamera.Current) to cast the touch from.");
            return false;
        }
        Ray ray = camera!.ScreenPointToRay(screenPoint);
        return Physics.Raycast(ray.Origin, ray.Direction, out hit, float.PositiveInfinity, layerMask);
    }
}
