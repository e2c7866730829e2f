/*
 * Tests how CameraBrain picks the live VirtualCamera and blends its own transform and output lens
 * from one to the next. Each test makes cameras with a priority and a fixed position, then steps
 * the brain with ManualUpdate, so changes to priority or enabled state take effect only at the
 * next step. The cameras have no body, and their positions alone tell what is on screen. Only the
 * last test goes through CameraBrainStage, which updates the enabled brains.
 */
using System.Numerics;
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.CameraRig;

[Collection(HostCollection.Name)]
public sealed class CameraBrainTests
{
    private const float Frame = 1f / 60f;

    private readonly CameraBrain brain;

    /// <summary>
    /// The Camera sits on the same object as the brain, which exposes it as OutputCamera for the
    /// lens checks.
    /// </summary>
    public CameraBrainTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        var output = new GameObject("Main Camera");
        output.AddComponent<Camera>();
        brain = output.AddComponent<CameraBrain>();
    }

    [Fact]
    public void Highest_priority_wins_and_disabling_it_hands_over()
    {
        VirtualCamera low = MakeCamera("Low", 5, Vector3.Zero);
        VirtualCamera high = MakeCamera("High", 10, Vector3.One);
        // With a cut the brain stands at the new camera in the same update, so the position can be
        // compared exactly.
        brain.DefaultBlend = BlendDefinition.CutBlend;

        brain.ManualUpdate(Frame);
        Assert.Same(high, brain.ActiveVirtualCamera);
        Assert.True(high.IsLive);
        Assert.False(low.IsLive);
        Assert.Equal(Vector3.One, brain.Transform.Position);

        high.Enabled = false;
        brain.ManualUpdate(Frame);
        Assert.Same(low, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Equal_priority_keeps_the_live_camera_even_against_a_newer_one()
    {
        VirtualCamera first = MakeCamera("First", 5, Vector3.Zero);
        brain.ManualUpdate(Frame);
        // Enabled later than the first, so it would win the tie if no camera were live yet.
        VirtualCamera second = MakeCamera("Second", 5, Vector3.One);
        brain.ManualUpdate(Frame);
        Assert.Same(first, brain.ActiveVirtualCamera);

        // The live camera drops to the others' level: still a tie, so it stays.
        first.Priority = 10;
        brain.ManualUpdate(Frame);
        first.Priority = 5;
        brain.ManualUpdate(Frame);
        Assert.Same(first, brain.ActiveVirtualCamera);
        Assert.NotNull(second);
    }

    [Fact]
    public void With_nothing_live_the_most_recently_enabled_of_equal_priority_wins()
    {
        VirtualCamera a = MakeCamera("A", 5, Vector3.Zero);
        VirtualCamera b = MakeCamera("B", 5, Vector3.One);
        brain.ManualUpdate(Frame);
        // Nothing was live before this update, so the later enabled camera takes the tie.
        Assert.Same(b, brain.ActiveVirtualCamera);

        // Re-enabling renews the activation order; once the live camera leaves, the newest of the rest wins.
        VirtualCamera c = MakeCamera("C", 5, Vector3.One);
        // Turning A off and on makes it newer than C. B has to leave as well, since a live camera
        // keeps its place in a tie.
        a.Enabled = false;
        a.Enabled = true;
        b.Enabled = false;
        brain.ManualUpdate(Frame);
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.NotNull(c);
    }

    [Fact]
    public void The_default_blend_is_read_when_the_switch_happens()
    {
        VirtualCamera start = MakeCamera("Start", 10, Vector3.Zero);
        VirtualCamera end = MakeCamera("End", 5, new Vector3(10f, 0f, 0f));
        // Makes Start live first, so the later change of priority is a real switch with something
        // to blend from.
        brain.ManualUpdate(Frame);

        brain.DefaultBlend = new BlendDefinition(BlendStyle.Linear, 1f);
        end.Priority = 20;
        brain.ManualUpdate(Frame);
        // Changed after the switch, so the running blend must keep its linear second.
        brain.DefaultBlend = BlendDefinition.CutBlend;

        Assert.True(brain.IsBlending);
        CameraBlend blend = brain.ActiveBlend!;
        Assert.Same(start, blend.From);
        Assert.Same(end, blend.To);
        Assert.Equal(1f, blend.Duration);
        // The update that starts the blend shows it at time 0, still at the old camera.
        Assert.Equal(Vector3.Zero, brain.Transform.Position);

        for (int i = 0; i < 30; i++)
            brain.ManualUpdate(Frame);
        // 30 updates of 1/60 s are half of the linear second, so X is half-way from 0 to 10.
        Assert.Equal(0.5f, blend.Time, 4);
        Assert.Equal(5f, brain.Transform.Position.X, 3);

        for (int i = 0; i < 30; i++)
            brain.ManualUpdate(Frame);
        Assert.False(brain.IsBlending);
        Assert.Equal(10f, brain.Transform.Position.X, 4);
    }

    [Fact]
    public void Activating_then_setting_a_cut_switches_at_once()
    {
        MakeCamera("Start", 10, Vector3.Zero);
        VirtualCamera end = MakeCamera("End", 5, new Vector3(10f, 0f, 0f));
        brain.DefaultBlend = new BlendDefinition(BlendStyle.EaseInOut, 2f);
        brain.ManualUpdate(Frame);

        end.Priority = 20;
        // The style is still EaseInOut, but a duration of 0 acts as a cut. It is set after the
        // priority and still counts, because the brain reads both only in the update.
        brain.DefaultBlend = new BlendDefinition(BlendStyle.EaseInOut, 0f);
        brain.ManualUpdate(Frame);

        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10f, 0f, 0f), brain.Transform.Position);
    }

    [Fact]
    public void A_switch_mid_blend_starts_from_what_is_on_screen_and_lens_blends_too()
    {
        VirtualCamera a = MakeCamera("A", 10, Vector3.Zero);
        VirtualCamera b = MakeCamera("B", 5, new Vector3(10f, 0f, 0f));
        VirtualCamera c = MakeCamera("C", 5, new Vector3(10f, 0f, 0f));
        // B keeps the default lens. The expected values further down start at 40 and gain 20 over
        // the full blend, so that default is 60 degrees.
        a.Lens = LensSettings.Default with { FieldOfView = 40f };
        c.Lens = LensSettings.Default with { FieldOfView = 80f };
        brain.DefaultBlend = new BlendDefinition(BlendStyle.Linear, 1f);
        brain.ManualUpdate(Frame);

        b.Priority = 20;
        brain.ManualUpdate(Frame);
        for (int i = 0; i < 30; i++)
            brain.ManualUpdate(Frame);
        Assert.Equal(5f, brain.Transform.Position.X, 3);

        // The old blend advances one more frame, then the new one starts from that picture.
        c.Priority = 30;
        brain.ManualUpdate(Frame);
        // The new blend starts from the mixed picture, which belongs to no single camera, so From
        // is null.
        Assert.Null(brain.ActiveBlend!.From);
        // 30 updates plus the one that switches give 31/60 of the way. B and C share a position,
        // so X alone could not show the second blend's end; the lens does.
        Assert.Equal(10f * 31f / 60f, brain.Transform.Position.X, 3);
        Assert.Equal(40f + 20f * 31f / 60f, brain.OutputCamera!.FieldOfView, 3);

        for (int i = 0; i < 60; i++)
            brain.ManualUpdate(Frame);
        Assert.Equal(80f, brain.OutputCamera!.FieldOfView, 3);
    }

    [Fact]
    public void The_stage_updates_only_enabled_brains()
    {
        MakeCamera("Only", 10, new Vector3(1f, 2f, 3f));
        brain.Enabled = false;
        // This brain has no Camera beside it and its transform is still driven.
        var other = new GameObject("Other").AddComponent<CameraBrain>();

        new CameraBrainStage().Run();

        Assert.Equal(new Vector3(1f, 2f, 3f), other.Transform.Position);
        Assert.Equal(Vector3.Zero, brain.Transform.Position);
    }

    /// <summary>
    /// The position is set before the component is added, and the order of calls decides which
    /// camera counts as enabled last.
    /// </summary>
    private static VirtualCamera MakeCamera(string name, int priority, Vector3 position)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        VirtualCamera camera = obj.AddComponent<VirtualCamera>();
        camera.Priority = priority;
        return camera;
    }
}
