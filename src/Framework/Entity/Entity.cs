using CrashCourse.Engine.Core;

namespace CrashCourse.Framework.Entity;

/// <summary>
/// The framework's record of one entity instance: its id, asset, group and the logic on its root object. Forwards
/// the manager's calls to the logic inside a guard: a throw is logged and ends only that call.
/// </summary>
public sealed class Entity
{
    private Entity(GameObject handle, EntityLogicBase logic)
    {
        Handle = handle;
        Logic = logic;
    }

    /// <summary>The id of the current (or last) show; a pooled instance gets a new id on each show.</summary>
    public int Id { get; private set; }

    /// <summary>The asset path the instance was made from.</summary>
    public string EntityAssetName { get; private set; } = "";

    /// <summary>The name of the entity group it was shown in.</summary>
    public string EntityGroup { get; private set; } = "";

    /// <summary>The entity logic on the instance's root object.</summary>
    public EntityLogicBase Logic { get; }

    /// <summary>The instance's root object.</summary>
    public GameObject Handle { get; }

    /// <summary>True between the manager's show and hide of this instance.</summary>
    internal bool IsShown { get; set; }

    /// <summary>The group whose pool the instance returns to; none for an instance the caller made.</summary>
    internal EntityGroup? PoolGroup { get; set; }

    /// <summary>The template the manager made the instance from (one reference held while the instance lives).</summary>
    internal object? Template { get; set; }

    /// <summary>The priority of the entity's group when it was shown; higher is updated first.</summary>
    internal int UpdatePriority { get; set; }

    /// <summary>
    /// The entity object of <paramref name="instanceRoot"/>: the one its logic already has when the instance was
    /// shown before, else a new one. Throws when the root carries no entity logic.
    /// </summary>
    internal static Entity ForInstance(GameObject instanceRoot, string entityAssetName, out bool isNewInstance)
    {
        var logic = instanceRoot.GetComponent<EntityLogicBase>() ?? throw new ArgumentException(
            $"Entity asset '{entityAssetName}' has no entity logic on its root object '{instanceRoot.Name}'.",
            nameof(instanceRoot));
        isNewInstance = logic.Entity is null;
        if (logic.Entity is { } existing)
            return existing;

        var entity = new Entity(instanceRoot, logic);
        logic.BindEntity(entity);
        return entity;
    }

    internal void Assign(int id, string entityAssetName, string entityGroup)
    {
        Id = id;
        EntityAssetName = entityAssetName;
        EntityGroup = entityGroup;
    }

    internal void OnInit(object? userData)
    {
        try
        {
            Logic.OnInit(userData);
        }
        catch (Exception e)
        {
            Log.HookException(PathForLog(), nameof(OnInit), e);
        }
    }

    internal void OnRecycle()
    {
        try
        {
            Logic.OnRecycle();
        }
        catch (Exception e)
        {
            Log.HookException(PathForLog(), nameof(OnRecycle), e);
        }
    }

    internal void OnShow(object? userData)
    {
        try
        {
            Logic.OnShow(userData);
        }
        catch (Exception e)
        {
            Log.HookException(PathForLog(), nameof(OnShow), e);
        }
    }

    internal void OnHide(bool isShutdown, object? userData)
    {
        try
        {
            Logic.OnHide(isShutdown, userData);
        }
        catch (Exception e)
        {
            Log.HookException(PathForLog(), nameof(OnHide), e);
        }
    }

    internal void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        try
        {
            Logic.OnUpdate(elapseSeconds, realElapseSeconds);
        }
        catch (Exception e)
        {
            Log.HookException(PathForLog(), nameof(OnUpdate), e);
        }
    }

    internal void OnLateUpdate(float elapseSeconds, float realElapseSeconds)
    {
        try
        {
            Logic.OnLateUpdate(elapseSeconds, realElapseSeconds);
        }
        catch (Exception e)
        {
            Log.HookException(PathForLog(), nameof(OnLateUpdate), e);
        }
    }

    internal void OnFixedUpdate(float elapseSeconds, float realElapseSeconds)
    {
        try
        {
            Logic.OnFixedUpdate(elapseSeconds, realElapseSeconds);
        }
        catch (Exception e)
        {
            Log.HookException(PathForLog(), nameof(OnFixedUpdate), e);
        }
    }

    public override string ToString() => $"Entity {Id} '{EntityAssetName}'";

    private string PathForLog() => Handle.Path + " (" + Logic.GetType().Name + ", entity " + Id + ")";
}
