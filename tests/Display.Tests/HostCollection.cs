using Xunit;

namespace CrashCourse.Display.Tests;

/// <summary>
/// Every display test runs in this one collection, one at a time, with the display up: raylib holds one window
/// per process and touches the engine's statics.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HostCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Host";
}
