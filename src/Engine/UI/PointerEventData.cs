using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>
/// The state of pointer 0 as the event system sees it: positions in screen pixels (origin bottom-left), the press,
/// drag and hover targets. The event system keeps one instance and updates it every frame, so a handler that keeps
/// the data past its call (a queued game event) must copy it (<see cref="Clone"/> or <see cref="CopyFrom"/>).
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    private readonly List<GameObject> hovered = new();

    public int PointerId { get; set; }

    /// <summary>Where the pointer is, in pixels from the bottom-left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the pointer went down, in pixels from the bottom-left.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The wheel this frame, in notches (y positive: away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    public PointerButton Button { get; set; }

    /// <summary>The press target: the nearest down handler from the touched graphic, else its nearest click handler.</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object that was touched at the press, handler or not.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The click handler found at the press; a click needs the release over this same handler.</summary>
    public GameObject? PointerClick { get; set; }

    /// <summary>The drag target (found at the press, fixed at begin-drag).</summary>
    public GameObject? PointerDrag { get; set; }

    /// <summary>The object the pointer is over (the topmost raycast target).</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The objects that received an enter and no exit yet, from the hovered object up.</summary>
    public List<GameObject> Hovered => hovered;

    /// <summary>The drag target has received begin-drag and no end-drag yet.</summary>
    public bool Dragging { get; set; }

    /// <summary>A release now may click (no drag by another object took the press).</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Presses in a row on the same target, each within the multi-click interval of the last.</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled seconds (as <c>Time.UnscaledTime</c>) of the last press.</summary>
    public double ClickTime { get; set; }

    /// <summary>Whether a drag starts only past the threshold; a potential-drag handler may clear it.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>What is under the pointer this frame.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>What was under the pointer at the press.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    /// <summary>A copy detached from the event system (the hovered list copied too).</summary>
    public PointerEventData Clone()
    {
        var copy = new PointerEventData();
        copy.CopyFrom(this);
        return copy;
    }

    /// <summary>Copies every value of <paramref name="other"/> into this one (for pooled event records).</summary>
    public void CopyFrom(PointerEventData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        PointerId = other.PointerId;
        Position = other.Position;
        Delta = other.Delta;
        PressPosition = other.PressPosition;
        ScrollDelta = other.ScrollDelta;
        Button = other.Button;
        PointerPress = other.PointerPress;
        RawPointerPress = other.RawPointerPress;
        PointerClick = other.PointerClick;
        PointerDrag = other.PointerDrag;
        PointerEnter = other.PointerEnter;
        Dragging = other.Dragging;
        EligibleForClick = other.EligibleForClick;
        ClickCount = other.ClickCount;
        ClickTime = other.ClickTime;
        UseDragThreshold = other.UseDragThreshold;
        PointerCurrentRaycast = other.PointerCurrentRaycast;
        PointerPressRaycast = other.PointerPressRaycast;
        if (!ReferenceEquals(hovered, other.hovered))
        {
            hovered.Clear();
            hovered.AddRange(other.hovered);
        }
    }
}
