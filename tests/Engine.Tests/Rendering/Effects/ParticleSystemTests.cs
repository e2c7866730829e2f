/*
 * Checks particle emission, playback control, randomness, drawing, scene loading and allocations.
 * MakeSystem builds a system that is already playing, with no births and no speed unless asked
 * for, and Frames advances it through the host in steps of 1/60 s, so expected counts are rate
 * times frames / 60. Drawing tests go through EffectDraws, which renders with a null backend and
 * returns the mesh submitted with a given material. The allocation tests call Step directly,
 * without the host, so that only the measured code runs between the two counter reads.
 */
using System.Numerics;
using System.Text.Json;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Rendering;
using Xunit;

namespace CrashCourse.Engine.Tests.Rendering.Effects;

[Collection(HostCollection.Name)]
public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public ParticleSystemTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The system starts to play when the component is added, and the settings follow before any
    /// frame has run. A start speed of 0 keeps particles where they are born, and the default
    /// lifetime of 10 s outlasts the frames a test runs, so a count changes only for the reason
    /// under test.
    /// </summary>
    private static ParticleSystem MakeSystem(string name = "Fx", float rate = 0f, float lifetime = 10f, bool looping = true, float duration = 1f, Transform? parent = null)
    {
        var gameObject = new GameObject(name);
        if (parent is not null)
            gameObject.Transform.SetParent(parent, false);
        ParticleSystem system = gameObject.AddComponent<ParticleSystem>();
        system.Main.StartLifetime = lifetime;
        system.Main.Looping = looping;
        system.Main.Duration = duration;
        system.Main.StartSpeed = 0f;
        system.Emission.RateOverTime = rate;
        return system;
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            host.RunFrame();
    }

    // rate per second, bursts as (time, count) pairs, lifetime, looping, duration, frames at 1/60 s, expected count
    public static TheoryData<float, float[], float, bool, float, int, int> Counts => new()
    {
        { 30f, [], 10f, true, 5f, 60, 30 },
        { 30f, [], 10f, true, 5f, 1, 0 },
        { 0f, [0f, 5f], 10f, true, 5f, 1, 5 },
        { 0f, [0f, 5f, 0.5f, 7f], 10f, true, 5f, 20, 5 },
        { 0f, [0f, 5f, 0.5f, 7f], 10f, true, 5f, 45, 12 },
        // Looping: the cycle's bursts fire again after each duration.
        { 0f, [0f, 5f, 0.5f, 7f], 10f, true, 1f, 75, 17 },
        // Not looping: one cycle only.
        { 0f, [0f, 5f, 0.5f, 7f], 10f, false, 1f, 150, 12 },
        { 30f, [], 10f, false, 1f, 150, 30 },
        // Particles older than their lifetime are gone: 0.5 s of births at 30 per second stay.
        { 30f, [], 0.5f, true, 5f, 120, 15 },
        { 0f, [0f, 5f], 0.5f, true, 5f, 40, 0 },
    };

    /// <summary>
    /// Examples from the rows: 30 per second for one frame is half a particle, so none is born.
    /// Bursts of 5 at 0 s and 7 at 0.5 s give 5 after 20 frames (0.33 s) and 12 after 45 (0.75 s).
    /// With a looping cycle of 1 s, 75 frames (1.25 s) give 5 + 7 + 5 = 17.
    /// </summary>
    [Theory]
    [MemberData(nameof(Counts))]
    public void Rate_bursts_lifetime_and_looping_decide_the_live_count(float rate, float[] bursts, float lifetime, bool looping, float duration, int frames, int expected)
    {
        ParticleSystem system = MakeSystem(rate: rate, lifetime: lifetime, looping: looping, duration: duration);
        // The rows hold bursts as a flat list, so entry i takes its time from index 2i and its
        // count from 2i + 1.
        var list = new ParticleBurst[bursts.Length / 2];
        for (int i = 0; i < list.Length; i++)
            list[i] = new ParticleBurst(bursts[i * 2], (int)bursts[i * 2 + 1]);
        system.Emission.Bursts = list;

        Frames(frames);

        // Only a steady rate with a lifetime under one second gets a tolerance of one, because a
        // birth and a death can fall on either side of the same frame. All other rows must match
        // exactly.
        Assert.InRange(system.ParticleCount, expected - (rate > 0f && lifetime < 1f ? 1 : 0), expected + (rate > 0f && lifetime < 1f ? 1 : 0));
    }

    [Fact]
    public void MaxParticles_caps_births()
    {
        // 600 per second for half a second would be 300 births, none of which has died yet, so
        // only the cap can hold the count at 25.
        ParticleSystem system = MakeSystem(rate: 600f);
        system.Main.MaxParticles = 25;
        Frames(30);
        Assert.Equal(25, system.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleSystemStopBehavior.StopEmitting, 15, true)]
    [InlineData(ParticleSystemStopBehavior.StopEmittingAndClear, 0, false)]
    public void Stop_emitting_lets_particles_finish_while_stop_and_clear_removes_them(ParticleSystemStopBehavior behavior, int countAfterStop, bool playingAfterStop)
    {
        ParticleSystem system = MakeSystem(rate: 30f, lifetime: 1f);
        // Half a second at 30 per second gives the 15 particles.
        Frames(30);
        Assert.Equal(15, system.ParticleCount);

        system.Stop(stopBehavior: behavior);
        Assert.False(system.IsEmitting);
        Assert.Equal(countAfterStop, system.ParticleCount);
        Assert.Equal(playingAfterStop, system.IsPlaying);

        // The oldest particle is now about 0.67 s old, under its lifetime of 1 s, so none may be
        // missing yet.
        Frames(10);
        Assert.Equal(countAfterStop, system.ParticleCount);
        // 70 frames after the stop, even the youngest has passed its lifetime. Playing ends with
        // the last particle, not with the call to Stop.
        Frames(60);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void IsPlaying_covers_emission_then_the_last_particles_then_ends()
    {
        // The cycle lasts 15 frames and a particle 30, so the checks after 10, 20 and 35 frames
        // fall within emission, after it, and after the last death.
        ParticleSystem system = MakeSystem(lifetime: 0.5f, looping: false, duration: 0.25f);
        system.Emission.Bursts = [new ParticleBurst(0f, 3)];
        Assert.True(system.IsPlaying); // played on enable

        Frames(10);
        Assert.True(system.IsEmitting);
        Assert.Equal(3, system.ParticleCount);
        Frames(10); // past the duration: emission over, particles still alive
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);
        Frames(15);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);

        // Once everything has ended, Play starts a new cycle from time 0, so the burst fires
        // again.
        system.Play();
        Assert.True(system.IsPlaying);
        host.RunFrame();
        Assert.Equal(3, system.ParticleCount);
    }

    [Fact]
    public void Play_while_playing_does_not_restart_the_cycle()
    {
        ParticleSystem system = MakeSystem(duration: 2f);
        system.Emission.Bursts = [new ParticleBurst(0f, 4)];
        Frames(30);
        // A restart would fire the burst at time 0 again, giving 8 particles, and would set the
        // cycle time back. It stands at about 0.5 s after 31 frames.
        system.Play();
        Frames(1);
        Assert.Equal(4, system.ParticleCount);
        Assert.True(system.CycleTime > 0.4f);
    }

    /// <summary>
    /// Attribute arguments must be constants and cannot hold delegates, so the rows name the call
    /// and the switch below makes it.
    /// </summary>
    public enum Call
    {
        Play,
        Stop,
        StopAndClear,
        Clear,
    }

    [Theory]
    [InlineData(Call.Stop, true, false, false)]
    [InlineData(Call.Stop, false, false, true)]
    [InlineData(Call.StopAndClear, true, false, false)]
    [InlineData(Call.StopAndClear, false, false, true)]
    [InlineData(Call.Clear, true, true, true)]
    [InlineData(Call.Play, true, true, true)]
    public void With_children_reaches_every_descendant_system(Call call, bool withChildren, bool childEmitting, bool grandchildEmitting)
    {
        ParticleSystem root = MakeSystem("Root", rate: 60f);
        ParticleSystem child = MakeSystem("Child", rate: 60f, parent: root.Transform);
        // A level without a ParticleSystem, which the search for descendants must pass through and
        // not stop at.
        var plain = new GameObject("Plain");
        plain.Transform.SetParent(child.Transform, false);
        ParticleSystem grandchild = MakeSystem("Grandchild", rate: 60f, parent: plain.Transform);
        // Play needs stopped systems to show an effect, so the whole tree is stopped first; the
        // count before the call is then 0.
        if (call == Call.Play)
            root.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Frames(10);
        // All three systems share one rate and start, so the child's count also stands for the
        // root and the grandchild.
        int before = child.ParticleCount;

        switch (call)
        {
            case Call.Play:
                root.Play(withChildren);
                break;
            case Call.Stop:
                root.Stop(withChildren);
                break;
            case Call.StopAndClear:
                root.Stop(withChildren, ParticleSystemStopBehavior.StopEmittingAndClear);
                break;
            case Call.Clear:
                root.Clear(withChildren);
                break;
        }

        // No frame runs between the call and the checks, so each call has to take effect at once.
        Assert.Equal(call is Call.Play or Call.Clear, root.IsEmitting);
        // Without children the call may not touch the child, which goes on emitting whatever
        // happened to the root.
        Assert.Equal(withChildren ? childEmitting : true, child.IsEmitting);
        Assert.Equal(withChildren ? grandchildEmitting && childEmitting : grandchildEmitting, grandchild.IsEmitting);
        bool clears = call is Call.StopAndClear or Call.Clear;
        // Descendants lose their particles only if the call clears and also includes children. The
        // root, checked last, is cleared either way.
        Assert.Equal(clears && withChildren ? 0 : before, child.ParticleCount);
        Assert.Equal(clears && withChildren ? 0 : before, grandchild.ParticleCount);
        Assert.Equal(clears || call == Call.Play ? 0 : before, root.ParticleCount);
    }

    [Fact]
    public void A_start_colour_change_applies_to_particles_born_afterwards()
    {
        ParticleSystem system = MakeSystem(rate: 30f);
        Frames(10);
        int white = system.ParticleCount;
        // Changed halfway: 10 frames at 30 per second give 5 particles on each side, and with a
        // lifetime of 10 s none of the first 5 is lost.
        system.Main.StartColor = Color.Red.WithAlpha(2f);
        Frames(10);

        ReadOnlySpan<Particle> particles = system.Particles;
        int red = 0;
        for (int i = 0; i < particles.Length; i++)
        {
            if (particles[i].StartColor == Color.Red.WithAlpha(2f))
                red++;
            else
                Assert.Equal(Color.White, particles[i].StartColor);
        }
        Assert.Equal(5, white);
        Assert.Equal(5, red);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    [InlineData(ParticleSystemSimulationSpace.Local, 10f)]
    public void World_space_particles_stay_behind_when_the_emitter_moves(ParticleSystemSimulationSpace space, float expectedX)
    {
        ParticleSystem system = MakeSystem();
        system.Main.SimulationSpace = space;
        // A point shape puts the birth exactly at the emitter, so x is 0 before the move and any
        // other value comes from the simulation space.
        system.Shape.ShapeType = ParticleShapeType.Point;
        system.Emit(1);
        system.Transform.Position = new Vector3(10f, 0f, 0f);
        host.RunFrame();

        // Local particles keep their position relative to the emitter and need its transform to
        // reach world space, where they follow it to x = 10. World particles are already there and
        // stay at 0.
        Vector3 world = space == ParticleSystemSimulationSpace.Local
            ? system.Transform.TransformPoint(system.Particles[0].Position)
            : system.Particles[0].Position;
        Assert.Equal(expectedX, world.X, 4);
    }

    [Fact]
    public void A_fixed_seed_repeats_the_same_particles_and_the_shared_random_is_untouched()
    {
        Vector3[] Run()
        {
            ParticleSystem system = MakeSystem(rate: 60f);
            system.RandomSeed = 1234;
            system.Main.StartSpeed = new FloatRange(1f, 5f);
            system.Shape.ShapeType = ParticleShapeType.Sphere;
            Frames(20);
            var positions = new Vector3[system.ParticleCount];
            for (int i = 0; i < positions.Length; i++)
                positions[i] = system.Particles[i].Position;
            // Removes the system, so that the second run starts from the same scene as the first.
            EngineObject.DestroyImmediate(system.GameObject);
            return positions;
        }

        UniformRandom.Seed(7);
        // The value that follows seed 7. If the particle system drew from the shared generator
        // during Run, the next value read after it would differ.
        float expectedNext = UniformRandom.Value;
        UniformRandom.Seed(7);
        Vector3[] first = Run();
        Assert.Equal(expectedNext, UniformRandom.Value);
        Assert.Equal(first, Run());
        // 60 per second for 20 frames. This also rules out that the two runs only match because
        // both are empty.
        Assert.Equal(20, first.Length);
    }

    [Fact]
    public void Deactivating_stops_and_clears_and_activating_plays_again_on_awake()
    {
        ParticleSystem system = MakeSystem(rate: 30f);
        Frames(10);
        system.GameObject.SetActive(false);
        Assert.False(system.IsPlaying);
        system.GameObject.SetActive(true);
        Assert.True(system.IsEmitting);
        // Activating starts emission again but no frame has run since, so the particles from
        // before must be gone and no new one is born yet.
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Each_live_particle_is_drawn_as_one_quad_facing_the_camera()
    {
        ParticleSystem system = MakeSystem(rate: 30f);
        system.Main.StartSpeed = 2f;
        // A random turn per particle shows that rotation stays within the plane that faces the
        // camera.
        system.Main.StartRotation = new FloatRange(0f, 90f);
        // An own material lets EffectDraws find this system's draw, since it compares materials by
        // reference.
        var material = new Material(Shader.Find("Unlit")) { Transparent = true };
        system.SharedMaterial = material;
        Frames(20);

        Mesh mesh = EffectDraws.Render(material)!;
        Assert.Equal(system.ParticleCount, EffectDraws.VisibleQuads(mesh));
        // No camera exists until EffectDraws.Render adds one, so this can only be read after the
        // call above.
        Vector3 forward = Camera.AllCameras[0].Transform.Forward;
        Vector3[] vertices = mesh.Vertices;
        for (int q = 0; q < system.ParticleCount; q++)
        {
            // Each quad has four vertices in a row. If all four have the same depth along the
            // camera's forward axis, the quad faces the camera. Live particles fill the first
            // quads of the mesh.
            float depth = Vector3.Dot(vertices[q * 4], forward);
            for (int corner = 1; corner < 4; corner++)
                Assert.Equal(depth, Vector3.Dot(vertices[q * 4 + corner], forward), 4);
            // Neighbouring corners are one start size apart, which is 1 here.
            Assert.Equal(1f, Vector3.Distance(vertices[q * 4], vertices[q * 4 + 1]), 4);
        }

        system.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        // With no live particle the system must submit no draw at all, not an empty one.
        Assert.Null(EffectDraws.Render(material));
    }

    [Fact]
    public void Simulating_and_drawing_in_steady_state_allocates_nothing()
    {
        ParticleSystem system = MakeSystem(rate: 120f, lifetime: 0.5f);
        system.Emission.Bursts = [new ParticleBurst(0.2f, 10)];
        system.ColorOverLifetime.Enabled = true;
        system.ColorOverLifetime.Color = Gradient.Between(Color.White, Color.Clear);
        system.SizeOverLifetime.Enabled = true;
        TrailRenderer trail = new GameObject("Trail").AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 2f, -10f);
        // Recording is off because stored draws would be counted as allocations of the code under
        // test.
        using var pipeline = new RenderPipeline(new NullRenderBackend { Recording = false });
        Screen.Set(540, 960);

        // Moves both emitters a little each time, so that the trail keeps gaining new points and
        // losing old ones while it is measured.
        void Frame(int i)
        {
            system.Transform.Position = new Vector3(0f, 0f, i * 0.1f);
            trail.Transform.Position = new Vector3(0f, 0f, i * 0.1f);
            system.Step(1f / 60f);
            trail.Step(1f / 60f);
            pipeline.Run();
        }

        // Two seconds of warm-up exceed the 0.5 s lifetimes and the 1 s burst cycle, so buffers
        // have reached their full size before the count starts.
        for (int i = 0; i < 120; i++)
            Frame(i);
        // Counts the current thread only, so the work of other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 120; i < 240; i++)
            Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Scene_files_set_every_module_by_field_name()
    {
        ParticleSystem system = MakeSystem();
        using JsonDocument json = JsonDocument.Parse("""
            {
              "main": { "duration": 2, "looping": false, "startLifetime": { "min": 0.5, "max": 1 }, "startColor": "#FF880080",
                        "simulationSpace": "World", "maxParticles": 50, "playOnAwake": false, "gravityModifier": 0.5 },
              "emission": { "rateOverTime": 0, "bursts": [{ "time": 0, "count": 12 }] },
              "shape": { "shapeType": "Sphere", "radius": 0.25 },
              "colorOverLifetime": { "enabled": true, "color": { "colorKeys": [{ "color": "#FFFFFF", "time": 0 }], "alphaKeys": [{ "alpha": 1, "time": 0 }, { "alpha": 0, "time": 1 }] } },
              "sizeOverLifetime": { "enabled": true, "size": [[0, 1], [1, 0]] },
              "renderer": { "renderMode": "Stretch", "velocityScale": 0.1 },
              "randomSeed": 9
            }
            """);
        var errors = new List<string>();
        // Problems are collected in the list and not thrown, so the empty list has to be checked
        // before the values.
        FieldValueBinder.BindFields(system, json.RootElement, errors);

        Assert.Empty(errors);
        Assert.Equal((2f, false, 0.5f, 1f), (system.Main.Duration, system.Main.Looping, system.Main.StartLifetime.Min, system.Main.StartLifetime.Max));
        Assert.Equal(Color.FromHex("#FF880080"), system.Main.StartColor);
        Assert.Equal(ParticleSystemSimulationSpace.World, system.Main.SimulationSpace);
        Assert.Equal(new ParticleBurst(0f, 12), system.Emission.Bursts[0]);
        Assert.Equal(ParticleShapeType.Sphere, system.Shape.ShapeType);
        // Halfway between the alpha keys 1 and 0 is 0.5, and the size curve below likewise falls
        // from 1 to 0.
        Assert.Equal(0.5f, system.ColorOverLifetime.Color.Evaluate(0.5f).A, 4);
        Assert.Equal(0.5f, system.SizeOverLifetime.Size.Evaluate(0.5f), 2);
        Assert.Equal(ParticleRenderMode.Stretch, system.RendererModule.RenderMode);
        Assert.Equal(9u, system.RandomSeed);

        system.Play();
        host.RunFrame();
        // The rate is 0, so all 12 come from the burst at time 0, below the maximum of 50.
        Assert.Equal(12, system.ParticleCount);
    }

    [Theory]
    [InlineData("Fx")]
    [InlineData("Map/Car/Fx (Sparks)")]
    [InlineData("根//火花")]
    public void The_path_seed_is_the_seed_of_the_path_text(string path)
    {
        Transform? parent = null;
        // Makes one object per segment, each under the one before, so that parent ends up at the
        // leaf. The third path also gives an object with an empty name, whose separators must
        // still count.
        foreach (string name in path.Split('/'))
        {
            var gameObject = new GameObject(name);
            if (parent is not null)
                gameObject.Transform.SetParent(parent, false);
            parent = gameObject.Transform;
        }

        // One overload reads the finished path text, the other gets only the Transform. Both must
        // give the same seed, or a system's particles would depend on which one was called.
        Assert.Equal(ParticleRandom.SeedFrom(parent!.GameObject.Path), ParticleRandom.SeedFrom(parent));
    }

    [Fact]
    public void A_burst_of_a_system_that_has_appeared_allocates_nothing()
    {
        ParticleSystem Burst()
        {
            ParticleSystem system = MakeSystem(lifetime: 1f, looping: false);
            system.Main.MaxParticles = 40;
            system.Emission.Bursts = [new ParticleBurst(0f, 30)];
            system.Shape.ShapeType = ParticleShapeType.Sphere;
            // Switching off and on lets the system appear again with its final maximum and burst,
            // so whatever it sets up on activation matches them before the measurement.
            system.GameObject.SetActive(false);
            system.GameObject.SetActive(true);
            return system;
        }

        // A first system runs the same path beforehand, so that one-time work on first use is not
        // counted against the second.
        ParticleSystem warm = Burst();
        warm.Play();
        warm.Step(1f / 60f);
        ParticleSystem fresh = Burst();

        long before = GC.GetAllocatedBytesForCurrentThread();
        fresh.Play();
        fresh.Step(1f / 60f);
        fresh.Emit(5);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 30 from the burst and 5 emitted by hand, under the maximum of 40, so neither call was
        // cut short.
        Assert.Equal(35, fresh.ParticleCount);
        Assert.Equal(0, allocated);
    }
}
