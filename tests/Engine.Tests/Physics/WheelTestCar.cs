/*
 * Builds a four-wheeled car and a box ground for the wheel tests and gives them short controls for
 * torque, steering and contact. Build creates the body and its wheel children, and the returned
 * object keeps references to them. The wheel order fixed there (front pair first, left before
 * right) is what Drive, Steer and the tests index by.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Physics;

namespace CrashCourse.Engine.Tests.Physics;

/// <summary>
/// Public, unlike the car, because public test methods take it as a parameter.
/// </summary>
public enum Axle
{
    Front,
    Rear,
    All,
}

/// <summary>
/// A 1000 kg box car on four wheels (front left, front right, rear left, rear right) with the engine's default
/// suspension and tyres; its pivot rests 0.175 m above flat ground.
/// </summary>
internal sealed class WheelTestCar
{
    /// <summary>
    /// Follows from Build: the wheel mounts are 0.3 above the pivot, so they rest at 0.475, which
    /// is the 0.35 radius plus half of the 0.25 suspension travel. Changing mass, radius or travel
    /// can move it.
    /// </summary>
    public const float RestHeight = 0.175f;
    public const float HalfTrack = 0.75f;
    public const float HalfBase = 1.25f;

    private WheelTestCar(Rigidbody body, WheelCollider[] wheels)
    {
        Body = body;
        Wheels = wheels;
    }

    public Rigidbody Body { get; }

    public WheelCollider[] Wheels { get; }

    public Transform Transform => Body.Transform;

    /// <summary>The car's speed along its own forward axis, m/s.</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Transform.Forward);

    public static WheelTestCar Build(Vector3 position, Quaternion? rotation = null, Vector3? centerOfMass = null)
    {
        var root = new GameObject("Car");
        root.Transform.Position = position;
        root.Transform.Rotation = rotation ?? Quaternion.Identity;
        var chassis = root.AddComponent<BoxCollider>();
        chassis.Size = new Vector3(1.8f, 0.5f, 4f);
        // The box spans 0.2 to 0.7 above the pivot, so at rest its underside clears flat ground by
        // 0.375 m and only the wheels carry the car.
        chassis.Center = new Vector3(0f, 0.45f, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1000f;
        body.CenterOfMass = centerOfMass ?? new Vector3(0f, 0.25f, 0f);
        var wheels = new WheelCollider[4];
        string[] names = ["FrontLeft", "FrontRight", "RearLeft", "RearRight"];
        for (int i = 0; i < 4; i++)
        {
            var wheel = new GameObject(names[i]);
            wheel.Transform.SetParent(root.Transform, false);
            // Even indices are left and the first two are front: wheel 1 sits at (0.75, 0.3,
            // 1.25).
            wheel.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -HalfTrack : HalfTrack, 0.3f, i < 2 ? HalfBase : -HalfBase);
            var collider = wheel.AddComponent<WheelCollider>();
            collider.Radius = 0.35f;
            collider.SuspensionDistance = 0.25f;
            wheels[i] = collider;
        }

        return new WheelTestCar(body, wheels);
    }

    /// <summary>
    /// Overwrites both torques on the chosen axle and leaves the other wheels as they were.
    /// Omitting brakeTorque releases the brakes there.
    /// </summary>
    public void Drive(Axle axle, float motorTorque, float brakeTorque = 0f)
    {
        for (int i = 0; i < Wheels.Length; i++)
        {
            if (!Drives(axle, i))
                continue;
            Wheels[i].MotorTorque = motorTorque;
            Wheels[i].BrakeTorque = brakeTorque;
        }
    }

    public void Steer(float degrees)
    {
        Wheels[0].SteerAngle = degrees;
        Wheels[1].SteerAngle = degrees;
    }

    public bool AllGrounded()
    {
        for (int i = 0; i < Wheels.Length; i++)
        {
            if (!Wheels[i].IsGrounded)
                return false;
        }

        return true;
    }

    /// <summary>A static box ground whose top face passes through the origin, tilted by pitch degrees (negative rises along +Z).</summary>
    public static GameObject Ground(float pitchDegrees = 0f, float size = 200f)
    {
        var ground = new GameObject("Ground");
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDegrees * (MathF.PI / 180f));
        ground.Transform.Rotation = rotation;
        // The centre lies half the thickness below the origin along the tilted normal, so the top
        // face passes through the origin at any pitch.
        ground.Transform.Position = Vector3.Transform(new Vector3(0f, -0.5f, 0f), rotation);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    /// <summary>
    /// Outside All, the wheel matches when both sides agree: Rear with wheel 3 compares false with
    /// false and is driven, Rear with wheel 0 compares false with true and is not.
    /// </summary>
    private static bool Drives(Axle axle, int wheel) => axle == Axle.All || (axle == Axle.Front) == (wheel < 2);
}
