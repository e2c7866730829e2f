using CrashCourse.Engine.Core;

namespace CrashCourse.Framework.ReferencePool;

/// <summary>
/// Free lists of reusable objects, one per concrete type. Main thread only. After a type has been warmed up,
/// acquiring and releasing allocate nothing.
/// </summary>
public static class ReferencePool
{
    private static readonly Dictionary<Type, ReferenceCollection> Collections = new();

    static ReferencePool()
    {
        StaticResets.Register(nameof(ReferencePool), ClearAll);
    }

    /// <summary>Takes a pooled <typeparamref name="T"/>, or a new one when none is free. The caller owns it until it releases it.</summary>
    public static T Acquire<T>() where T : class, IReference, new()
    {
        var collection = GetCollection(typeof(T));
        return collection.TryTake() as T ?? new T();
    }

    /// <summary>Takes a pooled object of <paramref name="referenceType"/>, or a new one made by its parameterless constructor.</summary>
    public static IReference Acquire(Type referenceType)
    {
        ArgumentNullException.ThrowIfNull(referenceType);
        if (Collections.TryGetValue(referenceType, out var collection) && collection.TryTake() is { } pooled)
            return pooled;
        CheckType(referenceType);
        return (IReference)Activator.CreateInstance(referenceType)!;
    }

    /// <summary>
    /// Clears <paramref name="reference"/> and keeps it for reuse; the caller must not touch it afterwards. A release
    /// of an object that is already in the pool is refused and logged, so it is never handed out twice.
    /// </summary>
    public static void Release(IReference? reference)
    {
        if (reference is null)
        {
            Log.Error("ReferencePool.Release was given no object; nothing was pooled.");
            return;
        }

        var type = reference.GetType();
        var collection = GetCollection(type);
        if (collection.Contains(reference))
        {
            Log.Error($"ReferencePool: an object of type {type.FullName} was released twice; the second release was refused.");
            return;
        }

        try
        {
            reference.Clear();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"ReferencePool: Clear of {type.FullName} threw; the object was dropped instead of pooled");
            return;
        }

        collection.Put(reference);
    }

    /// <summary>How many objects of <paramref name="referenceType"/> are waiting in the pool.</summary>
    public static int GetUnusedCount(Type referenceType) =>
        Collections.TryGetValue(referenceType, out var collection) ? collection.Count : 0;

    /// <summary>Forgets every pooled object of every type.</summary>
    public static void ClearAll()
    {
        foreach (var collection in Collections.Values)
            collection.Clear();
        Collections.Clear();
    }

    private static ReferenceCollection GetCollection(Type type)
    {
        if (!Collections.TryGetValue(type, out var collection))
        {
            collection = new ReferenceCollection();
            Collections.Add(type, collection);
        }
        return collection;
    }

    private static void CheckType(Type referenceType)
    {
        if (!referenceType.IsClass || referenceType.IsAbstract)
            throw new ArgumentException($"Reference type {referenceType.FullName} must be a non-abstract class.", nameof(referenceType));
        if (!typeof(IReference).IsAssignableFrom(referenceType))
            throw new ArgumentException($"Reference type {referenceType.FullName} does not implement IReference.", nameof(referenceType));
        if (referenceType.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"Reference type {referenceType.FullName} has no parameterless constructor.", nameof(referenceType));
    }

    private sealed class ReferenceCollection
    {
        private readonly Stack<IReference> free = new();
        private readonly HashSet<IReference> members = new(ReferenceEqualityComparer.Instance);

        public int Count => free.Count;

        public bool Contains(IReference reference) => members.Contains(reference);

        public IReference? TryTake()
        {
            if (!free.TryPop(out var reference))
                return null;
            members.Remove(reference);
            return reference;
        }

        public void Put(IReference reference)
        {
            free.Push(reference);
            members.Add(reference);
        }

        public void Clear()
        {
            free.Clear();
            members.Clear();
        }
    }
}
