using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.CameraRig;

/// <summary>
/// Moves its object along a <see cref="SmoothPath"/>: each Update (or FixedUpdate) the position advances by
/// <see cref="Speed"/> × the scaled frame time and the transform is placed on the path, facing along it.
/// Setting <see cref="Position"/> places the transform at once. Scene files set the plain fields <c>path</c>,
/// <c>speed</c>, <c>position</c>, <c>positionUnits</c> and <c>updateMethod</c>; the cart is placed when it wakes.
/// </summary>
public sealed class DollyCart : Behaviour
{
    private SmoothPath? path;
    private float position;
    private PathPositionUnits positionUnits = PathPositionUnits.Distance;
    private float speed;
    private DollyCartUpdate updateMethod = DollyCartUpdate.Update;

    /// <summary>The path ridden; none leaves the transform where it is.</summary>
    public SmoothPath? Path
    {
        get => path;
        set
        {
            path = value;
            Place();
        }
    }

    /// <summary>Speed in <see cref="PositionUnits"/> per second (scaled time); may be negative or 0.</summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    /// <summary>Where the cart is, in <see cref="PositionUnits"/>. Setting it moves the transform now.</summary>
    public float Position
    {
        get => position;
        set
        {
            if (!float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"DollyCart '{GameObject.Path}': position must be finite.");
            position = value;
            Place();
        }
    }

    /// <summary>The units of <see cref="Position"/> and <see cref="Speed"/>; changing them does not convert the position.</summary>
    public PathPositionUnits PositionUnits
    {
        get => positionUnits;
        set
        {
            positionUnits = value;
            Place();
        }
    }

    public DollyCartUpdate UpdateMethod
    {
        get => updateMethod;
        set => updateMethod = value;
    }

    protected override void Awake() => Place();

    protected override void Update()
    {
        if (UpdateMethod == DollyCartUpdate.Update)
            Advance(Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (UpdateMethod == DollyCartUpdate.FixedUpdate)
            Advance(Time.DeltaTime);
    }

    /// <summary>Moves the cart by <see cref="Speed"/> × <paramref name="deltaTime"/> and places the transform.</summary>
    internal void Advance(float deltaTime)
    {
        if (path is null || !path.Exists())
            return;
        position = path.StandardizePosition(position + speed * deltaTime, positionUnits);
        Place();
    }

    private void Place()
    {
        if (path is null || !path.Exists())
            return;
        Transform.SetPositionAndRotation(path.Evaluate(position, positionUnits), path.EvaluateOrientation(position, positionUnits));
    }
}
