namespace CrashCourse.Game;

/// <summary>A component that knows its host's class: <see cref="SpecificEntity"/> is the owner as a <typeparamref name="T"/>.</summary>
public abstract class SpecificEntityComponentBase<T> : EntityComponentBase
    where T : EntityLogic
{
    private T? specificEntity;

    /// <summary>The owner as a <typeparamref name="T"/>; none without an owner or when the owner is of another class. Cached until the detach.</summary>
    public T? SpecificEntity
    {
        get
        {
            if (ownerEntity is null)
                return null;
            return specificEntity ??= ownerEntity as T;
        }
    }

    protected internal override void OnComponentDetach()
    {
        base.OnComponentDetach();
        specificEntity = null;
    }
}
