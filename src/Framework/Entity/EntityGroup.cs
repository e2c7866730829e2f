using CrashCourse.Engine.Core;

namespace CrashCourse.Framework.Entity;

/// <summary>
/// A named set of entities with a pool of hidden instances for reuse. Its root object lives in the launch scene, so
/// unloading a course never destroys a pooled entity. Times are unscaled seconds: every
/// <see cref="AutoReleaseInterval"/> a release pass destroys the pooled instances unused for more than
/// <see cref="ExpireTime"/>; at most <see cref="Capacity"/> hidden instances are kept, a hide beyond that destroys
/// the instance.
/// </summary>
public sealed class EntityGroup
{
    private readonly List<PooledInstance> pool = new();
    private GameObject? root;
    private double nextReleaseTime;

    internal EntityGroup(string name, float autoReleaseInterval, int capacity, float expireTime, int priority, double now)
    {
        Name = name;
        AutoReleaseInterval = autoReleaseInterval;
        Capacity = capacity;
        ExpireTime = expireTime;
        Priority = priority;
        nextReleaseTime = now + autoReleaseInterval;
        EnsureRoot();
    }

    public string Name { get; }

    /// <summary>Unscaled seconds between release passes.</summary>
    public float AutoReleaseInterval { get; }

    /// <summary>The most hidden instances kept for reuse.</summary>
    public int Capacity { get; }

    /// <summary>Unscaled seconds a pooled instance may stay unused before a release pass destroys it.</summary>
    public float ExpireTime { get; }

    /// <summary>Entities of groups with a higher priority are updated first.</summary>
    public int Priority { get; }

    /// <summary>Shown entities of this group.</summary>
    public int EntityCount { get; internal set; }

    /// <summary>Hidden instances waiting for reuse.</summary>
    public int PooledCount => pool.Count;

    /// <summary>The group's root object, "Entity Group - &lt;name&gt;" in the launch scene; made again if it was destroyed.</summary>
    public Transform Root => EnsureRoot().Transform;

    /// <summary>Takes a pooled instance of <paramref name="entityAssetName"/> out of the pool; none when there is none.</summary>
    internal Entity? TakePooled(string entityAssetName)
    {
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            var entity = pool[i].Entity;
            // A destroyed instance waits for the release pass, which also gives its template back.
            if (entity.Handle.Exists() && entity.EntityAssetName == entityAssetName)
            {
                pool.RemoveAt(i);
                return entity;
            }
        }
        return null;
    }

    /// <summary>Keeps a hidden instance for reuse; false when the pool is full or the instance is gone (the caller destroys it).</summary>
    internal bool TryPool(Entity entity, double now)
    {
        if (pool.Count >= Capacity || !entity.Handle.Exists())
            return false;
        pool.Add(new PooledInstance(entity, now));
        return true;
    }

    /// <summary>When a release pass is due, moves the instances unused for more than the expiry into <paramref name="released"/>.</summary>
    internal void Release(double now, List<Entity> released)
    {
        if (now < nextReleaseTime)
            return;
        nextReleaseTime = now + AutoReleaseInterval;
        int kept = 0;
        for (int i = 0; i < pool.Count; i++)
        {
            var pooled = pool[i];
            if (now - pooled.HiddenAt > ExpireTime || !pooled.Entity.Handle.Exists())
                released.Add(pooled.Entity);
            else
                pool[kept++] = pooled;
        }
        pool.RemoveRange(kept, pool.Count - kept);
    }

    /// <summary>Empties the pool into <paramref name="released"/> and destroys the root.</summary>
    internal void Clear(List<Entity> released)
    {
        for (int i = 0; i < pool.Count; i++)
            released.Add(pool[i].Entity);
        pool.Clear();
        if (root.Exists())
            EngineObject.Destroy(root);
        root = null;
    }

    private GameObject EnsureRoot()
    {
        if (!root.Exists())
            root = new GameObject("Entity Group - " + Name, SceneManager.LaunchScene);
        return root!;
    }

    private readonly record struct PooledInstance(Entity Entity, double HiddenAt);
}
