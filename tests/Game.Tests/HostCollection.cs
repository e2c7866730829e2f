namespace CrashCourse.Game.Tests;

/// <summary>Tests that touch engine or game statics run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HostCollection
{
    public const string Name = "Host";
}
