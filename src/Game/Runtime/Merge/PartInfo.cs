namespace CrashCourse.Game;

/// <summary>A part's identity: its type and level, compared by value. Level 0 is a car's default part, −1 no level.</summary>
public struct PartInfo : IEquatable<PartInfo>
{
    public PartType type;
    public int level;

    public PartInfo(PartType type, int level)
    {
        this.type = type;
        this.level = level;
    }

    public PartInfo(PartType type)
        : this(type, -1)
    {
    }

    /// <summary>Same type and same level.</summary>
    public readonly bool IsEqualed(PartInfo partInfo) => type == partInfo.type && level == partInfo.level;

    /// <summary>Same type, and this level lower than that of <paramref name="partInfo"/>.</summary>
    public readonly bool IsSmaller(PartInfo partInfo) => type == partInfo.type && level < partInfo.level;

    /// <summary>Whether this level is the current course's highest level of the type (<see cref="MergeUtility.GetCurrentMapMaxPart"/>).</summary>
    public readonly bool isMaxLevel() => level == MergeUtility.GetCurrentMapMaxPart(type);

    public readonly bool Equals(PartInfo other) => IsEqualed(other);

    public override readonly bool Equals(object? obj) => obj is PartInfo other && IsEqualed(other);

    public override readonly int GetHashCode() => HashCode.Combine((int)type, level);

    public static bool operator ==(PartInfo left, PartInfo right) => left.IsEqualed(right);

    public static bool operator !=(PartInfo left, PartInfo right) => !left.IsEqualed(right);

    public override readonly string ToString() => type + " " + level.ToString(CultureInfo.InvariantCulture);
}
