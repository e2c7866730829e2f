using CrashCourse.Engine.Core;

namespace CrashCourse.Framework.Entity;

/// <summary>
/// Shows and hides entities and drives their logic: <see cref="Update"/> each framework update for every shown
/// entity, and the late-update and fixed-step queues for the entities that asked to be in them. Shows are
/// synchronous: the instance is made by the caller. Main thread only.
/// </summary>
public sealed class EntityManager
{
    private readonly Dictionary<int, Entity> entities = new();
    private readonly List<Entity> shownEntities = new();
    private readonly List<Entity> lateUpdateEntityList = new();
    private readonly List<Entity> fixedUpdateEntityList = new();
    private readonly List<Entity> walkBuffer = new();
    private bool walking;

    /// <summary>Number of shown entities.</summary>
    public int EntityCount => shownEntities.Count;

    /// <summary>
    /// Shows <paramref name="instanceRoot"/> (an instance of <paramref name="entityAssetName"/> whose root carries an
    /// <see cref="EntityLogicBase"/>) as entity <paramref name="entityId"/>. A new instance gets its logic's
    /// <c>OnInit</c> first; every show calls <c>OnShow</c>, both with <paramref name="userData"/> and inside this call.
    /// <paramref name="priority"/> orders asynchronous loads; a synchronous show has nothing to order.
    /// </summary>
    public Entity ShowEntity(int entityId, GameObject instanceRoot, string entityAssetName, string groupName, int priority, object? userData)
    {
        ArgumentNullException.ThrowIfNull(instanceRoot);
        if (string.IsNullOrEmpty(entityAssetName))
            throw new ArgumentException($"Entity {entityId} needs an asset name.", nameof(entityAssetName));
        ArgumentNullException.ThrowIfNull(groupName);
        if (!instanceRoot.Exists())
            throw new ArgumentException($"The instance of entity asset '{entityAssetName}' was destroyed.", nameof(instanceRoot));
        if (entities.TryGetValue(entityId, out var shown))
            throw new InvalidOperationException($"Entity id {entityId} is already shown ('{shown.EntityAssetName}'); cannot show '{entityAssetName}' under it.");

        var entity = Entity.ForInstance(instanceRoot, entityAssetName, out bool isNewInstance);
        if (entity.IsShown)
            throw new InvalidOperationException($"The instance '{instanceRoot.Name}' of '{entityAssetName}' is already shown as entity {entity.Id}.");

        entity.Assign(entityId, entityAssetName, groupName);
        entity.IsShown = true;
        entities.Add(entityId, entity);
        shownEntities.Add(entity);
        if (isNewInstance)
            entity.OnInit(userData);
        entity.OnShow(userData);
        return entity;
    }

    /// <summary>Hides entity <paramref name="entityId"/> inside this call (its logic's <c>OnHide</c>, then <c>OnRecycle</c>). An unknown id logs a warning.</summary>
    public void HideEntity(int entityId, object? userData = null)
    {
        if (!entities.TryGetValue(entityId, out var entity))
        {
            Log.Warning($"HideEntity: no shown entity has id {entityId}.");
            return;
        }
        Hide(entity, false, userData);
        entity.OnRecycle();
    }

    /// <inheritdoc cref="HideEntity(int, object?)"/>
    public void HideEntity(Entity entity, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (!entity.IsShown)
        {
            Log.Warning($"HideEntity: {entity} is not shown.");
            return;
        }
        HideEntity(entity.Id, userData);
    }

    public bool HasEntity(int entityId) => entities.ContainsKey(entityId);

    public Entity? GetEntity(int entityId) => entities.TryGetValue(entityId, out var entity) ? entity : null;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the shown entities in show order.</summary>
    public void GetAllLoadedEntities(List<Entity> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(shownEntities);
    }

    /// <summary>
    /// Calls <c>OnUpdate</c> of every shown entity in show order, with the frame's scaled and unscaled seconds. An
    /// entity hidden during the walk is skipped; one shown during it is first updated next time.
    /// </summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (!BeginWalk(shownEntities))
            return;
        try
        {
            for (int i = 0; i < walkBuffer.Count; i++)
            {
                var entity = walkBuffer[i];
                if (entity.IsShown)
                    entity.OnUpdate(elapseSeconds, realElapseSeconds);
            }
        }
        finally
        {
            EndWalk();
        }
    }

    /// <summary>Appends the entity to the late-update queue (again, if it is already in it).</summary>
    public void SubscribeEntityToLateUpdateQueue(Entity entity) => lateUpdateEntityList.Add(entity ?? throw new ArgumentNullException(nameof(entity)));

    /// <inheritdoc cref="SubscribeEntityToLateUpdateQueue(Entity)"/>
    public void SubscribeEntityToLateUpdateQueue(EntityLogicBase logic) => SubscribeEntityToLateUpdateQueue(EntityOf(logic));

    /// <summary>Appends the entity to the fixed-step queue (again, if it is already in it).</summary>
    public void SubscribeEntityToFixedUpdateQueue(Entity entity) => fixedUpdateEntityList.Add(entity ?? throw new ArgumentNullException(nameof(entity)));

    /// <inheritdoc cref="SubscribeEntityToFixedUpdateQueue(Entity)"/>
    public void SubscribeEntityToFixedUpdateQueue(EntityLogicBase logic) => SubscribeEntityToFixedUpdateQueue(EntityOf(logic));

    /// <summary>Removes the first occurrence of the entity from the late-update queue; nothing when it is not in it.</summary>
    public void UnSubscribeEntityToLateUpdateQueue(Entity entity) => lateUpdateEntityList.Remove(entity);

    /// <inheritdoc cref="UnSubscribeEntityToLateUpdateQueue(Entity)"/>
    public void UnSubscribeEntityToLateUpdateQueue(EntityLogicBase logic) => UnSubscribeEntityToLateUpdateQueue(EntityOf(logic));

    /// <summary>Removes the first occurrence of the entity from the fixed-step queue; nothing when it is not in it.</summary>
    public void UnSubscribeEntityToFixedUpdateQueue(Entity entity) => fixedUpdateEntityList.Remove(entity);

    /// <inheritdoc cref="UnSubscribeEntityToFixedUpdateQueue(Entity)"/>
    public void UnSubscribeEntityToFixedUpdateQueue(EntityLogicBase logic) => UnSubscribeEntityToFixedUpdateQueue(EntityOf(logic));

    /// <summary>How many times the entity is in the late-update queue.</summary>
    public int CountInLateUpdateQueue(Entity entity) => CountIn(lateUpdateEntityList, entity);

    /// <summary>How many times the entity is in the fixed-step queue.</summary>
    public int CountInFixedUpdateQueue(Entity entity) => CountIn(fixedUpdateEntityList, entity);

    /// <summary>
    /// Calls <c>OnLateUpdate</c> of the entities in the late-update queue in queue order, with the frame's scaled
    /// and unscaled seconds. An entity taken out of the queue during the walk is skipped.
    /// </summary>
    public void LateUpdateQueue(float elapseSeconds, float realElapseSeconds)
    {
        if (!BeginWalk(lateUpdateEntityList))
            return;
        try
        {
            for (int i = 0; i < walkBuffer.Count; i++)
            {
                var entity = walkBuffer[i];
                if (lateUpdateEntityList.Contains(entity))
                    entity.OnLateUpdate(elapseSeconds, realElapseSeconds);
            }
        }
        finally
        {
            EndWalk();
        }
    }

    /// <summary>
    /// Calls <c>OnFixedUpdate</c> of the entities in the fixed-step queue in queue order, with the scaled and
    /// unscaled fixed step. An entity taken out of the queue during the walk is skipped.
    /// </summary>
    public void FixedUpdateQueue(float fixedElapseSeconds, float realFixedElapseSeconds)
    {
        if (!BeginWalk(fixedUpdateEntityList))
            return;
        try
        {
            for (int i = 0; i < walkBuffer.Count; i++)
            {
                var entity = walkBuffer[i];
                if (fixedUpdateEntityList.Contains(entity))
                    entity.OnFixedUpdate(fixedElapseSeconds, realFixedElapseSeconds);
            }
        }
        finally
        {
            EndWalk();
        }
    }

    /// <summary>Hides every shown entity (in show order, <c>isShutdown</c> true) and empties both queues.</summary>
    public void Shutdown()
    {
        while (shownEntities.Count > 0)
            Hide(shownEntities[0], true, null);
        lateUpdateEntityList.Clear();
        fixedUpdateEntityList.Clear();
    }

    private void Hide(Entity entity, bool isShutdown, object? userData)
    {
        entities.Remove(entity.Id);
        shownEntities.Remove(entity);
        entity.IsShown = false;
        entity.OnHide(isShutdown, userData);
    }

    private bool BeginWalk(List<Entity> source)
    {
        if (walking)
        {
            Log.Error("EntityManager: an entity update pass was started from inside another one; the nested pass was skipped.");
            return false;
        }
        walking = true;
        walkBuffer.Clear();
        for (int i = 0; i < source.Count; i++)
            walkBuffer.Add(source[i]);
        return true;
    }

    private void EndWalk()
    {
        walkBuffer.Clear();
        walking = false;
    }

    private static Entity EntityOf(EntityLogicBase logic)
    {
        ArgumentNullException.ThrowIfNull(logic);
        return logic.Entity ?? throw new InvalidOperationException(
            $"Entity logic {logic.GetType().Name} on '{logic.Name}' has no entity: it was never shown.");
    }

    private static int CountIn(List<Entity> list, Entity entity)
    {
        int count = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], entity))
                count++;
        }
        return count;
    }
}
