namespace CrashCourse.Game;

/// <summary>The car's stock variant of a part: it shows for every level in <see cref="level_list"/> and never glows.</summary>
public sealed class DefaultCarPartInfo : CarPartInfo
{
    public List<int> level_list = new();

    public override bool EqualPart(int level) => level_list.Contains(level);

    public override void StartHightLight()
    {
    }
}
