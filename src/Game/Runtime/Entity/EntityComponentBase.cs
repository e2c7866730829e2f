using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// A behaviour piece hosted by an <see cref="EntityLogic"/>. Attach and detach hooks run inside the host's add and
/// remove calls; the frame hooks run from the host step after the one that took the component in, in ascending
/// <see cref="Priority"/>. A removed component is not reused: attach a new instance.
/// </summary>
public abstract class EntityComponentBase
{
    /// <summary>The host while attached; none before the attach and after the detach.</summary>
    public EntityLogic? ownerEntity { get; set; }

    /// <summary>True from the attach hook to the detach hook; the host gives frame hooks only to available components.</summary>
    public bool Available { get; private set; }

    /// <summary>The component's <see cref="EntityComponentID"/>; an entity holds one component per id.</summary>
    public abstract int ID { get; }

    /// <summary>Update order within the entity, ascending; equal priorities run in attach order. Read when the component set changes.</summary>
    public virtual int Priority => EntityComponentPriority.Common;

    /// <summary>Whether the component wants <see cref="OnEntityLateUpdate"/> from the late-update queue; read when the component set changes.</summary>
    public virtual bool NeedLateUpdate => false;

    /// <summary>Whether the component wants <see cref="OnEntityFixedUpdate"/> each physics step; read when the component set changes.</summary>
    public virtual bool NeedFixedUpdate => false;

    /// <summary>Orders equal priorities by attach; set by the host.</summary>
    internal long AttachSequence { get; set; }

    /// <summary>Inside the host's add call, with the owner already set. Overrides call the base first.</summary>
    protected internal virtual void OnComponentAttach() => Available = true;

    /// <summary>Inside the host's remove call or hide, while the owner is still set; the host clears it afterwards.</summary>
    protected internal virtual void OnComponentDetach() => Available = false;

    /// <summary>Each host step, with the frame's scaled and unscaled seconds.</summary>
    protected internal virtual void OnEntityUpdate(float elapseSeconds, float realElapseSeconds)
    {
    }

    /// <summary>
    /// Twice a frame when <see cref="NeedLateUpdate"/> is true: in the host step after every component's update,
    /// and from the late-update queue; otherwise only the first. Scaled and unscaled frame seconds.
    /// </summary>
    protected internal virtual void OnEntityLateUpdate(float elapseSeconds, float realElapseSeconds)
    {
    }

    /// <summary>Each physics step while <see cref="NeedFixedUpdate"/> is true, with the scaled and unscaled fixed step.</summary>
    protected internal virtual void OnEntityFixedUpdate(float elapseSeconds, float realElapseSeconds)
    {
    }

    /// <summary>Subscribes <paramref name="handler"/> to the game event <paramref name="eventId"/>; nothing without an event hub.</summary>
    protected static void Listen(int eventId, EventHandler<GameEventArgs> handler) => FrameworkEntry.Event?.Subscribe(eventId, handler);

    /// <summary>Unsubscribes <paramref name="handler"/> from <paramref name="eventId"/> when it is subscribed; nothing without an event hub.</summary>
    protected static void StopListening(int eventId, EventHandler<GameEventArgs> handler)
    {
        FrameworkEntry.Event?.TryUnsubscribe(eventId, handler);
    }

    /// <summary>Binds the component to its host; the host calls it.</summary>
    public void SetEntityLogic(EntityLogic? e) => ownerEntity = e;

    /// <summary>Asks the owner to remove this component; without an owner it only logs a warning.</summary>
    public void RemoveSelf()
    {
        var owner = ownerEntity;
        if (owner is null)
        {
            Log.Warning($"RemoveSelf of component {GetType().Name} (id {ID}) was ignored: it is not attached to an entity.");
            return;
        }
        owner.RemoveComponent(ID);
    }
}
