using Xunit;

namespace CrashCourse.Engine.Tests;

/// <summary>Tests that touch the engine's statics (clocks, log, scenes, hosts) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HostCollection
{
    public const string Name = "Host";
}
