using CrashCourse.Engine.Core;
using Pool = CrashCourse.Framework.ReferencePool.ReferencePool;

namespace CrashCourse.Framework.Event;

/// <summary>
/// Queued game events. <see cref="Fire"/> only queues; <see cref="Update"/> hands the queued events out in firing
/// order, each to the handlers subscribed to its id at that moment, in subscription order, and then returns the
/// argument object to the reference pool (listeners must not keep it). Main thread only.
/// </summary>
public sealed class EventHub
{
    /// <summary>Events delivered by one <see cref="Update"/> at most; the rest wait for the next one.</summary>
    public const int DefaultMaxEventsPerUpdate = 10_000;

    private readonly Dictionary<int, HandlerList> handlers = new();
    private readonly Queue<QueuedEvent> queue = new();
    private readonly List<HandlerList> dirtyLists = new();
    private bool updating;
    private bool delivering;
    private int generation;

    public EventHub(int maxEventsPerUpdate = DefaultMaxEventsPerUpdate)
    {
        if (maxEventsPerUpdate < 1)
            throw new ArgumentOutOfRangeException(nameof(maxEventsPerUpdate), maxEventsPerUpdate, "The per-update event cap must be at least 1.");
        MaxEventsPerUpdate = maxEventsPerUpdate;
    }

    public int MaxEventsPerUpdate { get; }

    /// <summary>Events fired and not yet delivered.</summary>
    public int QueuedCount => queue.Count;

    /// <summary>
    /// Adds <paramref name="handler"/> for event <paramref name="id"/>. The same delegate (same target and method)
    /// may be subscribed to an id once; a second subscription throws. A handler added during delivery receives
    /// only the events delivered after the one being handed out.
    /// </summary>
    public void Subscribe(int id, EventHandler<GameEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!handlers.TryGetValue(id, out var list))
        {
            list = new HandlerList();
            handlers.Add(id, list);
        }
        if (list.IndexOf(handler) >= 0)
            throw new InvalidOperationException($"Handler {Describe(handler)} is already subscribed to event {id}.");
        list.Add(handler);
    }

    /// <summary>
    /// Removes <paramref name="handler"/> from event <paramref name="id"/>; throws when it is not subscribed (use
    /// <see cref="Check"/> first when unsure). Takes effect at once, also for the event being delivered.
    /// </summary>
    public void Unsubscribe(int id, EventHandler<GameEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        int index = handlers.TryGetValue(id, out var list) ? list.IndexOf(handler) : -1;
        if (list is null || index < 0)
            throw new InvalidOperationException($"Handler {Describe(handler)} is not subscribed to event {id}.");

        if (delivering)
        {
            // The list may be walked right now: leave a hole and close it after this event.
            list.MarkRemoved(index);
            if (!list.Dirty)
            {
                list.Dirty = true;
                dirtyLists.Add(list);
            }
        }
        else
        {
            list.RemoveAt(index);
        }
    }

    /// <summary>Removes <paramref name="handler"/> from event <paramref name="id"/> when it is subscribed; false when it was not.</summary>
    public bool TryUnsubscribe(int id, EventHandler<GameEventArgs>? handler)
    {
        if (!Check(id, handler))
            return false;
        Unsubscribe(id, handler!);
        return true;
    }

    /// <summary>Whether <paramref name="handler"/> is subscribed to event <paramref name="id"/>.</summary>
    public bool Check(int id, EventHandler<GameEventArgs>? handler) =>
        handler is not null && handlers.TryGetValue(id, out var list) && list.IndexOf(handler) >= 0;

    /// <summary>How many handlers are subscribed to event <paramref name="id"/>.</summary>
    public int Count(int id) => handlers.TryGetValue(id, out var list) ? list.LiveCount : 0;

    /// <summary>
    /// Queues <paramref name="e"/> for the next <see cref="Update"/> (or the running one, after the events already
    /// queued). The hub owns <paramref name="e"/> from now on and releases it to the pool after delivery.
    /// </summary>
    public void Fire(object? sender, GameEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        queue.Enqueue(new QueuedEvent(e.Id, sender, e));
    }

    /// <summary>
    /// Delivers the queued events, including those fired by handlers during this call, up to
    /// <see cref="MaxEventsPerUpdate"/>. A handler that throws is logged; the others still run.
    /// </summary>
    public void Update()
    {
        if (updating)
        {
            Log.Error("EventHub.Update was called from inside an event handler; the nested call was ignored.");
            return;
        }

        updating = true;
        try
        {
            int delivered = 0;
            while (queue.Count > 0)
            {
                if (delivered == MaxEventsPerUpdate)
                {
                    Log.Error($"EventHub delivered {MaxEventsPerUpdate} events in one update; the {queue.Count} still queued wait for the next update (a handler may be firing events in a loop).");
                    break;
                }
                var item = queue.Dequeue();
                delivered++;
                Deliver(item);
            }
        }
        finally
        {
            updating = false;
            delivering = false;
        }
    }

    /// <summary>Drops every queued event (their arguments go back to the pool) and every handler.</summary>
    public void Shutdown()
    {
        generation++;
        while (queue.TryDequeue(out var item))
            Pool.Release(item.Args);
        foreach (var list in handlers.Values)
            list.Clear();
        handlers.Clear();
        dirtyLists.Clear();
    }

    private void Deliver(in QueuedEvent item)
    {
        if (handlers.TryGetValue(item.Id, out var list) && list.LiveCount > 0)
        {
            int startGeneration = generation;
            int count = list.Count;
            delivering = true;
            for (int i = 0; i < count && generation == startGeneration; i++)
            {
                var handler = list[i];
                if (handler is null)
                    continue;
                try
                {
                    handler(item.Sender, item.Args);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"Handler {Describe(handler)} of event {item.Id} threw");
                }
            }
            delivering = false;

            for (int i = 0; i < dirtyLists.Count; i++)
                dirtyLists[i].Compact();
            dirtyLists.Clear();
        }

        Pool.Release(item.Args);
    }

    private static string Describe(Delegate handler)
    {
        var method = handler.Method;
        return method.DeclaringType is { } type ? $"{type.Name}.{method.Name}" : method.Name;
    }

    private readonly record struct QueuedEvent(int Id, object? Sender, GameEventArgs Args);

    /// <summary>Handlers of one id in subscription order; removals during delivery leave holes until compacted.</summary>
    private sealed class HandlerList
    {
        private EventHandler<GameEventArgs>?[] items = new EventHandler<GameEventArgs>?[4];

        /// <summary>Slots in use, holes included.</summary>
        public int Count { get; private set; }

        public int LiveCount { get; private set; }

        public bool Dirty { get; set; }

        public EventHandler<GameEventArgs>? this[int index] => items[index];

        public int IndexOf(EventHandler<GameEventArgs> handler)
        {
            for (int i = 0; i < Count; i++)
            {
                if (items[i] is { } item && item.Equals(handler))
                    return i;
            }
            return -1;
        }

        public void Add(EventHandler<GameEventArgs> handler)
        {
            if (Count == items.Length)
                Array.Resize(ref items, items.Length * 2);
            items[Count++] = handler;
            LiveCount++;
        }

        public void RemoveAt(int index)
        {
            Array.Copy(items, index + 1, items, index, Count - index - 1);
            items[--Count] = null;
            LiveCount--;
        }

        public void MarkRemoved(int index)
        {
            items[index] = null;
            LiveCount--;
        }

        public void Compact()
        {
            int write = 0;
            for (int read = 0; read < Count; read++)
            {
                if (items[read] is { } item)
                    items[write++] = item;
            }
            Array.Clear(items, write, Count - write);
            Count = write;
            Dirty = false;
        }

        public void Clear()
        {
            Array.Clear(items, 0, Count);
            Count = 0;
            LiveCount = 0;
            Dirty = false;
        }
    }
}
