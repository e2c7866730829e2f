using CrashCourse.Framework;
using CrashCourse.Framework.Entity;

namespace CrashCourse.Game;

/// <summary>
/// The game's entity logic: hosts <see cref="EntityComponentBase"/> pieces (unless <see cref="NeedEntityComponent"/>
/// is false). Adds and removes run the component's attach or detach hook at once, but the set walked each frame
/// changes only at the end of the next host step (<see cref="OnUpdate"/>), so components may add and remove
/// components, themselves included, from inside their hooks. The entity sits in the entity manager's late-update and
/// fixed-step queues only while a component asks for them. Main thread only.
/// </summary>
public class EntityLogic : EntityLogicBase
{
    private bool lateUpdating;
    private bool fixedUpdating;
    private bool selfNeedFixedUpdate;
    private List<EntityComponentBase>? sortedComponentList;
    private Dictionary<int, EntityComponentBase>? componentsWaitToAttachDic;
    private Dictionary<int, EntityComponentBase>? componentsWaitToRemoveDic;
    private Dictionary<int, EntityComponentBase>? componentDic;
    private readonly EntityComponentEventChannel componentEventPool;

    // Needs are recomputed at the next host step even when no component came or went.
    private bool needsDirty;
    private long attachSequence;

    public EntityLogic()
    {
        componentEventPool = new EntityComponentEventChannel();
    }

    /// <summary>
    /// Whether the logic itself wants the fixed step without a component asking. A change takes effect at the next
    /// host step.
    /// </summary>
    public bool SelfNeedFixedUpdate
    {
        get => selfNeedFixedUpdate;
        set
        {
            if (selfNeedFixedUpdate == value)
                return;
            selfNeedFixedUpdate = value;
            needsDirty = true;
        }
    }

    /// <summary>Whether this logic hosts components; read at init and on every component call.</summary>
    public virtual bool NeedEntityComponent => true;

    /// <summary>True while the entity is in the entity manager's late-update queue.</summary>
    internal bool LateUpdating => lateUpdating;

    /// <summary>True while the entity is in the entity manager's fixed-step queue.</summary>
    internal bool FixedUpdating => fixedUpdating;

    /// <summary>The components walked each frame, in update order; none when the logic hosts no components.</summary>
    internal IReadOnlyList<EntityComponentBase>? SortedComponents => sortedComponentList;

    /// <summary>
    /// Attaches <paramref name="component"/>: binds it and runs its attach hook now; it gets frame hooks from the
    /// host step after the next one. Ignored while hidden or when the logic hosts no components. An id that is
    /// attached and not being removed is refused with a warning; an id already waiting to be attached throws.
    /// </summary>
    public void AddComponent(EntityComponentBase component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (!NeedEntityComponent || !Available || componentDic is null)
            return;

        int id = component.ID;
        if (componentsWaitToAttachDic!.TryGetValue(id, out var waiting))
            throw new GameLogicException($"Entity '{Name}' refused component {component.GetType().Name} under id {id}: {waiting.GetType().Name} is already waiting to be attached under that id.");
        if (componentDic.TryGetValue(id, out var attached) && !IsPendingRemoval(attached))
        {
            Log.Warning($"Entity '{Name}' ignored component {component.GetType().Name} under id {id}: {attached.GetType().Name} is already attached under that id.");
            return;
        }
        if (component.ownerEntity is { } owner)
            throw new GameLogicException($"Component {component.GetType().Name} (id {id}) cannot be added to entity '{Name}': it is still attached to entity '{owner.Name}'.");

        componentsWaitToAttachDic.Add(id, component);
        component.AttachSequence = ++attachSequence;
        component.SetEntityLogic(this);
        component.OnComponentAttach();
    }

    /// <summary>
    /// Detaches the component of <paramref name="componentID"/> now (its detach hook runs and its owner is cleared);
    /// an attached one leaves the walked set at the next host step. Ignored while hidden or when the logic hosts no
    /// components.
    /// </summary>
    public void RemoveComponent(int componentID)
    {
        if (!NeedEntityComponent || !Available || componentDic is null)
            return;

        // A replacement waiting behind a pending removal can still be taken back.
        if (componentsWaitToAttachDic!.Remove(componentID, out var waiting))
            Detach(waiting);

        if (componentsWaitToRemoveDic!.ContainsKey(componentID))
            return;
        if (componentDic.TryGetValue(componentID, out var attached))
        {
            componentsWaitToRemoveDic.Add(componentID, attached);
            Detach(attached);
        }
    }

    /// <inheritdoc cref="RemoveComponent(int)"/>
    public void RemoveComponent(EntityComponentBase component)
    {
        ArgumentNullException.ThrowIfNull(component);
        RemoveComponent(component.ID);
    }

    /// <summary>
    /// Whether a component of <paramref name="componentID"/> is attached (also while its removal is pending) or
    /// waiting to be attached.
    /// </summary>
    public bool ContainComponent(int componentID)
    {
        if (!NeedEntityComponent || componentDic is null)
            return false;
        if (componentDic.ContainsKey(componentID))
            return true;
        return componentsWaitToAttachDic!.TryGetValue(componentID, out var waiting) && waiting.Available;
    }

    /// <summary>
    /// The available component of <paramref name="componentID"/>: the attached one, else the one waiting to be
    /// attached; none otherwise (also while the attached one's removal is pending and nothing replaces it).
    /// </summary>
    public EntityComponentBase? GetComponent(int componentID)
    {
        if (!NeedEntityComponent || componentDic is null)
            return null;
        if (componentDic.TryGetValue(componentID, out var attached) && attached.Available)
            return attached;
        if (componentsWaitToAttachDic!.TryGetValue(componentID, out var waiting) && waiting.Available)
            return waiting;
        return null;
    }

    /// <summary>Subscribes to the entity's private component channel; the channel is emptied when the entity hides.</summary>
    public void SubscribeComponentInnerEvent(int eventId, EventHandler<ComponentInnerEventArgs> handler) =>
        componentEventPool.Subscribe(eventId, handler);

    public void UnSubscribeComponentInnerEvent(int eventId, EventHandler<ComponentInnerEventArgs> handler) =>
        componentEventPool.Unsubscribe(eventId, handler);

    /// <summary>Delivers <paramref name="e"/> now to the handlers of its id; the channel returns it to the reference pool afterwards.</summary>
    public void FireComponentInnerEvent(object? sender, ComponentInnerEventArgs e) => componentEventPool.Fire(sender, e);

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        if (!NeedEntityComponent)
            return;
        sortedComponentList = new List<EntityComponentBase>();
        componentsWaitToAttachDic = new Dictionary<int, EntityComponentBase>();
        componentsWaitToRemoveDic = new Dictionary<int, EntityComponentBase>();
        componentDic = new Dictionary<int, EntityComponentBase>();
    }

    /// <summary>
    /// The host step: every available component's update hook, then every available component's late hook, in
    /// update order; then the waiting removals and attachments are applied. A component that hides the entity ends
    /// the step at once; a hook that throws is logged and ends the step, which runs again next frame.
    /// </summary>
    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        var list = sortedComponentList;
        if (!NeedEntityComponent || list is null)
            return;

        EntityComponentBase? current = null;
        bool late = false;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (!Available)
                    return;
                current = list[i];
                if (current.Available)
                    current.OnEntityUpdate(elapseSeconds, realElapseSeconds);
            }
            late = true;
            for (int i = 0; i < list.Count; i++)
            {
                if (!Available)
                    return;
                current = list[i];
                if (current.Available)
                    current.OnEntityLateUpdate(elapseSeconds, realElapseSeconds);
            }
        }
        catch (Exception e)
        {
            LogHookException(current, late ? nameof(EntityComponentBase.OnEntityLateUpdate) : nameof(EntityComponentBase.OnEntityUpdate), e);
            return;
        }

        if (Available)
            ApplyPendingChanges(list);
    }

    /// <summary>From the late-update queue: the late hook of every available component that asks for it. A throw is logged and ends the pass.</summary>
    protected override void OnLateUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnLateUpdate(elapseSeconds, realElapseSeconds);
        RunQueuedPass(late: true, elapseSeconds, realElapseSeconds);
    }

    /// <summary>From the fixed-step queue: the fixed hook of every available component that asks for it. A throw is logged and ends the pass.</summary>
    protected override void OnFixedUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnFixedUpdate(elapseSeconds, realElapseSeconds);
        RunQueuedPass(late: false, elapseSeconds, realElapseSeconds);
    }

    private void RunQueuedPass(bool late, float elapseSeconds, float realElapseSeconds)
    {
        var list = sortedComponentList;
        if (list is null)
            return;
        EntityComponentBase? current = null;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                current = list[i];
                if (!current.Available)
                    continue;
                if (late && current.NeedLateUpdate)
                    current.OnEntityLateUpdate(elapseSeconds, realElapseSeconds);
                else if (!late && current.NeedFixedUpdate)
                    current.OnEntityFixedUpdate(elapseSeconds, realElapseSeconds);
            }
        }
        catch (Exception e)
        {
            LogHookException(current, late ? nameof(EntityComponentBase.OnEntityLateUpdate) : nameof(EntityComponentBase.OnEntityFixedUpdate), e);
        }
    }

    /// <summary>
    /// Hides the entity; unless the whole manager shuts down, detaches every component: the attached ones in update
    /// order (so the highest priority goes last), then the waiting ones. Leaves both queues in every case.
    /// </summary>
    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);

        if (NeedEntityComponent && !isShutdown && sortedComponentList is { } list)
        {
            var waitToRemove = componentsWaitToRemoveDic!;
            var waitToAttach = componentsWaitToAttachDic!;
            componentDic!.Clear();
            for (int i = 0; i < list.Count; i++)
            {
                var component = list[i];
                if (IsPendingRemoval(component))
                    continue;
                DetachForHide(component);
            }
            list.Clear();
            foreach (var pair in waitToAttach)
                DetachForHide(pair.Value);
            waitToAttach.Clear();
            waitToRemove.Clear();
            componentEventPool.Clear();
        }

        if (lateUpdating)
        {
            lateUpdating = false;
            FrameworkEntry.Entity?.UnSubscribeEntityToLateUpdateQueue(this);
        }
        if (fixedUpdating)
        {
            fixedUpdating = false;
            FrameworkEntry.Entity?.UnSubscribeEntityToFixedUpdateQueue(this);
        }
        // A later show recomputes the queues even if no component comes.
        needsDirty = true;
    }

    private void ApplyPendingChanges(List<EntityComponentBase> list)
    {
        var dic = componentDic!;
        var waitToRemove = componentsWaitToRemoveDic!;
        var waitToAttach = componentsWaitToAttachDic!;

        // Removals first, so a replacement added under a removed id in the same frame takes its place.
        bool removed = waitToRemove.Count > 0;
        if (removed)
        {
            foreach (var pair in waitToRemove)
            {
                dic.Remove(pair.Key);
                list.Remove(pair.Value);
            }
            waitToRemove.Clear();
        }

        bool attached = waitToAttach.Count > 0;
        if (attached)
        {
            foreach (var pair in waitToAttach)
            {
                dic.Add(pair.Key, pair.Value);
                InsertSorted(list, pair.Value);
            }
            waitToAttach.Clear();
        }

        if (!attached && !removed && !needsDirty)
            return;
        needsDirty = false;

        bool needLate = false;
        bool needFixed = selfNeedFixedUpdate;
        for (int i = 0; i < list.Count; i++)
        {
            var component = list[i];
            needLate |= component.NeedLateUpdate;
            needFixed |= component.NeedFixedUpdate;
        }

        var manager = FrameworkEntry.Entity;
        if (needLate != lateUpdating)
        {
            lateUpdating = needLate;
            if (manager is not null)
            {
                if (needLate)
                    manager.SubscribeEntityToLateUpdateQueue(this);
                else
                    manager.UnSubscribeEntityToLateUpdateQueue(this);
            }
        }
        if (needFixed != fixedUpdating)
        {
            fixedUpdating = needFixed;
            if (manager is not null)
            {
                if (needFixed)
                    manager.SubscribeEntityToFixedUpdateQueue(this);
                else
                    manager.UnSubscribeEntityToFixedUpdateQueue(this);
            }
        }
    }

    // Keeps the list ascending by (priority, attach order): equal priorities stay in attach order.
    private static void InsertSorted(List<EntityComponentBase> list, EntityComponentBase component)
    {
        int priority = component.Priority;
        long sequence = component.AttachSequence;
        int index = list.Count;
        while (index > 0)
        {
            var before = list[index - 1];
            int beforePriority = before.Priority;
            if (beforePriority < priority || (beforePriority == priority && before.AttachSequence < sequence))
                break;
            index--;
        }
        list.Insert(index, component);
    }

    private bool IsPendingRemoval(EntityComponentBase component) =>
        componentsWaitToRemoveDic!.TryGetValue(component.ID, out var pending) && ReferenceEquals(pending, component);

    private static void Detach(EntityComponentBase component)
    {
        try
        {
            component.OnComponentDetach();
        }
        finally
        {
            component.SetEntityLogic(null);
        }
    }

    // A hide must finish: a throwing detach hook is logged and the others still run.
    private void DetachForHide(EntityComponentBase component)
    {
        try
        {
            Detach(component);
        }
        catch (Exception e)
        {
            LogHookException(component, nameof(EntityComponentBase.OnComponentDetach), e);
        }
    }

    private void LogHookException(EntityComponentBase? component, string hook, Exception e)
    {
        string path = GameObject.IsDestroyed ? Name : GameObject.Path;
        Log.HookException(path + " (" + (component?.GetType().Name ?? GetType().Name) + ")", hook, e);
    }
}
