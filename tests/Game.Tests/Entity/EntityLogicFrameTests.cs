using CrashCourse.Engine.Hosting;
using CrashCourse.Framework;

namespace CrashCourse.Game.Tests.Entity;

/// <summary>The host inside the real frame loop: fixed steps, then the framework update, then the late queue.</summary>
[Collection(HostCollection.Name)]
public sealed class EntityLogicFrameTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly HeadlessHost host;

    public EntityLogicFrameTests()
    {
        StaticResets.ResetAll();
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void A_component_added_before_a_frame_gets_its_fixed_and_frame_hooks_from_the_next_frame()
    {
        new GameObject("Framework").AddComponent<FrameworkEntry>();
        var car = new GameObject("Car").AddComponent<TestEntityLogic>();
        FrameworkEntry.Entity!.ShowEntity(1, car.GameObject, "Entity/Car", "Car", 0, null);
        var calls = new List<string>();
        car.AddComponent(new ProbeComponent("Stick", calls, EntityComponentID.CarStickOnRoad, needFixed: true, needLate: true));

        calls.Clear();
        host.RunFrame();
        // The host step that takes it in also enters the late queue, which runs later in the same frame.
        Assert.Equal(["Stick.Late"], calls);
        calls.Clear();
        host.RunFrame();

        Assert.Equal(["Stick.Fixed", "Stick.Update", "Stick.Late", "Stick.Late"], calls);
        Assert.True(log.Lines.Count == 0, string.Join("\n", log.Lines));
    }
}
