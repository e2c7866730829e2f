using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Framework.Event;
using CrashCourse.Framework.Resource;

namespace CrashCourse.Framework.Entity;

/// <summary>
/// Shows and hides entities and drives their logic: <see cref="Update"/> each framework update for every shown
/// entity (groups of higher priority first, then in show order), and the late-update and fixed-step queues for the
/// entities that asked to be in them. Two kinds of show: the synchronous one, with an instance the caller made, and
/// the asynchronous one by asset path into an <see cref="EntityGroup"/>, which loads the template through the
/// <see cref="ResourceManager"/>, reuses or builds the instance in a later frame's framework update and then fires
/// <see cref="ShowEntitySuccessEventArgs"/> or <see cref="ShowEntityFailureEventArgs"/> on the event hub. Main
/// thread only.
/// </summary>
public sealed class EntityManager
{
    private readonly Dictionary<int, Entity> entities = new();
    private readonly List<Entity> shownEntities = new();
    private readonly List<Entity> lateUpdateEntityList = new();
    private readonly List<Entity> fixedUpdateEntityList = new();
    private readonly List<Entity> walkBuffer = new();
    private readonly Dictionary<string, EntityGroup> groups = new(StringComparer.Ordinal);
    private readonly List<EntityGroup> groupList = new();
    private readonly Dictionary<int, ShowRequest> loadingEntities = new();
    private readonly List<ShowRequest> refusedShows = new();
    private readonly List<Entity> releaseBuffer = new();
    private readonly ResourceManager? resources;
    private readonly EventHub? eventHub;
    private readonly LoadAssetCallbacks templateCallbacks;
    private double poolClock;
    private bool walking;

    /// <summary>A manager for synchronous shows only.</summary>
    public EntityManager()
        : this(null, null)
    {
    }

    /// <summary>A manager that loads templates through <paramref name="resources"/> and reports on <paramref name="eventHub"/>.</summary>
    public EntityManager(ResourceManager? resources, EventHub? eventHub)
    {
        this.resources = resources;
        this.eventHub = eventHub;
        templateCallbacks = new LoadAssetCallbacks(OnTemplateLoaded, OnTemplateFailed);
    }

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
        if (loadingEntities.TryGetValue(entityId, out var loading))
            throw new InvalidOperationException($"Entity id {entityId} is loading ('{loading.EntityAssetName}'); cannot show '{entityAssetName}' under it.");

        var entity = Entity.ForInstance(instanceRoot, entityAssetName, out bool isNewInstance);
        if (entity.IsShown)
            throw new InvalidOperationException($"The instance '{instanceRoot.Name}' of '{entityAssetName}' is already shown as entity {entity.Id}.");

        ShowInstance(entity, isNewInstance, entityId, entityAssetName, groupName, userData);
        return entity;
    }

    /// <summary>
    /// Shows an instance of the template <paramref name="entityAssetName"/> in the group <paramref name="entityGroupName"/>
    /// as entity <paramref name="entityId"/>. Nothing happens inside this call: in the framework update of a later
    /// frame a hidden instance from the group's pool is shown again (its logic's <c>OnShow</c> only), or the loaded
    /// template is built under the group's root (<c>OnInit</c>, then <c>OnShow</c>), and
    /// <see cref="ShowEntitySuccessEventArgs"/> is fired with <paramref name="userData"/>. Any failure (no such
    /// group, the id in use, the template missing or broken) fires <see cref="ShowEntityFailureEventArgs"/>, is
    /// logged and is shown on the error overlay. <paramref name="priority"/> orders the template loads.
    /// </summary>
    public void ShowEntity(int entityId, string entityAssetName, string entityGroupName, int priority, object? userData)
    {
        ArgumentException.ThrowIfNullOrEmpty(entityAssetName);
        ArgumentNullException.ThrowIfNull(entityGroupName);
        var loader = resources ?? throw new InvalidOperationException(
            $"Entity '{entityAssetName}' cannot be loaded: this entity manager has no resource manager.");

        var request = new ShowRequest(entityId, entityAssetName, entityGroupName, userData, Time.FrameCount, Time.UnscaledTime);
        if (entities.TryGetValue(entityId, out var shown))
            request.Refusal = $"entity id {entityId} is already shown ('{shown.EntityAssetName}')";
        else if (loadingEntities.TryGetValue(entityId, out var loading))
            request.Refusal = $"entity id {entityId} is already loading ('{loading.EntityAssetName}')";
        else if (!groups.ContainsKey(entityGroupName))
            request.Refusal = $"there is no entity group '{entityGroupName}'";
        if (request.Refusal is not null)
        {
            refusedShows.Add(request);
            return;
        }

        loadingEntities.Add(entityId, request);
        loader.LoadAsset(entityAssetName, loader.AssetSource.EntityTemplateType, priority, templateCallbacks, request);
    }

    /// <summary>Whether entity <paramref name="entityId"/> was asked for and is not shown (nor abandoned) yet.</summary>
    public bool IsLoadingEntity(int entityId) => loadingEntities.ContainsKey(entityId);

    /// <summary>
    /// Adds a group. Times are unscaled seconds: a release pass runs every <paramref name="autoReleaseInterval"/>
    /// and destroys the pooled instances unused for more than <paramref name="expireTime"/>; at most
    /// <paramref name="capacity"/> hidden instances are kept. The group's root object is made now, in the launch
    /// scene. False (and nothing changes) when a group of that name exists.
    /// </summary>
    public bool AddEntityGroup(string entityGroupName, float autoReleaseInterval, int capacity, float expireTime, int priority)
    {
        ArgumentException.ThrowIfNullOrEmpty(entityGroupName);
        if (!(autoReleaseInterval >= 0f))
            throw new ArgumentOutOfRangeException(nameof(autoReleaseInterval), autoReleaseInterval, $"Entity group '{entityGroupName}' needs a release interval of 0 s or more.");
        if (!(expireTime >= 0f))
            throw new ArgumentOutOfRangeException(nameof(expireTime), expireTime, $"Entity group '{entityGroupName}' needs an expiry of 0 s or more.");
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        if (groups.ContainsKey(entityGroupName))
            return false;
        var group = new EntityGroup(entityGroupName, autoReleaseInterval, capacity, expireTime, priority, poolClock);
        groups.Add(entityGroupName, group);
        groupList.Add(group);
        return true;
    }

    public bool HasEntityGroup(string entityGroupName) => entityGroupName is not null && groups.ContainsKey(entityGroupName);

    public EntityGroup? GetEntityGroup(string entityGroupName) =>
        entityGroupName is not null && groups.TryGetValue(entityGroupName, out var group) ? group : null;

    public int EntityGroupCount => groupList.Count;

    /// <summary>
    /// Hides entity <paramref name="entityId"/> inside this call (its logic's <c>OnHide</c>, then <c>OnRecycle</c>).
    /// An instance the manager made goes back to its group's pool, deactivated, or is destroyed when the pool is
    /// full. An id still loading is abandoned instead: its template is given back on arrival and nothing is shown
    /// or reported. An unknown id logs a warning.
    /// </summary>
    public void HideEntity(int entityId, object? userData = null)
    {
        if (loadingEntities.Remove(entityId, out var request))
        {
            request.Abandoned = true;
            return;
        }
        if (!entities.TryGetValue(entityId, out var entity))
        {
            Log.Warning($"HideEntity: no shown entity has id {entityId}.");
            return;
        }
        Hide(entity, false, userData);
        entity.OnRecycle();
        if (entity.PoolGroup is { } group && !group.TryPool(entity, poolClock))
            DestroyInstance(entity);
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

    /// <summary>
    /// Hides every shown entity (in show order, <c>isShutdown</c> true), empties both queues, abandons the loads in
    /// progress and destroys the pooled instances and the group roots.
    /// </summary>
    public void Shutdown()
    {
        while (shownEntities.Count > 0)
            Hide(shownEntities[0], true, null);
        lateUpdateEntityList.Clear();
        fixedUpdateEntityList.Clear();
        foreach (var request in loadingEntities.Values)
            request.Abandoned = true;
        loadingEntities.Clear();
        refusedShows.Clear();
        for (int i = 0; i < groupList.Count; i++)
            groupList[i].Clear(releaseBuffer);
        DestroyReleased();
        groups.Clear();
        groupList.Clear();
    }

    /// <summary>
    /// The framework's load step, before event delivery: reports the refused shows of earlier frames and runs the
    /// groups' release passes on the unscaled clock.
    /// </summary>
    internal void UpdateLoads(float realElapseSeconds)
    {
        poolClock += realElapseSeconds;
        if (refusedShows.Count > 0)
            ReportRefusedShows(Time.FrameCount);
        for (int i = 0; i < groupList.Count; i++)
            groupList[i].Release(poolClock, releaseBuffer);
        if (releaseBuffer.Count > 0)
            DestroyReleased();
    }

    private void ShowInstance(Entity entity, bool isNewInstance, int entityId, string entityAssetName, string groupName, object? userData)
    {
        var group = GetEntityGroup(groupName);
        entity.Assign(entityId, entityAssetName, groupName);
        entity.IsShown = true;
        entity.UpdatePriority = group?.Priority ?? 0;
        entities.Add(entityId, entity);
        int index = shownEntities.Count;
        while (index > 0 && shownEntities[index - 1].UpdatePriority < entity.UpdatePriority)
            index--;
        shownEntities.Insert(index, entity);
        if (group is not null)
            group.EntityCount++;
        if (isNewInstance)
            entity.OnInit(userData);
        entity.OnShow(userData);
    }

    private void Hide(Entity entity, bool isShutdown, object? userData)
    {
        entities.Remove(entity.Id);
        shownEntities.Remove(entity);
        entity.IsShown = false;
        if (GetEntityGroup(entity.EntityGroup) is { } group)
            group.EntityCount--;
        entity.OnHide(isShutdown, userData);
    }

    private void OnTemplateLoaded(string entityAssetName, object template, float duration, object? userData)
    {
        if (userData is not ShowRequest request || request.Abandoned || resources is null)
        {
            resources?.UnloadAsset(template);
            return;
        }
        loadingEntities.Remove(request.EntityId);
        if (GetEntityGroup(request.EntityGroupName) is not { } group)
        {
            resources.UnloadAsset(template);
            Fail(request, $"the entity group '{request.EntityGroupName}' is gone");
            return;
        }

        var entity = group.TakePooled(request.EntityAssetName);
        if (entity is not null)
        {
            // The pooled instance already holds a reference to its template.
            resources.UnloadAsset(template);
            ShowInstance(entity, false, request.EntityId, request.EntityAssetName, request.EntityGroupName, request.UserData);
        }
        else
        {
            if (!TemplateInstancer.TryInstantiate<EntityLogicBase>(resources, template, group.Root, "entity logic", out GameObject instanceRoot, out string reason))
            {
                Fail(request, reason);
                return;
            }
            entity = Entity.ForInstance(instanceRoot, request.EntityAssetName, out _);
            entity.PoolGroup = group;
            entity.Template = template;
            ShowInstance(entity, true, request.EntityId, request.EntityAssetName, request.EntityGroupName, request.UserData);
        }

        float sinceRequest = (float)(Time.UnscaledTime - request.StartTime);
        eventHub?.Fire(this, ShowEntitySuccessEventArgs.Create(entity, sinceRequest, request.UserData));
    }

    private void OnTemplateFailed(string entityAssetName, LoadResourceStatus status, string errorMessage, object? userData)
    {
        if (userData is not ShowRequest request || request.Abandoned)
            return;
        loadingEntities.Remove(request.EntityId);
        Fail(request, errorMessage);
    }

    private void ReportRefusedShows(long frame)
    {
        int kept = 0;
        for (int i = 0; i < refusedShows.Count; i++)
        {
            var request = refusedShows[i];
            if (request.RequestFrame < frame)
                Fail(request, request.Refusal!);
            else
                refusedShows[kept++] = request;
        }
        refusedShows.RemoveRange(kept, refusedShows.Count - kept);
    }

    private void Fail(ShowRequest request, string reason)
    {
        string line = $"Could not show entity '{request.EntityAssetName}': {reason}";
        Log.Error(line);
        ErrorOverlay.Show(line);
        eventHub?.Fire(this, ShowEntityFailureEventArgs.Create(request.EntityId, request.EntityAssetName, request.EntityGroupName, reason, request.UserData));
    }

    private void DestroyReleased()
    {
        for (int i = 0; i < releaseBuffer.Count; i++)
            DestroyInstance(releaseBuffer[i]);
        releaseBuffer.Clear();
    }

    private void DestroyInstance(Entity entity)
    {
        EngineObject.Destroy(entity.Handle);
        if (entity.Template is { } template)
            resources?.UnloadAsset(template);
        entity.Template = null;
        entity.PoolGroup = null;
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

    private sealed class ShowRequest(int entityId, string entityAssetName, string entityGroupName, object? userData, long requestFrame, double startTime)
    {
        public int EntityId { get; } = entityId;

        public string EntityAssetName { get; } = entityAssetName;

        public string EntityGroupName { get; } = entityGroupName;

        public object? UserData { get; } = userData;

        public long RequestFrame { get; } = requestFrame;

        public double StartTime { get; } = startTime;

        /// <summary>Why the show was refused at the request; reported on a later frame.</summary>
        public string? Refusal { get; set; }

        /// <summary>Hidden while loading: the template is given back on arrival.</summary>
        public bool Abandoned { get; set; }
    }
}
