using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The registry of game systems, a behaviour on a launch-scene object. Set-up and tear-down run inside the add and
/// remove calls; the set of ticked systems changes only at the tick (removals first, then additions), so systems may
/// add and remove others from their own tick. Runs first among Update hooks. Main thread only.
/// </summary>
[UpdateOrder(-200)]
public sealed class SystemEntry : Behaviour
{
    private static SystemEntry? instance;

    private readonly Dictionary<int, SystemBase> systemDic = new();
    private readonly List<SystemBase> systemWaitToAddList = new();
    private readonly List<SystemBase> systemWaitToRemoveList = new();

    static SystemEntry()
    {
        StaticResets.Register(nameof(SystemEntry), () => instance = null);
    }

    /// <summary>
    /// Registers <paramref name="system"/>: its set-up runs now and it is findable now; it is ticked from the frame
    /// after the next tick. Refused when its id is registered and not being removed, or already waiting to be added.
    /// </summary>
    public static void AddSystem(SystemBase system)
    {
        ArgumentNullException.ThrowIfNull(system);
        SystemEntry entry = RequireInstance(nameof(AddSystem));
        int id = system.ID;
        if (entry.systemDic.TryGetValue(id, out SystemBase? registered) && !entry.IsWaitingToRemove(registered))
            throw new GameLogicException($"AddSystem: id {id} is already taken by {registered.GetType().Name}; {system.GetType().Name} was not added.");
        SystemBase? waiting = entry.FindWaitingToAdd(id);
        if (waiting is not null)
            throw new GameLogicException($"AddSystem: id {id} is already waiting to be added as {waiting.GetType().Name}; {system.GetType().Name} was not added.");
        entry.systemWaitToAddList.Add(system);
        system.OnAdd();
    }

    /// <summary>
    /// Removes the registered system under <paramref name="systemID"/>: its tear-down runs now, it is no longer
    /// ticked, and it stays findable until the next tick drops it. A system still waiting to be added is not found
    /// (it stays, with a warning).
    /// </summary>
    public static void RemoveSystem(int systemID)
    {
        SystemEntry entry = RequireInstance(nameof(RemoveSystem));
        if (entry.systemDic.TryGetValue(systemID, out SystemBase? system))
        {
            system.OnRemove();
            entry.systemWaitToRemoveList.Add(system);
            return;
        }
        SystemBase? waiting = entry.FindWaitingToAdd(systemID);
        if (waiting is not null)
            Log.Warning($"RemoveSystem: {waiting.GetType().Name} (id {systemID}) is still waiting to be added and stays registered.");
    }

    /// <summary>
    /// Tears <paramref name="system"/> down now and drops it at the next tick, but only if that very object is the
    /// one registered (or waiting) under its id then.
    /// </summary>
    public static void RemoveSystem(SystemBase system)
    {
        ArgumentNullException.ThrowIfNull(system);
        SystemEntry entry = RequireInstance(nameof(RemoveSystem));
        system.OnRemove();
        entry.systemWaitToRemoveList.Add(system);
    }

    /// <summary>The system under <paramref name="systemID"/>, also one still waiting to be added; none without a registry.</summary>
    public static SystemBase? GetSystem(int systemID)
    {
        SystemEntry? entry = instance;
        if (!entry.Exists())
            return null;
        if (entry.systemDic.TryGetValue(systemID, out SystemBase? system))
            return system;
        return entry.FindWaitingToAdd(systemID);
    }

    /// <summary>The system under <paramref name="systemID"/> as a <typeparamref name="T"/>; none when absent or of another class.</summary>
    public static T? GetSystem<T>(int systemID)
        where T : SystemBase => GetSystem(systemID) as T;

    /// <summary>Whether a system is registered or waiting to be added under <paramref name="systemID"/>.</summary>
    public static bool ContainSystem(int systemID)
    {
        SystemEntry entry = RequireInstance(nameof(ContainSystem));
        return entry.systemDic.ContainsKey(systemID) || entry.FindWaitingToAdd(systemID) is not null;
    }

    /// <summary>Ticks every available registered system, then applies the queued removals, then the queued additions.</summary>
    internal void Tick(float deltaTime)
    {
        foreach (SystemBase system in systemDic.Values)
        {
            if (!system.Available)
                continue;
            try
            {
                system.OnUpdate(deltaTime);
            }
            catch (Exception e)
            {
                Log.HookException(nameof(SystemEntry) + "/" + system.GetType().Name, nameof(SystemBase.OnUpdate), e);
            }
        }

        if (systemWaitToRemoveList.Count > 0)
        {
            for (int i = 0; i < systemWaitToRemoveList.Count; i++)
            {
                SystemBase removed = systemWaitToRemoveList[i];
                if (systemDic.TryGetValue(removed.ID, out SystemBase? registered) && ReferenceEquals(registered, removed))
                    systemDic.Remove(removed.ID);
                else
                    RemoveWaitingToAdd(removed);
            }
            systemWaitToRemoveList.Clear();
        }

        if (systemWaitToAddList.Count > 0)
        {
            for (int i = 0; i < systemWaitToAddList.Count; i++)
            {
                SystemBase added = systemWaitToAddList[i];
                if (!systemDic.TryAdd(added.ID, added))
                    Log.Error($"SystemEntry: {added.GetType().Name} not moved in; id {added.ID} is held by {systemDic[added.ID].GetType().Name}.");
            }
            systemWaitToAddList.Clear();
        }
    }

    protected override void Awake()
    {
        if (instance.Exists() && instance != this)
            Log.Warning($"SystemEntry on '{GameObject.Path}' replaces the one on '{instance.GameObject.Path}'.");
        instance = this;
    }

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>
    /// Tears down every registered and every waiting system (how the save is written at the end); the containers stay
    /// as they are. The forms close first, while the systems their close uses still run (the results form's count-up
    /// plays its sound as it closes).
    /// </summary>
    protected override void OnDisable()
    {
        FrameworkEntry.UI?.Shutdown();
        foreach (SystemBase system in systemDic.Values)
            TearDown(system);
        for (int i = 0; i < systemWaitToAddList.Count; i++)
            TearDown(systemWaitToAddList[i]);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    private static SystemEntry RequireInstance(string operation)
    {
        SystemEntry? entry = instance;
        if (!entry.Exists())
            throw new GameLogicException($"SystemEntry.{operation}: there is no SystemEntry in the launch scene (not created yet, or destroyed).");
        return entry;
    }

    private static void TearDown(SystemBase system)
    {
        try
        {
            system.OnRemove();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"SystemEntry: tear-down of {system.GetType().Name} (id {system.ID})");
        }
    }

    private bool IsWaitingToRemove(SystemBase system)
    {
        for (int i = 0; i < systemWaitToRemoveList.Count; i++)
        {
            if (ReferenceEquals(systemWaitToRemoveList[i], system))
                return true;
        }
        return false;
    }

    private SystemBase? FindWaitingToAdd(int systemID)
    {
        for (int i = 0; i < systemWaitToAddList.Count; i++)
        {
            if (systemWaitToAddList[i].ID == systemID)
                return systemWaitToAddList[i];
        }
        return null;
    }

    private void RemoveWaitingToAdd(SystemBase system)
    {
        for (int i = 0; i < systemWaitToAddList.Count; i++)
        {
            if (ReferenceEquals(systemWaitToAddList[i], system))
            {
                systemWaitToAddList.RemoveAt(i);
                return;
            }
        }
    }
}
