namespace CrashCourse.Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>Triggers are hit like any collider (the default).</summary>
    Collide,

    /// <summary>Triggers are skipped.</summary>
    Ignore,
}
