/*
 * Scrolls a content rectangle by working in the view's local space. UpdateBounds measures view and
 * content into shared min and max fields, and CalculateOffset reads those fields to say how far
 * the content must go back to cover the view, so the bounds must be refreshed before an offset is
 * asked for. Pointer and wheel handlers move the content at once through
 * SetContentAnchoredPosition. LateUpdate then estimates velocity while a drag lasts, or glides and
 * springs the content when none does, and compares the result with the previous frame's snapshot
 * to decide whether to raise the change event.
 */
using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>
/// Moves <see cref="Content"/> inside <see cref="Viewport"/> by dragging and by the wheel, with inertia after a
/// release and an elastic or clamped edge. The content should be a child of the viewport (the drag is measured in
/// the viewport's units). Motion after a release runs in <c>LateUpdate</c> on unscaled time: inertia decays the
/// velocity by <see cref="DecelerationRate"/> per second; an elastic edge returns in about
/// <see cref="Elasticity"/> seconds. <see cref="OnValueChanged"/> reports <see cref="NormalizedPosition"/> when the
/// content or the view moved.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private readonly UIEvent<Vector2> onValueChanged = new();
    /// <summary>
    /// Scratch array refilled by each UpdateBounds call, so measuring the content allocates
    /// nothing.
    /// </summary>
    private readonly Vector3[] corners = new Vector3[4];

    private RectTransform? content;
    private RectTransform? viewport;
    private bool horizontal = true;
    private bool vertical = true;
    private MovementType movementType = MovementType.Elastic;
    private float elasticity = 0.1f;
    private bool inertia = true;
    private float decelerationRate = 0.135f;
    private float scrollSensitivity = 1f;

    private Vector2 velocity;
    private bool dragging;
    /// <summary>
    /// Both are captured when a drag begins: the press point in the view's local space and the
    /// content's anchored position. OnDrag measures from this pair.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    /// <summary>
    /// Bounds in the view's local space, valid only as of the last UpdateBounds. The content's pair
    /// is widened to at least the view's size.
    /// </summary>
    private Vector2 viewMin, viewMax, contentMin, contentMax;
    private Vector2 previousPosition;
    private Vector2 previousViewMin, previousViewMax, previousContentMin, previousContentMax;
    /// <summary>
    /// False until LateUpdate has stored its first snapshot, so that first pass records the state
    /// without raising the event.
    /// </summary>
    private bool hasPrevious;

    /// <summary>The moving rectangle; nothing scrolls without it.</summary>
    public RectTransform? Content
    {
        get => content;
        set => content = value;
    }

    /// <summary>The visible area; this object's rectangle when none.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set => viewport = value;
    }

    public bool Horizontal
    {
        get => horizontal;
        set => horizontal = value;
    }

    public bool Vertical
    {
        get => vertical;
        set => vertical = value;
    }

    public MovementType MovementType
    {
        get => movementType;
        set => movementType = value;
    }

    /// <summary>Seconds (roughly) an elastic edge takes to spring back.</summary>
    public float Elasticity
    {
        get => elasticity;
        set => elasticity = value;
    }

    /// <summary>The content keeps moving after a release.</summary>
    public bool Inertia
    {
        get => inertia;
        set => inertia = value;
    }

    /// <summary>The fraction of the velocity left after one second of inertia (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set => decelerationRate = value;
    }

    /// <summary>Viewport units moved per wheel notch.</summary>
    public float ScrollSensitivity
    {
        get => scrollSensitivity;
        set => scrollSensitivity = value;
    }

    /// <summary>Content velocity in viewport units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        // A value set while nothing is dragging is picked up by the next LateUpdate. With inertia
        // off, Settle resets it to zero unless an elastic edge is pulling.
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    public UIEvent<Vector2> OnValueChanged => onValueChanged;

    /// <summary>0 to 1 per axis: 0 shows the content's left (bottom) edge, 1 its right (top) edge.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // Neither call raises the event; LateUpdate notices the move and reports it once for
            // both axes.
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops any inertia or elastic motion.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>
    /// A press halts a glide before any drag has begun. Content lying past an elastic edge still
    /// springs back until OnBeginDrag sets the dragging flag.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || content is null)
            return;
        UpdateBounds();
        // Measured from the press, so the content follows the pointer exactly, threshold included.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.PressPosition, EventCamera, out pointerStartLocal))
            return;
        contentStartPosition = content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || content is null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, EventCamera, out Vector2 local))
            return;
        UpdateBounds();
        // Computed from the start of the drag, not added to the last position, so errors don't
        // build up and a skipped event loses no distance.
        Vector2 position = contentStartPosition + (local - pointerStartLocal);
        // The bounds describe the content where it is now, so the wanted position is passed as a
        // difference from the current one.
        Vector2 offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        // Adding the offset has put the content exactly on the edge, which is where a clamped drag
        // stays. Elastic then lets it out again by a damped part of the overshoot; the offset
        // points inwards, hence the subtraction.
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0f)
                position.X -= RubberDelta(offset.X, viewMax.X - viewMin.X);
            if (offset.Y != 0f)
                position.Y -= RubberDelta(offset.Y, viewMax.Y - viewMin.Y);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// Velocity is left as LateUpdate last estimated it, which is what carries the content on after
    /// the release.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || content is null)
            return;
        UpdateBounds();
        Vector2 delta = eventData.ScrollDelta;
        // The wheel's up is positive; moving the content down shows what is above.
        delta.Y = -delta.Y;
        // With one axis enabled, the stronger wheel direction drives it. For a vertical-only view,
        // a delta of (3, -1) at this point becomes (0, 3).
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0f;
        }
        Vector2 position = content.AnchoredPosition + delta * scrollSensitivity;
        // Only the clamped mode is limited here. An elastic view may be wheeled past its edge, and
        // LateUpdate pulls it back.
        if (movementType == MovementType.Clamped)
            position += CalculateOffset(position - content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected override void OnDisable()
    {
        // Without this reset, a drag cut short by disabling would leave the flag set, and
        // LateUpdate would hold back inertia and spring after enabling again.
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (content is null)
            return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        // A zero delta asks how far the content is out of place right now.
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (dt > 0f && !dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            Vector2 position = content.AnchoredPosition;
            position.X = Settle(position.X, offset.X, ref velocity.X, dt);
            position.Y = Settle(position.Y, offset.Y, ref velocity.Y, dt);
            // Settle applies inertia without looking at the edges, so a clamped glide is cut back
            // to the edge here.
            if (movementType == MovementType.Clamped)
                position += CalculateOffset(position - content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0f)
        {
            // The previous position comes from the last LateUpdate, so this is the movement over
            // one frame. Blending smooths out uneven pointer events: at dt 0.02 the new value
            // weighs 0.2, and from 0.1 seconds upwards it replaces the old one.
            Vector2 newVelocity = (content.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        // Comparing bounds as well as position also catches a resized view or content that has not
        // been moved.
        if (!hasPrevious || viewMin != previousViewMin || viewMax != previousViewMax || contentMin != previousContentMin
            || contentMax != previousContentMax || content.AnchoredPosition != previousPosition)
        {
            UpdateBounds();
            // Read before RememberPrevious sets the flag. The snapshot is stored before the event
            // is raised, so a move made by a listener counts as a new change in the next
            // LateUpdate.
            bool report = hasPrevious;
            RememberPrevious();
            if (report)
                onValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>
    /// Advances one axis by one frame, returning the new position and updating the speed in place.
    /// The spring takes over only while the content is out of bounds, so an elastic glide first
    /// crosses the edge and then hands its speed to the spring.
    /// </summary>
    private float Settle(float position, float offset, ref float speed, float dt)
    {
        if (movementType == MovementType.Elastic && offset != 0f)
        {
            float target = position + offset;
            float settled = SmoothDamp(position, target, ref speed, elasticity, dt);
            // The spring only creeps up on its target, so the last hundredth of a unit is snapped
            // to let the motion end.
            if (MathF.Abs(settled - target) < 0.01f)
            {
                settled = target;
                speed = 0f;
            }
            return settled;
        }
        if (inertia)
        {
            // Raising the rate to the power dt makes the decay independent of frame rate: at
            // 0.135, a speed of 1000 falls to about 367 after half a second and 135 after one.
            // Below 1 unit per second it stops.
            speed *= MathF.Pow(decelerationRate, dt);
            if (MathF.Abs(speed) < 1f)
                speed = 0f;
            return position + speed * dt;
        }
        speed = 0f;
        return position;
    }

    private RectTransform ViewRect => viewport ?? GameObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"The scroll rect '{GameObject.Path}' has no viewport and no RectTransform.");

    private Camera? EventCamera => ViewRect.GameObject.GetComponentInParent<Canvas>()?.EventCamera;

    /// <summary>
    /// Needs non-null content and fresh bounds, since it copies the fields as they stand.
    /// </summary>
    private void RememberPrevious()
    {
        previousPosition = content!.AnchoredPosition;
        previousViewMin = viewMin;
        previousViewMax = viewMax;
        previousContentMin = contentMin;
        previousContentMax = contentMax;
        hasPrevious = true;
    }

    /// <summary>
    /// Drag, wheel and settling all move the content through here, so a disabled axis keeps its
    /// current coordinate whatever the caller computed. Content must not be null.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        Vector2 now = content!.AnchoredPosition;
        if (!horizontal)
            position.X = now.X;
        if (!vertical)
            position.Y = now.Y;
        if (position == now)
            return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = Axis(contentMax, axis) - Axis(contentMin, axis);
        float viewSize = Axis(viewMax, axis) - Axis(viewMin, axis);
        // UpdateBounds makes content at least as large as the view, so this catches content that
        // fits, and missing content, before the division by a size near zero.
        if (contentSize <= viewSize + 1e-4f)
            return Axis(viewMin, axis) > Axis(contentMin, axis) ? 1f : 0f;
        // For example, a view from 0 to 100 and content from -50 to 250 give 50 / 200 = 0.25.
        return (Axis(viewMin, axis) - Axis(contentMin, axis)) / (contentSize - viewSize);
    }

    /// <summary>
    /// Inverts GetNormalizedPosition: with 200 units hidden, 0.25 puts the content's lower edge 50
    /// below the view's. The value is not clamped, and the position is written directly, so this
    /// also moves an axis that is disabled for scrolling.
    /// </summary>
    private void SetNormalizedPosition(float value, int axis)
    {
        if (content is null)
            return;
        UpdateBounds();
        float hidden = Axis(contentMax, axis) - Axis(contentMin, axis) - (Axis(viewMax, axis) - Axis(viewMin, axis));
        float wantedMin = Axis(viewMin, axis) - value * hidden;
        Vector2 position = content.AnchoredPosition;
        float wanted = Axis(position, axis) + wantedMin - Axis(contentMin, axis);
        if (MathF.Abs(Axis(position, axis) - wanted) <= 0.01f)
            return;
        if (axis == 0)
        {
            position.X = wanted;
            // Stops this axis only, so leftover inertia doesn't carry the content away from the
            // position just set.
            velocity.X = 0f;
        }
        else
        {
            position.Y = wanted;
            velocity.Y = 0f;
        }
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    private void UpdateBounds()
    {
        RectTransform view = ViewRect;
        Rect viewRect = view.Rect;
        viewMin = new Vector2(viewRect.X, viewRect.Y);
        viewMax = new Vector2(viewRect.XMax, viewRect.YMax);
        if (content is null)
        {
            contentMin = viewMin;
            contentMax = viewMax;
            return;
        }
        // Going through world space takes in the content's own scale and rotation; the result is
        // the upright box around its four corners.
        content.GetWorldCorners(corners);
        Matrix4x4 toView = view.Transform.WorldToLocalMatrix;
        Vector2 min = new(float.PositiveInfinity);
        Vector2 max = new(float.NegativeInfinity);
        for (int i = 0; i < 4; i++)
        {
            Vector3 p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view sits where its pivot puts it, as if it were as large as the view.
        Vector2 size = max - min;
        Vector2 centre = (min + max) * 0.5f;
        Vector2 viewSize = viewMax - viewMin;
        Vector2 pivot = content.Pivot;
        // The centre moves before the size is overwritten, because the shift needs the old size.
        // With a view 100 wide and content from 0 to 60, pivot 0 moves the centre from 30 to 50,
        // giving 0 to 100: the side at the pivot stays put.
        if (viewSize.X > size.X)
        {
            centre.X -= (viewSize.X - size.X) * (pivot.X - 0.5f);
            size.X = viewSize.X;
        }
        if (viewSize.Y > size.Y)
        {
            centre.Y -= (viewSize.Y - size.Y) * (pivot.Y - 0.5f);
            size.Y = viewSize.Y;
        }
        contentMin = centre - size * 0.5f;
        contentMax = centre + size * 0.5f;
    }

    /// <summary>How far the content must move so that, moved by <paramref name="delta"/>, it covers the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        Vector2 offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted)
            return offset;
        Vector2 min = contentMin + delta;
        Vector2 max = contentMax + delta;
        if (horizontal)
        {
            // Widened content cannot leave a gap on both sides, so one correction per axis is
            // enough. Content from 20 to 320 in a view from 0 to 100 gives -20.
            if (min.X > viewMin.X)
                offset.X = viewMin.X - min.X;
            else if (max.X < viewMax.X)
                offset.X = viewMax.X - max.X;
        }
        if (vertical)
        {
            if (max.Y < viewMax.Y)
                offset.Y = viewMax.Y - max.Y;
            else if (min.Y > viewMin.Y)
                offset.Y = viewMin.Y - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Damps an overshoot so that it approaches the view's size but never reaches it, keeping its
    /// sign. In a view of 100, pulling 100 too far shows about 35.5. An empty view returns 0, which
    /// avoids dividing by zero.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards <paramref name="target"/> (velocity kept in <paramref name="speed"/>).</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        // The floor keeps the division below valid when elasticity is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates exp(-x) and stays between 0 and 1 for a long frame too. With smoothTime 0.1
        // and dt 0.02, x is 0.4 and decay about 0.67, so content at rest 20 units out ends the
        // frame about 18.8 out.
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        // Both sides agree when the step has reached or crossed the target, from below or from
        // above. Landing on it with no speed prevents oscillation.
        if (target - current > 0f == output > target)
        {
            output = target;
            speed = 0f;
        }
        return output;
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
