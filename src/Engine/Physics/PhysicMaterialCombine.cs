namespace CrashCourse.Engine.Physics;

/// <summary>
/// How two colliders' friction or bounciness combine. When the two materials ask for different rules, the later
/// one in this list wins (Average &lt; Minimum &lt; Multiply &lt; Maximum).
/// </summary>
public enum PhysicMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}
