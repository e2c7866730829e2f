namespace CrashCourse.Game.Tests.Map.Hazards;

/// <summary>A hazard that records its starts ("start" with its wait, "immediate" without) and moves nothing.</summary>
public sealed class RecordingHazard : DynamicObject
{
    public List<string> Starts { get; } = new();

    public override Vector3 CurrentVelocity => Vector3.Zero;

    public override Vector3 CurrentAngularSpeed => Vector3.Zero;

    protected override void OnDynamicObjectStart() => Starts.Add("start");

    protected override void OnDynamicObjectStartImmediately() => Starts.Add("immediate");
}

/// <summary>A hazard standing still that reports the motion a test gives it.</summary>
public sealed class FixedMotionHazard : DynamicObject
{
    public Vector3 Velocity { get; set; }

    public Vector3 AngularSpeed { get; set; }

    public override Vector3 CurrentVelocity => Velocity;

    public override Vector3 CurrentAngularSpeed => AngularSpeed;

    protected override void OnDynamicObjectStart()
    {
    }

    protected override void OnDynamicObjectStartImmediately()
    {
    }
}
