namespace CrashCourse.Game;

/// <summary>The update order of entity components, ascending: lower priorities run first and are detached first.</summary>
public static class EntityComponentPriority
{
    public const int Common = 100;

    public const int CarVelocityLimit = 110;

    public const int CarPartsReset = 120;
}
