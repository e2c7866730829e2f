namespace CrashCourse.Engine.Core;

/// <summary>
/// Sets where a behaviour class runs in the Update, LateUpdate and FixedUpdate passes: lower orders first, then
/// behaviours of equal order in the order they were enabled. Classes without it run at order 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class UpdateOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
