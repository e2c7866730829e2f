using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving transform. While <see cref="Emitting"/>, LateUpdate records the transform's world
/// position whenever it has moved <see cref="MinVertexDistance"/> metres from the last point; each point lives
/// <see cref="Time"/> seconds of scaled time. The ribbon runs from the live transform position (the head, while
/// emitting) through the points to the oldest; width and colour are sampled along it, 0 at the head and 1 at the
/// tail. Turning emitting off and on again starts a new piece instead of joining across the gap. Points are kept
/// in a ring buffer that grows to fit and never shrinks. Scene files set <c>time</c>, <c>minVertexDistance</c>,
/// <c>widthMultiplier</c>, <c>widthCurve</c>, <c>colorGradient</c>, <c>alignment</c> and <c>emitting</c>.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private const int MaxPoints = QuadBatch.MaxQuads;

    private float time = 5f;
    private float minVertexDistance = 0.1f;
    private float widthMultiplier = 1f;
    private AnimationCurve widthCurve = AnimationCurve.Constant(0f, 1f, 1f);
    private Gradient colorGradient = new();
    private TrailAlignment alignment = TrailAlignment.View;
    private bool emitting = true;

    [NonSerialized]
    private TrailPoint[] points = [];
    [NonSerialized]
    private int head;
    [NonSerialized]
    private int pointCount;
    [NonSerialized]
    private float clock;
    [NonSerialized]
    private bool breakNext = true;
    [NonSerialized]
    private QuadBatch? batch;

    /// <summary>Seconds a point lives (scaled time).</summary>
    public TrailRenderer()
    {
        // Effects are light and thin: no blob shadow unless a scene asks for one.
        CastShadows = false;
    }

    public float Time
    {
        get => time;
        set => time = value;
    }

    /// <summary>Metres the transform must move before a new point is recorded.</summary>
    public float MinVertexDistance
    {
        get => minVertexDistance;
        set => minVertexDistance = value;
    }

    /// <summary>Ribbon width in metres, times <see cref="WidthCurve"/>.</summary>
    public float WidthMultiplier
    {
        get => widthMultiplier;
        set => widthMultiplier = value;
    }

    /// <summary>Width factor along the ribbon (0 head, 1 tail).</summary>
    public AnimationCurve WidthCurve
    {
        get => widthCurve ??= AnimationCurve.Constant(0f, 1f, 1f);
        set => widthCurve = value ?? AnimationCurve.Constant(0f, 1f, 1f);
    }

    /// <summary>Colour along the ribbon (0 head, 1 tail), times the material colour.</summary>
    public Gradient ColorGradient
    {
        get => colorGradient ??= new Gradient();
        set => colorGradient = value ?? new Gradient();
    }

    public TrailAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>New points are recorded (checked each LateUpdate); existing points age out either way.</summary>
    public bool Emitting
    {
        get => emitting;
        set
        {
            if (emitting && !value)
                breakNext = true;
            emitting = value;
        }
    }

    /// <summary>Recorded points still alive (the live head is not counted).</summary>
    public int PositionCount => pointCount;

    public override Bounds Bounds
    {
        get
        {
            Vector3 origin = Transform.Position;
            var bounds = new Bounds(origin, Vector3.Zero);
            for (int i = 0; i < pointCount; i++)
                bounds = bounds.Encapsulate(PointAt(i).Position);
            float pad = widthMultiplier * 0.5f;
            return new Bounds(bounds.Center, bounds.Size + new Vector3(pad * 2f));
        }
    }

    /// <summary>The world position of recorded point <paramref name="index"/> (0 = newest).</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)pointCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Trail '{GameObject.Path}' has {pointCount} points.");
        return PointAt(index).Position;
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> points now (at most one is recorded per frame), so a trail that starts
    /// printing later does not grow its buffer then. Never shrinks; the points kept stay.
    /// </summary>
    public void ReservePoints(int count)
    {
        count = Math.Min(count, MaxPoints);
        while (points.Length < count)
            GrowPoints(count);
    }

    /// <summary>Removes every recorded point now; the next recorded point starts a new ribbon.</summary>
    public void Clear()
    {
        pointCount = 0;
        breakNext = true;
    }

    /// <summary>Records the transform's current world position as a point now, however close to the last.</summary>
    public void AddPosition(Vector3 worldPosition) => Record(worldPosition);

    protected override void OnEnable()
    {
        base.OnEnable();
        breakNext = true;
    }

    protected override void LateUpdate() => Step(Core.Time.DeltaTime);

    protected override void OnDestroy()
    {
        batch?.Dispose();
        batch = null;
    }

    /// <summary>Ages points by <paramref name="deltaTime"/> seconds, drops expired ones and records the transform.</summary>
    internal void Step(float deltaTime)
    {
        clock += MathF.Max(deltaTime, 0f);
        float lifetime = MathF.Max(time, 0f);
        while (pointCount > 0 && clock - PointAt(pointCount - 1).BornAt >= lifetime)
            pointCount--;
        if (!emitting)
            return;
        Vector3 position = Transform.Position;
        if (pointCount == 0 || breakNext || Vector3.Distance(position, PointAt(0).Position) >= MathF.Max(minVertexDistance, 0f))
            Record(position);
    }

    internal override void Render(RenderContext context)
    {
        // The live head joins the newest point once the transform has moved off it.
        bool withHead = emitting && pointCount > 0 && Vector3.DistanceSquared(Transform.Position, PointAt(0).Position) > 1e-8f;
        int total = pointCount + (withHead ? 1 : 0);
        if (pointCount == 0 || total < 2)
            return;
        Material material = SharedMaterial is { IsDestroyed: false } shared ? shared : EffectMaterials.Plain;
        batch ??= new QuadBatch(GameObject.Name + " (Trail)");
        batch.Begin();

        EffectView.Axes(context, out _, out _, out Vector3 cameraPosition, out _);
        Vector3 facing = alignment switch
        {
            TrailAlignment.TransformZ => Transform.Forward,
            TrailAlignment.TransformY => Transform.Up,
            _ => Vector3.Zero,
        };
        Vector3 headPosition = Transform.Position;

        // Walk from the head (index −1 when drawn) to the oldest point, one quad per joined pair.
        int first = withHead ? -1 : 0;
        Vector3 previous = first < 0 ? headPosition : PointAt(0).Position;
        Vector3 previousSide = SideAt(first, previous, facing, cameraPosition, headPosition, withHead);
        float previousU = 0f;
        for (int i = first + 1; i < pointCount; i++)
        {
            TrailPoint point = PointAt(i);
            float u = (i - first) / (float)(total - 1);
            Vector3 side = SideAt(i, point.Position, facing, cameraPosition, headPosition, withHead);
            bool joined = i == 0 || !PointAt(i - 1).BreakBefore;
            if (joined)
            {
                float halfA = 0.5f * widthMultiplier * WidthCurve.Evaluate(previousU);
                float halfB = 0.5f * widthMultiplier * WidthCurve.Evaluate(u);
                Color colorA = Clamped(ColorGradient.Evaluate(previousU));
                Color colorB = Clamped(ColorGradient.Evaluate(u));
                batch.AddSegment(previous - previousSide * halfA, previous + previousSide * halfA, point.Position + side * halfB, point.Position - side * halfB, previousU, u, colorA, colorB);
            }
            previous = point.Position;
            previousSide = side;
            previousU = u;
        }
        if (batch.End())
            context.DrawMesh(batch.Mesh, Matrix4x4.Identity, material, 0, PropertyBlock, SortingOrder);
    }

    private Vector3 SideAt(int index, Vector3 position, Vector3 facing, Vector3 cameraPosition, Vector3 headPosition, bool withHead)
    {
        // Direction along the ribbon at this point: towards the next-older point, or from the newer one at the end.
        Vector3 newer = index <= 0 ? (index == 0 && withHead ? headPosition : position) : PointAt(index - 1).Position;
        Vector3 older = index + 1 < pointCount ? PointAt(index + 1).Position : position;
        if (index < 0)
            older = pointCount > 0 ? PointAt(0).Position : position;
        Vector3 along = older - newer;
        if (along.LengthSquared() < 1e-10f)
            along = Vector3.UnitZ;
        Vector3 normal = facing == Vector3.Zero ? cameraPosition - position : facing;
        Vector3 side = Vector3.Cross(along, normal);
        float length = side.Length();
        return length > 1e-6f ? side / length : Vector3.UnitX;
    }

    private static Color Clamped(Color c) =>
        new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));

    private ref TrailPoint PointAt(int newestFirstIndex)
    {
        int i = head - newestFirstIndex;
        if (i < 0)
            i += points.Length;
        return ref points[i];
    }

    private void Record(Vector3 position)
    {
        if (pointCount == points.Length)
        {
            if (points.Length < MaxPoints)
                GrowPoints();
            else
                pointCount--;
        }
        head = points.Length == 0 ? 0 : (head + 1) % points.Length;
        points[head] = new TrailPoint(position, clock, breakNext);
        pointCount = Math.Min(pointCount + 1, points.Length);
        breakNext = false;
    }

    private void GrowPoints(int atLeast = 0)
    {
        int grown = Math.Min(Math.Max(Math.Max(16, points.Length * 2), atLeast), MaxPoints);
        var bigger = new TrailPoint[grown];
        // Unroll the ring so the oldest point sits at 0 and the newest at pointCount − 1.
        for (int i = 0; i < pointCount; i++)
            bigger[pointCount - 1 - i] = PointAt(i);
        points = bigger;
        head = pointCount - 1;
        if (head < 0)
            head = grown - 1;
    }

    private readonly record struct TrailPoint(Vector3 Position, float BornAt, bool BreakBefore);
}
