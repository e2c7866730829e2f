namespace CrashCourse.Game;

/// <summary>The kind of a car part. The lower-case names are the text that reports carry and order tables name.</summary>
public enum PartType
{
    wheel = 0,
    engine = 1,
    turbo = 2,
    none = 3,
}
