namespace CrashCourse.Game;

/// <summary>How far the car has come along the course (world z) since the attach at the launch; negative behind it.</summary>
public sealed class CarJumpDistanceMeter : SpecificEntityComponentBase<CarEntity>
{
    private Vector3 startPoint;
    private float jumpDistance;

    public override int ID => EntityComponentID.CarJumpDistanceMeter;

    /// <summary>Metres along world z from the attach point, updated each frame.</summary>
    public float JumpDistance => jumpDistance;

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        if (SpecificEntity is { } car)
            startPoint = car.Transform.Position;
    }

    protected internal override void OnEntityUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (SpecificEntity is { } car)
            jumpDistance = car.Transform.Position.Z - startPoint.Z;
    }
}
