namespace CrashCourse.Framework.ReferencePool;

/// <summary>An object that can be kept in the <see cref="ReferencePool"/> and reused.</summary>
public interface IReference
{
    /// <summary>Resets the object's state; called by the pool when the object is released.</summary>
    void Clear();
}
