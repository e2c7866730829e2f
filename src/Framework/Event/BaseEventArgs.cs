using CrashCourse.Framework.ReferencePool;

namespace CrashCourse.Framework.Event;

/// <summary>The base of pooled event arguments: each class reports its event id and clears its payload when pooled.</summary>
public abstract class BaseEventArgs : EventArgs, IReference
{
    /// <summary>The id of the event this argument class belongs to.</summary>
    public abstract int Id { get; }

    public abstract void Clear();
}
