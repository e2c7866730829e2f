/*
 * Folds the physics state of scripted headless runs into one 64-bit number per run and prints it
 * for comparison. Run plays the Sandbox on its own host, then each course through a BenchSession,
 * calling MixFrame after every measured frame. All values go through Mix into one static hash, so
 * it must be set back to Start before each run. The result depends on order: reordering the mixed
 * values, the bodies or the wheels changes it even when the physics is the same.
 */
using System.Globalization;
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Input;
using CrashCourse.Engine.Physics;
using CrashCourse.Game;

namespace CrashCourse.Benchmarks;

/// <summary>
/// "fingerprint": a hash of every body's pose and every wheel's ground contact after each frame of seeded headless
/// runs: the Sandbox car driven up its ramp beside 50 crates, then one held run on each of courses 1-6 from fresh
/// data folders. A change that keeps the physics bit for bit prints the same lines before and after.
/// </summary>
public static class RunFingerprint
{
    private const int FramesPerSecond = 60;
    private const ulong Start = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private static ulong hash;

    public static int Run(string[] args)
    {
        Log.WriteToStandardError = false;
        hash = Start;
        StaticResets.ResetAll();
        using (var host = new HeadlessHost(new HostOptions { LogToFile = false, Seed = 1, DataDir = SandboxPhysicsBenchmark.DataDir }))
        {
            GameBoot.BuildLaunchScene();
            GameBoot.StartDeveloperScene("Sandbox");
            SandboxPhysicsBenchmark.AddBoxStacks(stacks: 10, height: 5);
            // The press lasts from 0 to 5 seconds, while the loop covers 16 seconds (960 frames),
            // so the motion after release is hashed too.
            host.InputSource = new ScriptedInputSource([ScriptedInput.Down(0.0, 0.5f, 0.5f), ScriptedInput.Up(5.0)]);
            for (int i = 0; i < 16 * FramesPerSecond; i++)
            {
                host.RunFrame();
                MixFrame();
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sandbox: {hash:X16}"));
        for (int course = 1; course <= 6; course++)
        {
            string name = "fingerprint" + course.ToString(CultureInfo.InvariantCulture);
            string folder = Path.Combine(Path.GetTempPath(), "crashcourse-bench-" + name);
            // Data left by an earlier run could change the starting state, so the folder goes
            // before the session is created.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
            var session = new BenchSession(name);
            if (course == 1)
            {
                session.EnsureFirstLaunch();
                session.BootToReady();
            }
            else
            {
                session.EnsureCourse(course, partLevel: 1);
                session.BootToGarageReady();
            }

            // These 120 frames let the scene settle and stay out of the fingerprint, since the
            // hash restarts after them.
            session.RunFrames(2 * FramesPerSecond);
            hash = Start;
            // Input times count on the host's running clock, hence the offset from now. With no
            // matching Up, the press is held until the run ends.
            session.Host.InputSource = new ScriptedInputSource([ScriptedInput.Down(Time.UnscaledTime + 0.01, 0.5f, 0.3f)]);
            int frames = 0;
            // Ends when the evaluation form opens, or after 3,600 frames if it never does; the
            // jump distance then prints as blank.
            while (!UIUtility.IsFormOpened(FormType.EvaluationForm) && frames < 60 * FramesPerSecond)
            {
                session.Host.RunFrame();
                MixFrame();
                frames++;
            }

            var result = UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)?.CurrentOpenParameter;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"course {course}: {frames} frames, jump {result?.jumpDistance:R} m, {hash:X16}"));
            session.Stop();
        }

        return 0;
    }

    private static void MixFrame()
    {
        foreach (Rigidbody body in PhysicsWorld.Bodies)
        {
            Mix(body.Transform.Position);
            Quaternion q = body.Transform.Rotation;
            Mix(q.X);
            Mix(q.Y);
            Mix(q.Z);
            Mix(q.W);
        }

        foreach (WheelCollider wheel in PhysicsWorld.Wheels)
        {
            if (wheel.GetGroundHit(out WheelHit hit))
            {
                Mix(hit.Point);
                Mix(hit.Normal);
                Mix(hit.ForwardDir);
                Mix(hit.SidewaysDir);
                Mix(hit.Force);
                Mix(hit.ForwardSlip);
                Mix(hit.SidewaysSlip);
                // Only the path's length stands for the collider, so two colliders with equally
                // long paths look the same here.
                Mix(hit.Collider.GameObject.Path.Length);
            }
            else
            {
                // A marker for a wheel off the ground, so that losing contact changes the hash as
                // well.
                Mix(-1f);
            }

            Mix(wheel.Rpm);
        }
    }

    private static void Mix(Vector3 v)
    {
        Mix(v.X);
        Mix(v.Y);
        Mix(v.Z);
    }

    private static void Mix(float value)
    {
        // Mixes the exact bits, not the rounded value, so even 0 and -0 give different results.
        // The multiplication relies on wrapping at 64 bits.
        hash ^= BitConverter.SingleToUInt32Bits(value);
        hash *= Prime;
    }
}
