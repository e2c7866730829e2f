using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// Counts full front flips, back flips and barrel rolls from the frame-to-frame turn of the car's forward and right
/// directions. A pitch reversal restarts the flip count; a roll reversal restarts the roll count only when it turns
/// more than <see cref="RollWobbleDegrees"/> in a frame. What is left beyond a full turn counts toward the next. At most
/// one flip and one roll count per frame, and a frame must turn less than 180 degrees to be read right.
/// </summary>
public sealed class CarRotateRecorder : SpecificEntityComponentBase<CarEntity>
{
    public const float FrontFlipOneRoundAngle = 360f;
    public const float BackFlipOneRoundAngle = 360f;
    public const float BarrelRollOneRoundAngle = 360f;
    private const float RollWobbleDegrees = 3f;
    // Summing per-frame angles in floats loses about a thousandth of a degree per turn; a turn this close counts.
    private const float RoundingSlack = 0.01f;

    private Vector3 lastForward;
    private Vector3 lastRight;
    private float xRotateAccumulation;
    private float zRotateAccumulation;

    public override int ID => EntityComponentID.CarRotateRecorder;

    /// <summary>Degrees pitched in the current direction (nose down positive).</summary>
    internal float XRotateAccumulation => xRotateAccumulation;

    /// <summary>Degrees rolled in the current direction.</summary>
    internal float ZRotateAccumulation => zRotateAccumulation;

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        if (SpecificEntity is { } car)
        {
            lastForward = car.Transform.Forward;
            lastRight = car.Transform.Right;
        }
    }

    protected internal override void OnEntityUpdate(float elapseSeconds, float realElapseSeconds)
    {
        CarEntity? car = SpecificEntity;
        if (car is null)
            return;
        Transform transform = car.Transform;

        Vector3 p = MathUtility.ProjectOnPlane(transform.InverseTransformDirection(lastForward), Vector3.UnitX);
        float a = MathUtility.SignedAngle(p, Vector3.UnitZ, Vector3.UnitX);
        if (Sign(xRotateAccumulation) * Sign(a) < 0f)
            xRotateAccumulation = 0f;
        xRotateAccumulation += a;
        if (xRotateAccumulation >= FrontFlipOneRoundAngle - RoundingSlack)
        {
            xRotateAccumulation -= FrontFlipOneRoundAngle;
            FrameworkEntry.Event?.Fire(this, OnCarFrontFlipEventArgs.Create());
        }
        else if (xRotateAccumulation <= -(BackFlipOneRoundAngle - RoundingSlack))
        {
            xRotateAccumulation += BackFlipOneRoundAngle;
            FrameworkEntry.Event?.Fire(this, OnCarBackFlipEventArgs.Create());
        }
        lastForward = transform.Forward;

        Vector3 q = MathUtility.ProjectOnPlane(transform.InverseTransformDirection(lastRight), Vector3.UnitZ);
        float b = MathUtility.SignedAngle(q, Vector3.UnitX, Vector3.UnitZ);
        if (MathF.Abs(b) > RollWobbleDegrees && Sign(zRotateAccumulation) * Sign(b) < 0f)
            zRotateAccumulation = 0f;
        zRotateAccumulation += b;
        if (MathF.Abs(zRotateAccumulation) >= BarrelRollOneRoundAngle - RoundingSlack)
        {
            zRotateAccumulation -= Sign(zRotateAccumulation) * BarrelRollOneRoundAngle;
            FrameworkEntry.Event?.Fire(this, OnCarBarrelRollEventArgs.Create());
        }
        lastRight = transform.Right;
    }

    // Zero counts as positive.
    private static float Sign(float x) => x >= 0f ? 1f : -1f;
}
