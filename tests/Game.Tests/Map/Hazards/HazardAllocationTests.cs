using CrashCourse.Engine.Hosting;
using CrashCourse.Framework;

namespace CrashCourse.Game.Tests.Map.Hazards;

/// <summary>Moving hazards cost no allocation per frame: their waits reuse one timer, their routines and queries keep no garbage.</summary>
[Collection(HostCollection.Name)]
public sealed class HazardAllocationTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly LogCapture log = new();

    public HazardAllocationTests()
    {
        StaticResets.ResetAll();
        host = new HeadlessHost(new HostOptions { LogToFile = false, Seed = 5 });
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void Frames_with_every_kind_of_hazard_moving_and_nothing_breaking_allocate_nothing()
    {
        new GameObject("GameFramework", SceneManager.LaunchScene).AddComponent<FrameworkEntry>();
        Scene scene = DeveloperScene.Load("Hazards");
        var roots = new List<GameObject>();
        scene.GetRootGameObjects(roots);
        HazardShowcase showcase = roots[0].GetComponentInChildren<HazardShowcase>()!;
        // Nothing hits or breaks: the failing rocket is taken out, and the measured second ends before the train
        // reaches the boulder.
        roots[0].Transform.Find("RocketFailing")!.GameObject.SetActive(false);
        showcase.ShowStation(1);
        for (int i = 0; i < 90; i++)
            host.RunFrame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
            host.RunFrame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var moving = new List<DynamicObject>();
        roots[0].GetComponentsInChildren(moving);
        moving.RemoveAll(h => !h.IsActiveAndEnabled);
        Assert.Equal(8, moving.Count);   // and the laser, which is no DynamicObject
        Assert.All(moving, h => Assert.True(h is RotateObject or RandomRotateObject || h.IsStartMovement, $"{h.GameObject.Path} has not started"));
    }
}
