using Xunit;

namespace CrashCourse.Playtests;

/// <summary>Tests that run a host or touch the game's statics run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HostCollection
{
    public const string Name = "Host";
}
