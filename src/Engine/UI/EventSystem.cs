using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>
/// Turns pointer 0 (the mouse's left button or the first touch: one pointer) into UI events, once a frame right
/// after the input poll. Routing:
/// <list type="bullet">
/// <item>The topmost raycast target under the pointer takes it, whether or not anything on it handles the event;
/// an event then goes to its nearest handling ancestor, or nowhere. Graphics that are not raycast targets let the
/// pointer through to what lies below.</item>
/// <item>Down goes to the nearest down handler; that object (else the nearest click handler) is the press target,
/// and up always goes to it.</item>
/// <item>The nearest drag handler of the pressed graphic gets initialize-potential-drag at the press; once the
/// pointer has moved <see cref="DragThreshold"/> pixels from the press it gets begin-drag and becomes the drag
/// target: drag and end-drag go to it wherever the pointer is. A drag target other than the press target takes
/// the press: the press target gets its up at once and no click follows.</item>
/// <item>Click goes to the click handler found at the press, only when the release is over that same handler and
/// no drag took the press. Drop goes to the nearest drop handler under a released drag.</item>
/// <item>Enter and exit follow the hovered object and its parents; scroll goes to the nearest scroll handler.</item>
/// <item>The press target becomes the selected object: the old one gets deselect, the new one select, before the
/// down. A press with no target (over nothing that handles down or click) deselects. The selected object gets
/// update-selected once a frame, and move (an arrow key), submit (Enter) and cancel (Escape) when those keys go
/// down; these go to the selected object only, never up its parents.</item>
/// </list>
/// Each frame runs: layout, raycast, update-selected, move/submit/cancel, enter/exit, down (with the selection),
/// drag, up (click, drop, end-drag), scroll. Selection and navigation events carry one reused data object each, so
/// a frame allocates nothing for them.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pixels the pointer moves from the press before a drag begins.</summary>
    public const float DefaultDragThreshold = 10f;

    private static EventSystem? current;

    private readonly PointerEventData pointer = new();
    private readonly BaseEventData baseData = new();
    private readonly AxisEventData axisData = new();
    private readonly List<GameObject> exitScratch = new();
    private GameObject? lastPress;
    private GameObject? selected;
    private bool selecting;
    private bool pressed;

    static EventSystem()
    {
        StaticResets.Register(nameof(EventSystem), () => current = null);
    }

    /// <summary>The one event system of the game.</summary>
    public static EventSystem Current => current ??= new EventSystem();

    /// <summary>False stops all UI events (the pointer state is still followed, so re-enabling starts clean).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>In pixels; see the routing rules.</summary>
    public float DragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>Presses on the same target within this many unscaled seconds count up <see cref="PointerEventData.ClickCount"/>.</summary>
    public double MultiClickInterval { get; set; } = 0.3;

    /// <summary>The live pointer data; copy it to keep it (<see cref="PointerEventData.Clone"/>).</summary>
    public PointerEventData PointerData => pointer;

    /// <summary>The topmost raycast target under the pointer as of this frame's processing; none when over no UI.</summary>
    public GameObject? CurrentHit => pointer.PointerCurrentRaycast.GameObject;

    /// <summary>The object that gets update-selected and the keys' events; none when nothing is selected (or it was destroyed).</summary>
    public GameObject? CurrentSelectedGameObject => selected.Exists() ? selected : null;

    /// <summary>
    /// Makes <paramref name="target"/> (none: nothing) the selected object, at once: the old one gets deselect and the
    /// new one select. Selecting the selected object again does nothing. A call from inside a select or deselect
    /// handler is refused with a log line (it would undo the change being made).
    /// </summary>
    public void SetSelectedGameObject(GameObject? target)
    {
        if (selecting)
        {
            Log.Warning($"EventSystem: selecting {target?.Path ?? "nothing"} from a select or deselect handler was ignored.");
            return;
        }
        GameObject? previous = CurrentSelectedGameObject;
        if (!target.Exists())
            target = null;
        if (previous == target)
            return;
        selecting = true;
        try
        {
            ExecuteEvents.Execute(previous, ClearedBaseData(), ExecuteEvents.DeselectHandler);
            selected = target;
            ExecuteEvents.Execute(target, ClearedBaseData(), ExecuteEvents.SelectHandler);
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>Whether the pointer is over a raycast target of some canvas.</summary>
    public bool IsPointerOverGameObject() => pointer.PointerCurrentRaycast.GameObject.Exists();

    /// <summary>
    /// Adds every raycast target under <paramref name="screenPoint"/> (pixels, bottom-left) to
    /// <paramref name="results"/>, topmost first, after bringing the canvases' layout up to date.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        Canvas.UpdateCanvases();
        UiRaycaster.Raycast(screenPoint, results, false, out _);
    }

    /// <summary>The topmost raycast target under <paramref name="screenPoint"/> (layout brought up to date first); invalid when none.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        Canvas.UpdateCanvases();
        return RaycastTop(screenPoint);
    }

    /// <summary>One frame from <c>Input</c>'s pointer 0, wheel, arrow keys, Enter and Escape (the frame's UI stage calls it).</summary>
    public void Process() => Process(
        Input.Input.PointerDown,
        Input.Input.PointerUp,
        Input.Input.PointerPosition,
        Input.Input.PointerDelta,
        Input.Input.MouseScrollDelta,
        NavigationKeys.Read());

    /// <summary>One frame from the given pointer and key state: a press and a release never come in the same frame.</summary>
    internal void Process(bool down, bool up, Vector2 position, Vector2 delta, Vector2 scroll, NavigationKeys keys = default)
    {
        Canvas.UpdateCanvases();
        pointer.Reset();
        pointer.PointerId = 0;
        pointer.Button = PointerButton.Left;
        pointer.Position = position;
        pointer.Delta = delta;
        pointer.ScrollDelta = scroll;
        if (!Enabled)
        {
            pointer.PointerCurrentRaycast = default;
            pressed &= !up;
            return;
        }
        pointer.PointerCurrentRaycast = RaycastTop(position);
        GameObject? over = pointer.PointerCurrentRaycast.GameObject;

        SendToSelected(keys);
        HandleEnterAndExit(over);
        if (down)
            Press(over);
        if (pressed)
            ProcessDrag();
        if (up && pressed)
            Release(over);
        if (scroll != Vector2.Zero)
            ExecuteEvents.ExecuteHierarchy(ExecuteEvents.GetEventHandler<IScrollHandler>(over), pointer, ExecuteEvents.ScrollHandler);
    }

    private void SendToSelected(NavigationKeys keys)
    {
        GameObject? target = CurrentSelectedGameObject;
        if (target is null)
            return;
        ExecuteEvents.Execute(target, ClearedBaseData(), ExecuteEvents.UpdateSelectedHandler);
        if (keys.Move != Vector2.Zero)
        {
            axisData.Reset();
            axisData.MoveVector = keys.Move;
            axisData.MoveDir = AxisEventData.DirectionOf(keys.Move);
            ExecuteEvents.Execute(CurrentSelectedGameObject, axisData, ExecuteEvents.MoveHandler);
        }
        if (keys.Submit)
            ExecuteEvents.Execute(CurrentSelectedGameObject, ClearedBaseData(), ExecuteEvents.SubmitHandler);
        if (keys.Cancel)
            ExecuteEvents.Execute(CurrentSelectedGameObject, ClearedBaseData(), ExecuteEvents.CancelHandler);
    }

    private BaseEventData ClearedBaseData()
    {
        baseData.Reset();
        return baseData;
    }

    private static RaycastResult RaycastTop(Vector2 screenPoint)
    {
        UiRaycaster.Raycast(screenPoint, null, true, out RaycastResult top);
        return top;
    }

    private void Press(GameObject? over)
    {
        pressed = true;
        pointer.EligibleForClick = true;
        pointer.Delta = Vector2.Zero;
        pointer.Dragging = false;
        pointer.UseDragThreshold = true;
        pointer.PressPosition = pointer.Position;
        pointer.PointerPressRaycast = pointer.PointerCurrentRaycast;

        GameObject? down = ExecuteEvents.GetEventHandler<IPointerDownHandler>(over);
        GameObject? click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        GameObject? press = down ?? click;
        SetSelectedGameObject(press);
        ExecuteEvents.Execute(down, pointer, ExecuteEvents.PointerDownHandler);

        double now = Time.UnscaledTime;
        if (press is not null && press == lastPress && now - pointer.ClickTime < MultiClickInterval)
            pointer.ClickCount++;
        else
            pointer.ClickCount = 1;
        pointer.ClickTime = now;
        lastPress = press;

        pointer.PointerPress = press;
        pointer.RawPointerPress = over;
        pointer.PointerClick = click;
        pointer.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (pointer.PointerDrag is not null)
            ExecuteEvents.Execute(pointer.PointerDrag, pointer, ExecuteEvents.InitializePotentialDragHandler);
    }

    private void ProcessDrag()
    {
        GameObject? drag = pointer.PointerDrag;
        if (!drag.Exists())
            return;
        if (!pointer.Dragging && ShouldStartDrag())
        {
            ExecuteEvents.Execute(drag, pointer, ExecuteEvents.BeginDragHandler);
            pointer.Dragging = true;
        }
        if (!pointer.Dragging)
            return;
        if (pointer.PointerPress != drag)
        {
            ExecuteEvents.Execute(pointer.PointerPress, pointer, ExecuteEvents.PointerUpHandler);
            pointer.EligibleForClick = false;
            pointer.PointerPress = null;
            pointer.RawPointerPress = null;
        }
        if (pointer.IsPointerMoving)
            ExecuteEvents.Execute(drag, pointer, ExecuteEvents.DragHandler);
    }

    private bool ShouldStartDrag() =>
        !pointer.UseDragThreshold || (pointer.PressPosition - pointer.Position).LengthSquared() >= DragThreshold * DragThreshold;

    private void Release(GameObject? over)
    {
        pressed = false;
        ExecuteEvents.Execute(pointer.PointerPress, pointer, ExecuteEvents.PointerUpHandler);
        GameObject? clickHere = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (pointer.EligibleForClick && pointer.PointerClick is not null && pointer.PointerClick == clickHere)
            ExecuteEvents.Execute(pointer.PointerClick, pointer, ExecuteEvents.PointerClickHandler);
        if (pointer.Dragging && pointer.PointerDrag.Exists())
        {
            ExecuteEvents.ExecuteHierarchy(over, pointer, ExecuteEvents.DropHandler);
            ExecuteEvents.Execute(pointer.PointerDrag, pointer, ExecuteEvents.EndDragHandler);
        }
        pointer.EligibleForClick = false;
        pointer.PointerPress = null;
        pointer.RawPointerPress = null;
        pointer.PointerClick = null;
        pointer.PointerDrag = null;
        pointer.Dragging = false;
    }

    private void HandleEnterAndExit(GameObject? target)
    {
        GameObject? previous = pointer.PointerEnter;
        if (previous == target && target is not null)
            return;
        List<GameObject> hovered = pointer.Hovered;
        if (target is null || !previous.Exists())
        {
            exitScratch.Clear();
            exitScratch.AddRange(hovered);
            hovered.Clear();
            for (int i = 0; i < exitScratch.Count; i++)
                ExecuteEvents.Execute(exitScratch[i], pointer, ExecuteEvents.PointerExitHandler);
            exitScratch.Clear();
            pointer.PointerEnter = null;
            previous = null;
            if (target is null)
                return;
        }

        Transform? common = CommonRoot(previous, target);
        if (previous is not null)
        {
            for (Transform? t = previous.Transform; t is not null && t != common; t = t.Parent)
            {
                hovered.Remove(t.GameObject);
                ExecuteEvents.Execute(t.GameObject, pointer, ExecuteEvents.PointerExitHandler);
            }
        }
        pointer.PointerEnter = target;
        for (Transform? t = target.Transform; t is not null && t != common; t = t.Parent)
        {
            hovered.Add(t.GameObject);
            ExecuteEvents.Execute(t.GameObject, pointer, ExecuteEvents.PointerEnterHandler);
        }
    }

    private static Transform? CommonRoot(GameObject? a, GameObject b)
    {
        if (a is null)
            return null;
        for (Transform? t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
                return t;
        }
        return null;
    }
}
