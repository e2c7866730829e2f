/*
 * Tests the camera rig inside the real frame loop of a HeadlessHost, where the cart, the virtual
 * cameras and the brain run in the loop's own order. A dolly cart pulls a chase camera along a
 * straight path, then a raised priority starts a blend to a fixed side camera at half time scale.
 */
using System.Numerics;
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using Xunit;

namespace CrashCourse.Engine.Tests.CameraRig;

[Collection(HostCollection.Name)]
public sealed class CameraRigFrameTests
{
    public CameraRigFrameTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    [Fact]
    public void In_the_frame_loop_the_brain_shows_this_frames_cart_pose_and_blends_on_scaled_time()
    {
        using var host = new HeadlessHost();
        // The brain is driven by the stage plugged in here; the test never calls ManualUpdate.
        host.Loop.CameraBrain = new CameraBrainStage();

        SmoothPath path = SmoothPathTests.MakePath(false, Vector3.Zero, new Vector3(0f, 0f, 100f));
        DollyCart cart = new GameObject("Cart").AddComponent<DollyCart>();
        cart.Path = path;
        cart.Speed = 6f;

        VirtualCamera chase = new GameObject("Chase").AddComponent<VirtualCamera>();
        chase.Body = new FollowOffsetBody { Offset = new Vector3(0f, 3f, -5f) };
        chase.Follow = cart.Transform;
        chase.Priority = 10;
        VirtualCamera side = new GameObject("Side").AddComponent<VirtualCamera>();
        side.Priority = 5;
        side.Transform.Position = new Vector3(20f, 0f, 0f);

        CameraBrain brain = new GameObject("Main Camera").AddComponent<CameraBrain>();
        brain.DefaultBlend = new BlendDefinition(BlendStyle.Linear, 1f);

        for (int i = 0; i < 60; i++)
            host.RunFrame();
        Assert.Equal(6f, cart.Transform.Position.Z, 3);
        // At speed 6 the cart moves 0.1 per frame, so exact equality holds only if the brain reads
        // the cart's pose from this same frame.
        Assert.Equal(cart.Transform.Position + new Vector3(0f, 3f, -5f), brain.Transform.Position);

        Time.TimeScale = 0.5f;
        side.Priority = 20;
        // This frame makes the switch and leaves the blend at time 0; counting starts with the
        // next one.
        host.RunFrame();
        for (int i = 0; i < 60; i++)
            host.RunFrame();
        Assert.True(brain.IsBlending);
        // At half scale 60 frames add 60 / 120 = 0.5 s, and the next 60 complete the one-second
        // blend.
        Assert.Equal(0.5f, brain.ActiveBlend!.Time, 3);
        for (int i = 0; i < 60; i++)
            host.RunFrame();
        Assert.False(brain.IsBlending);
        Assert.Equal(side.Transform.Position, brain.Transform.Position);
    }
}
