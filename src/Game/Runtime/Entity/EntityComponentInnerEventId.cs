namespace CrashCourse.Game;

/// <summary>The ids of an entity's private event channel for its components.</summary>
public static class EntityComponentInnerEventId
{
    public const int OnCollide = 1;
}
