using Pool = CrashCourse.Framework.ReferencePool.ReferencePool;

namespace CrashCourse.Game;

/// <summary>
/// An entity's private event channel for its components. Firing delivers at once to the handlers of the event's
/// id in subscription order; an id without handlers is fine. A handler added or removed during a delivery takes
/// effect from the next fire. Main thread only.
/// </summary>
public sealed class EntityComponentEventChannel
{
    // Delegates are immutable, so a delivery walks the handler set that was current when it started.
    private readonly Dictionary<int, EventHandler<ComponentInnerEventArgs>> handlers = new();

    /// <summary>Adds <paramref name="handler"/> for <paramref name="eventId"/>; the same delegate twice on one id throws.</summary>
    public void Subscribe(int eventId, EventHandler<ComponentInnerEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (handlers.TryGetValue(eventId, out var current))
        {
            if (Contains(current, handler))
                throw new InvalidOperationException($"Handler {Describe(handler)} is already subscribed to component event {eventId}.");
            handlers[eventId] = current + handler;
        }
        else
        {
            handlers.Add(eventId, handler);
        }
    }

    /// <summary>Removes <paramref name="handler"/> from <paramref name="eventId"/>; throws when it is not subscribed.</summary>
    public void Unsubscribe(int eventId, EventHandler<ComponentInnerEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!handlers.TryGetValue(eventId, out var current) || !Contains(current, handler))
            throw new InvalidOperationException($"Handler {Describe(handler)} is not subscribed to component event {eventId}.");
        var rest = current - handler;
        if (rest is null)
            handlers.Remove(eventId);
        else
            handlers[eventId] = rest;
    }

    /// <summary>Whether <paramref name="handler"/> is subscribed to <paramref name="eventId"/>.</summary>
    public bool Check(int eventId, EventHandler<ComponentInnerEventArgs>? handler) =>
        handler is not null && handlers.TryGetValue(eventId, out var current) && Contains(current, handler);

    /// <summary>
    /// Delivers <paramref name="e"/> now to the handlers of its id. The channel owns <paramref name="e"/> from this
    /// call on and returns it to the reference pool after delivery, also when a handler throws (the throw goes on to
    /// the caller; later handlers miss the event).
    /// </summary>
    public void Fire(object? sender, ComponentInnerEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        try
        {
            if (handlers.TryGetValue(e.Id, out var current))
                current(sender, e);
        }
        finally
        {
            Pool.Release(e);
        }
    }

    /// <summary>Drops every handler.</summary>
    public void Clear() => handlers.Clear();

    private static bool Contains(EventHandler<ComponentInnerEventArgs> current, EventHandler<ComponentInnerEventArgs> handler)
    {
        if (current.HasSingleTarget)
            return current.Equals(handler);
        foreach (var single in Delegate.EnumerateInvocationList(current))
        {
            if (single.Equals(handler))
                return true;
        }
        return false;
    }

    private static string Describe(Delegate handler)
    {
        var method = handler.Method;
        return method.DeclaringType is { } type ? $"{type.Name}.{method.Name}" : method.Name;
    }
}
