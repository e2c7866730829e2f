namespace CrashCourse.Game;

/// <summary>
/// A pool of reusable objects driven by callbacks: the pool only keeps the objects, the callbacks create, show, hide
/// and destroy them. Free objects are reused last released first. Main thread only.
/// </summary>
public sealed class SimpleObjectPool<T>
    where T : class
{
    private readonly List<T> freeObjectList;
    private readonly HashSet<T> obtainedObjectSet;
    private readonly Func<T>? onInstantiate;
    private readonly Action<T>? onGet;
    private readonly Action<T>? onRelease;
    private readonly Action<T>? onDispose;

    public SimpleObjectPool(Func<T>? onInstantiate, Action<T>? onGet, Action<T>? onRelease, Action<T>? onDispose)
    {
        freeObjectList = new List<T>();
        obtainedObjectSet = new HashSet<T>(ReferenceEqualityComparer.Instance);
        this.onInstantiate = onInstantiate;
        this.onGet = onGet;
        this.onRelease = onRelease;
        this.onDispose = onDispose;
    }

    /// <summary>Objects ready for reuse.</summary>
    public int FreeCount => freeObjectList.Count;

    /// <summary>Objects handed out and not yet released.</summary>
    public int ObtainedCount => obtainedObjectSet.Count;

    /// <summary>The most recently released free object, else a new one from the instantiate callback.</summary>
    public T Spawn()
    {
        if (freeObjectList.Count > 0)
        {
            int last = freeObjectList.Count - 1;
            T reused = freeObjectList[last];
            freeObjectList.RemoveAt(last);
            obtainedObjectSet.Add(reused);
            onGet?.Invoke(reused);
            return reused;
        }
        if (onInstantiate is null)
            throw new GameLogicException($"SimpleObjectPool<{typeof(T).Name}> is empty and has no instantiate callback.");
        T created = onInstantiate();
        onGet?.Invoke(created);
        obtainedObjectSet.Add(created);
        return created;
    }

    /// <summary>
    /// Takes back an object handed out by <see cref="Spawn"/>. An object that is not out (released twice, or from
    /// elsewhere) is refused with an error line, so it can never be handed out twice.
    /// </summary>
    public void Release(T o)
    {
        if (!obtainedObjectSet.Contains(o))
        {
            Log.Error($"SimpleObjectPool<{typeof(T).Name}>: release of {o} refused; it is not handed out by this pool (released twice?).");
            return;
        }
        onRelease?.Invoke(o);
        obtainedObjectSet.Remove(o);
        freeObjectList.Add(o);
    }

    /// <summary>Takes back every object that is out.</summary>
    public void ReleaseAllObtainedObjects()
    {
        foreach (T o in obtainedObjectSet)
        {
            onRelease?.Invoke(o);
            freeObjectList.Add(o);
        }
        obtainedObjectSet.Clear();
    }

    /// <summary>Hands every free and then every obtained object to the dispose callback and forgets them all; the pool stays usable.</summary>
    public void Dispose()
    {
        if (onDispose is not null)
        {
            for (int i = 0; i < freeObjectList.Count; i++)
                onDispose(freeObjectList[i]);
            foreach (T o in obtainedObjectSet)
                onDispose(o);
        }
        freeObjectList.Clear();
        obtainedObjectSet.Clear();
    }
}
