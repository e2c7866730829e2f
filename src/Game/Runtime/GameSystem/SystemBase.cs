namespace CrashCourse.Game;

/// <summary>
/// A game system: a long-lived service registered with <see cref="SystemEntry"/> under its <see cref="ID"/>.
/// Ticked once a frame while <see cref="Available"/>; a removed system is never reused.
/// </summary>
public abstract class SystemBase
{
    /// <summary>True from construction until the tear-down; overrides of <see cref="OnRemove"/> clear it too.</summary>
    protected bool available = true;

    public bool Available => available;

    /// <summary>The system's <see cref="SystemID"/> value.</summary>
    public abstract int ID { get; }

    /// <summary>Per-frame tick with the frame's scaled seconds.</summary>
    public virtual void OnUpdate(float deltaTime)
    {
    }

    /// <summary>Set-up, run inside <see cref="SystemEntry.AddSystem"/>.</summary>
    public virtual void OnAdd()
    {
    }

    /// <summary>Tear-down, run inside <see cref="SystemEntry.RemoveSystem(int)"/>; may run more than once.</summary>
    public virtual void OnRemove()
    {
        available = false;
    }

    public void RemoveSelf() => SystemEntry.RemoveSystem(ID);
}
