using CrashCourse.Engine.Input;
using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>
/// Drives the sandbox's test car: while the pointer is held every wheel gets <see cref="motorTorque"/>; released,
/// they brake with <see cref="brakeTorque"/>. R puts the car back where it started, at rest.
/// </summary>
public sealed class SandboxCarDriver : Behaviour
{
    /// <summary>The wheels driven and braked.</summary>
    public WheelCollider[] wheels = [];

    /// <summary>N·m per wheel while the pointer is held.</summary>
    public float motorTorque = 900f;

    /// <summary>N·m per wheel while it is not.</summary>
    public float brakeTorque = 2500f;

    private Rigidbody? body;
    private Vector3 startPosition;
    private Quaternion startRotation = Quaternion.Identity;

    /// <summary>True while the pointer drives the car (read in the last fixed step).</summary>
    public bool Driving { get; private set; }

    /// <summary>Puts the car back at its start pose with no velocity.</summary>
    public void ResetCar()
    {
        Transform.SetPositionAndRotation(startPosition, startRotation);
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        Log.Info($"Sandbox car reset to {startPosition}.");
    }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
        if (wheels.Length == 0)
            Log.Warning($"SandboxCarDriver on '{GameObject.Path}' has no wheels to drive.");
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.R))
            ResetCar();
    }

    protected override void FixedUpdate()
    {
        Driving = Input.PointerHeld;
        for (int i = 0; i < wheels.Length; i++)
        {
            WheelCollider wheel = wheels[i];
            if (wheel is null)
                continue;
            wheel.MotorTorque = Driving ? motorTorque : 0f;
            wheel.BrakeTorque = Driving ? 0f : brakeTorque;
        }
    }
}
