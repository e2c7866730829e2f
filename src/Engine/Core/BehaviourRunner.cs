/*
 * Schedules the engine hooks of behaviours. Behaviour calls OnEnabled and OnDisabled as its active
 * state flips, and these place it in StartQueue and in one HookList per overridden per-frame hook,
 * which the Run methods then walk. The lists skip a behaviour whose Start has not run, so
 * RunStarts has to precede the other passes for newly enabled behaviours to take part in them. The
 * collections are static and have no locking, so calls belong on one thread.
 */
namespace CrashCourse.Engine.Core;

/// <summary>
/// Keeps the enabled behaviours that override a per-frame hook, sorted by update order and then activation
/// order, and runs the Start, FixedUpdate, Update and LateUpdate passes. Behaviours enabled during a pass join
/// at the next pass; disabled ones leave at once (their slot is skipped and compacted later).
/// </summary>
internal static class BehaviourRunner
{
    private static readonly HookList UpdateList = new();
    private static readonly HookList LateUpdateList = new();
    private static readonly HookList FixedUpdateList = new();
    private static readonly List<Behaviour> StartQueue = new();
    private static long activationCounter;

    static BehaviourRunner()
    {
        StaticResets.Register(nameof(BehaviourRunner), Reset);
    }

    public static int UpdateCount => UpdateList.LiveCount;

    public static void OnEnabled(Behaviour behaviour)
    {
        // HookList does not read this number; its activation order comes from where Insert places
        // each entry.
        behaviour.ActivationSequence = ++activationCounter;
        BehaviourHooks hooks = behaviour.Hooks;
        // The flag stops a behaviour that is switched off and on again before RunStarts from being
        // queued twice, since OnDisabled leaves it in the queue.
        if (!behaviour.Started && !behaviour.QueuedForStart)
        {
            behaviour.QueuedForStart = true;
            StartQueue.Add(behaviour);
        }
        if (hooks.HasUpdate)
            UpdateList.Add(behaviour, hooks.Order);
        if (hooks.HasLateUpdate)
            LateUpdateList.Add(behaviour, hooks.Order);
        if (hooks.HasFixedUpdate)
            FixedUpdateList.Add(behaviour, hooks.Order);
    }

    public static void OnDisabled(Behaviour behaviour)
    {
        BehaviourHooks hooks = behaviour.Hooks;
        if (hooks.HasUpdate)
            UpdateList.Remove(behaviour);
        if (hooks.HasLateUpdate)
            LateUpdateList.Remove(behaviour);
        if (hooks.HasFixedUpdate)
            FixedUpdateList.Remove(behaviour);
    }

    /// <summary>Runs Start of every behaviour enabled since the last call, in activation order.</summary>
    public static void RunStarts()
    {
        // Behaviours enabled by a Start join this same pass.
        for (int i = 0; i < StartQueue.Count; i++)
        {
            Behaviour behaviour = StartQueue[i];
            // Cleared before the checks, so a behaviour skipped here because it is disabled can be
            // queued again by its next OnEnabled.
            behaviour.QueuedForStart = false;
            if (behaviour.Started || !behaviour.IsActiveAndEnabled || behaviour.IsDestroyed)
                continue;
            // Set before the call, so a Start that throws is not retried, and one that disables
            // and re-enables its own behaviour does not queue it again.
            behaviour.Started = true;
            behaviour.InvokeStart();
        }
        StartQueue.Clear();
    }

    public static void RunFixedUpdate() => FixedUpdateList.Run(static b => b.InvokeFixedUpdate());

    public static void RunUpdate() => UpdateList.Run(static b => b.InvokeUpdate());

    public static void RunLateUpdate() => LateUpdateList.Run(static b => b.InvokeLateUpdate());

    private static void Reset()
    {
        UpdateList.Clear();
        LateUpdateList.Clear();
        FixedUpdateList.Clear();
        StartQueue.Clear();
        activationCounter = 0;
    }

    private sealed class HookList
    {
        private readonly List<Entry> entries = new();
        private readonly List<Entry> pending = new();
        /// <summary>
        /// Number of slots in entries whose behaviour is null; Remove raises it and Merge sets it
        /// back to zero.
        /// </summary>
        private int holes;
        private bool running;

        /// <summary>
        /// With 5 slots, 2 of them holes, and 1 entry pending, this gives 4.
        /// </summary>
        public int LiveCount => entries.Count - holes + pending.Count;

        public void Add(Behaviour behaviour, int order)
        {
            // Inserting during a pass could shift entries past the loop index and run one of them
            // twice, so new ones wait in pending until the next Merge.
            if (running)
            {
                pending.Add(new Entry(behaviour, order));
                return;
            }
            Insert(new Entry(behaviour, order));
        }

        public void Remove(Behaviour behaviour)
        {
            // Covers a behaviour that was enabled and disabled again within one pass and so never
            // reached entries.
            for (int i = 0; i < pending.Count; i++)
            {
                if (pending[i].Behaviour == behaviour)
                {
                    pending.RemoveAt(i);
                    return;
                }
            }
            for (int i = 0; i < entries.Count; i++)
            {
                if (entries[i].Behaviour == behaviour)
                {
                    // The slot stays so that indexes do not move under a running loop, and it
                    // keeps its order so that the binary search in Insert still sees a sorted
                    // list.
                    entries[i] = new Entry(null, entries[i].Order);
                    holes++;
                    return;
                }
            }
        }

        public void Run(Action<Behaviour> invoke)
        {
            Merge();
            running = true;
            try
            {
                for (int i = 0; i < entries.Count; i++)
                {
                    Behaviour? behaviour = entries[i].Behaviour;
                    // A behaviour enabled after the last RunStarts is passed over here until its
                    // Start has been run.
                    if (behaviour is null || !behaviour.Started || !behaviour.IsActiveAndEnabled)
                        continue;
                    invoke(behaviour);
                }
            }
            finally
            {
                running = false;
            }
        }

        public void Clear()
        {
            entries.Clear();
            pending.Clear();
            holes = 0;
            running = false;
        }

        private void Merge()
        {
            if (holes > 0)
            {
                entries.RemoveAll(static e => e.Behaviour is null);
                holes = 0;
            }
            for (int i = 0; i < pending.Count; i++)
                Insert(pending[i]);
            pending.Clear();
        }

        private void Insert(Entry entry)
        {
            // After every entry of the same or a lower order: activation order within an order.
            int low = 0, high = entries.Count;
            // Finds the first slot with a higher order. Inserting order 0 into -10, 0, 0, 5: mid 2
            // holds 0, so low becomes 3; mid 3 holds 5, so high becomes 3, and the entry goes in
            // at index 3.
            while (low < high)
            {
                int mid = (low + high) >> 1;
                if (entries[mid].Order <= entry.Order)
                    low = mid + 1;
                else
                    high = mid;
            }
            entries.Insert(low, entry);
        }

        private readonly record struct Entry(Behaviour? Behaviour, int Order);
    }
}
