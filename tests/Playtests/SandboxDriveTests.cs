/*
 * Drives the Sandbox scene's test car with scripted input and checks the physics through broad
 * limits rather than exact paths. The constructor builds a fresh host with a fixed seed for each
 * test, and Dispose restores the global log setting. Each test sets its input script first and
 * then runs frames, so script times count from the start of the host and 60 frames make one
 * second. The blur test uses the same scene but watches the camera effect instead of the car.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Input;
using CrashCourse.Engine.Physics;
using CrashCourse.Game;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>
/// The developer scene's test car, driven headless by a held pointer: up the ramp, rolled by the kicker on its top,
/// through the air, down, tumbling, and to rest.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class SandboxDriveTests : IDisposable
{
    /// <summary>
    /// The ramp's end along z; the car counts as past the ramp only beyond this.
    /// </summary>
    private const float RampTopZ = 40f;
    private const float RampHeight = 2.5f;

    private readonly HeadlessHost host;

    public SandboxDriveTests()
    {
        // Statics outlive a host within one process, so they are cleared before the new host is
        // built.
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        host = new HeadlessHost(new HostOptions { LogToFile = false, Seed = 1 });
        GameBoot.BuildLaunchScene();
        GameBoot.StartDeveloperScene("Sandbox");
    }

    public void Dispose()
    {
        host.Dispose();
        Log.WriteToStandardError = true;
    }

    [Fact]
    public void Holding_the_pointer_drives_the_car_up_the_ramp_into_the_air_and_it_comes_to_rest_in_one_piece()
    {
        // The press ends after 5 of the 16 simulated seconds, which leaves about 11 for the car to
        // land, tumble and settle.
        host.InputSource = new ScriptedInputSource([ScriptedInput.Down(0.0, 0.5f, 0.5f), ScriptedInput.Up(5.0)]);
        Rigidbody car = FindCar();
        var wheels = new List<WheelCollider>();
        car.GameObject.GetComponentsInChildren(wheels);
        Assert.Equal(4, wheels.Count);

        // The extremes start at the far ends of their ranges, so the first frame replaces them.
        float maxHeight = float.MinValue, minHeight = float.MaxValue, maxSpeed = 0f;
        int airborneFrames = 0, groundedFramesOnFlat = 0;
        float topSpeedOnRamp = 0f;
        float lowestUp = 1f;
        for (int frame = 0; frame < 60 * 16; frame++)
        {
            host.RunFrame();
            Vector3 position = car.Transform.Position;
            float speed = car.Velocity.Length();
            // Checked in each frame, so the message names the first frame in which the simulation
            // broke down, before a NaN spreads into the extremes below.
            Assert.True(float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z) && float.IsFinite(speed),
                $"frame {frame}: the car's state is not finite ({position}, {speed} m/s)");
            maxHeight = MathF.Max(maxHeight, position.Y);
            minHeight = MathF.Min(minHeight, position.Y);
            maxSpeed = MathF.Max(maxSpeed, speed);
            // The up vector's y is 1 when the car stands upright, 0 when it lies on its side and
            // -1 on its roof, so a lowest value below 0 proves it rolled past its side.
            lowestUp = MathF.Min(lowestUp, car.Transform.Up.Y);
            if (position.Z is > 28f and < RampTopZ)
                topSpeedOnRamp = MathF.Max(topSpeedOnRamp, speed);
            // Both conditions are needed: wheels that leave the ground on the ramp itself do not
            // count as flight.
            if (position.Z > RampTopZ && !AnyGrounded(wheels))
                airborneFrames++;
            if (frame < 60 && AnyGrounded(wheels))
                groundedFramesOnFlat++;
        }

        Vector3 end = car.Transform.Position;
        Assert.True(groundedFramesOnFlat > 30, $"the car stood on its wheels for only {groundedFramesOnFlat} of its first 60 frames");
        Assert.True(topSpeedOnRamp > 10f, $"the car climbed the ramp at only {topSpeedOnRamp:F1} m/s");
        // The limit is 3.5 m, a metre above the ramp's top, so merely driving over the edge is not
        // enough.
        Assert.True(maxHeight > RampHeight + 1f, $"the car rose only to {maxHeight:F2} m");
        Assert.True(airborneFrames >= 20, $"the car was off the ground for only {airborneFrames} frames past the ramp");
        Assert.True(lowestUp < 0f, $"the car never turned past its side (lowest up.y {lowestUp:F2}): the kicker should roll it");
        Assert.True(end.Z > RampTopZ + 5f, $"the car ended at z = {end.Z:F1}, not past the ramp");
        Assert.True(minHeight > 0.15f, $"the car sank to y = {minHeight:F2} (through the ground?)");
        Assert.True(maxSpeed < 40f, $"the car reached {maxSpeed:F1} m/s: the numbers exploded");
        // Both speeds are tested, because a car spinning on the spot has almost no linear
        // velocity.
        Assert.True(car.Velocity.Length() < 0.3f && car.AngularVelocity.Length() < 0.3f,
            $"the car is still moving at the end: {car.Velocity.Length():F2} m/s, {car.AngularVelocity.Length():F2} rad/s");
    }

    [Fact]
    public void R_puts_the_car_back_at_its_start_at_rest()
    {
        Rigidbody car = FindCar();
        Vector3 start = car.Transform.Position;
        host.InputSource = new ScriptedInputSource([ScriptedInput.Down(0.0, 0.5f, 0.5f), ScriptedInput.Up(2.0), ScriptedInput.Tap(2.5, Key.R)]);
        // These 120 frames cover the 2 seconds of driving and stop short of the R key at 2.5 s, so
        // the car is measured before it is put back.
        for (int frame = 0; frame < 120; frame++)
            host.RunFrame();
        Assert.True(car.Transform.Position.Z > start.Z + 3f, "the car did not drive");

        // Brings the total to 151 frames, about 2.52 s, just past the key press, so the car is
        // examined right after its return.
        for (int frame = 0; frame < 31; frame++)
            host.RunFrame();

        Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.3f, $"the car is at {car.Transform.Position}, not back at {start}");
        Assert.True(car.Velocity.Length() < 0.5f);
    }

    [Fact]
    public void B_fades_the_radial_blur_in_and_the_next_B_fades_it_out()
    {
        host.InputSource = new ScriptedInputSource([ScriptedInput.Tap(0.5, Key.B), ScriptedInput.Tap(1.5, Key.B)]);
        CameraBlurEffect blur = FindRoot("RadialBlur").GetComponent<CameraBlurEffect>()!;
        Assert.False(blur.Enabled);

        // The first 60 frames end at 1 s, half a second after the first B. The next 60 end at 2 s,
        // half a second after the second, so each fade has that long to finish.
        for (int frame = 0; frame < 60; frame++)
            host.RunFrame();
        Assert.True(blur.Enabled);
        // Compared exactly: the fade has to end on the full width, not merely close to it.
        Assert.Equal(blur.blurWidth, blur.CurrentBlurWidth);

        for (int frame = 0; frame < 60; frame++)
            host.RunFrame();
        Assert.False(blur.Enabled);
        Assert.Equal(0f, blur.CurrentBlurWidth);
    }

    /// <summary>
    /// One touching wheel is enough, so the car counts as airborne only when all its wheels are off
    /// the ground.
    /// </summary>
    private static bool AnyGrounded(List<WheelCollider> wheels)
    {
        foreach (WheelCollider wheel in wheels)
        {
            if (wheel.IsGrounded)
                return true;
        }
        return false;
    }

    private static Rigidbody FindCar() =>
        FindRoot("SandboxCar").GetComponent<Rigidbody>() ?? throw new InvalidOperationException("The sandbox car has no Rigidbody.");

    /// <summary>
    /// Looks only among the scene's root objects, not their children, and throws with the name when
    /// none matches.
    /// </summary>
    private static GameObject FindRoot(string name)
    {
        var roots = new List<GameObject>();
        SceneManager.GetSceneByName("Sandbox")!.GetRootGameObjects(roots);
        return roots.Find(root => root.Name == name) ?? throw new InvalidOperationException($"The Sandbox scene has no root '{name}'.");
    }
}
