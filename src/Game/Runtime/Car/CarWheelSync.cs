/*
 * Copies wheel poses from the physics colliders to the visible transforms on each entity update,
 * front pair of arrays first, then rear.
 */
using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>Each frame, puts every visual wheel where its enabled wheel collider says the wheel is; disabled wheels are left alone.</summary>
public sealed class CarWheelSync : SpecificEntityComponentBase<CarEntity>
{
    public override int ID => EntityComponentID.CarWheelSync;

    protected internal override void OnEntityUpdate(float elapseSeconds, float realElapseSeconds)
    {
        CarEntity? car = SpecificEntity;
        if (car is null)
            return;
        Sync(car.FrontWheelColliders, car.FrontWheelTransforms);
        Sync(car.RearWheelColliders, car.RearWheelTransforms);
    }

    private static void Sync(WheelCollider[] colliders, Transform[] transforms)
    {
        // Arrays are matched by index and the shorter one sets the limit, so an extra transform or
        // collider is ignored.
        for (int i = 0; i < transforms.Length && i < colliders.Length; i++)
        {
            WheelCollider wheel = colliders[i];
            // CarSelfDestruction disables the wheel colliders, and a wheel skipped here keeps its
            // last pose.
            if (wheel is null || !wheel.Enabled || transforms[i] is null)
                continue;
            wheel.GetWorldPose(out Vector3 position, out Quaternion rotation);
            transforms[i].SetPositionAndRotation(position, rotation);
        }
    }
}
