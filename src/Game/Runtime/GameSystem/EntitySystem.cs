using CrashCourse.Framework;
using CrashCourse.Framework.Entity;

namespace CrashCourse.Game;

/// <summary>
/// Shows and hides entities by asset path in a named entity group through the framework's entity manager. Each
/// show carries its own pooled <see cref="ShowEntityCallbacks"/> as the framework's user data, so concurrent shows
/// never see each other's callbacks; notices whose user data is not such a record are ignored. Ids count up from 1
/// and are never reused. Reached through <see cref="EntityUtility"/>.
/// </summary>
public sealed class EntitySystem : SystemBase
{
    /// <summary>The load priority of every show.</summary>
    private const int ShowPriority = 1;

    private readonly EventHub eventHub;
    private readonly EventHandler<GameEventArgs> onShowEntitySuccess;
    private readonly EventHandler<GameEventArgs> onShowEntityFailure;

    /// <summary>The last entity id handed out.</summary>
    private int entityId;

    /// <summary>Subscribes to the framework's show notices now; throws when there is no framework object.</summary>
    public EntitySystem()
    {
        available = true;
        eventHub = FrameworkEntry.Event ?? throw new GameLogicException(
            "EntitySystem needs the framework's event hub: there is no FrameworkEntry in the launch scene.");
        onShowEntitySuccess = OnShowEntitySuccess;
        onShowEntityFailure = OnShowEntityFailure;
        eventHub.Subscribe(ShowEntitySuccessEventArgs.EventId, onShowEntitySuccess);
        eventHub.Subscribe(ShowEntityFailureEventArgs.EventId, onShowEntityFailure);
    }

    public override int ID => SystemID.EntitySystem;

    public override void OnRemove()
    {
        available = false;
        Unsubscribe(ShowEntitySuccessEventArgs.EventId, onShowEntitySuccess);
        Unsubscribe(ShowEntityFailureEventArgs.EventId, onShowEntityFailure);
    }

    /// <summary>
    /// Asks the framework to show the entity "Assets/Game/Entity/" + <paramref name="entityAssetPath"/> in the group
    /// <paramref name="groupName"/> and returns its new id. <paramref name="onShowComplete"/> runs with the shown
    /// entity in the framework update of a later frame; a failed show calls nothing.
    /// </summary>
    public int ShowEntity(string entityAssetPath, string groupName, Action<Entity>? onShowComplete)
    {
        var manager = FrameworkEntry.Entity ?? throw new GameLogicException(
            $"Entity '{entityAssetPath}' cannot be shown: there is no FrameworkEntry in the launch scene.");
        var callbacks = ReferencePool.Acquire<ShowEntityCallbacks>();
        callbacks.onShowComplete = onShowComplete;
        int id = ++entityId;
        try
        {
            manager.ShowEntity(id, AssetPathUtility.GetEntityAssetPath(entityAssetPath), groupName, ShowPriority, callbacks);
        }
        catch
        {
            ReferencePool.Release(callbacks);
            throw;
        }
        callbacks.entityId = id;
        return id;
    }

    /// <summary>Whether the framework is still loading entity <paramref name="id"/>.</summary>
    public bool IsEntityLoading(int id) => FrameworkEntry.Entity?.IsLoadingEntity(id) ?? false;

    public void HideEntity(Entity entity) => FrameworkEntry.Entity?.HideEntity(entity);

    /// <summary>Hides entity <paramref name="id"/>, or abandons its load; nothing for ids of 0 or less.</summary>
    public void HideEntity(int id)
    {
        if (id > 0)
            FrameworkEntry.Entity?.HideEntity(id);
    }

    private void Unsubscribe(int eventId, EventHandler<GameEventArgs> handler)
    {
        eventHub.TryUnsubscribe(eventId, handler);
    }

    private void OnShowEntitySuccess(object? sender, GameEventArgs e)
    {
        if (e is not ShowEntitySuccessEventArgs args || args.UserData is not ShowEntityCallbacks callbacks)
            return;
        try
        {
            callbacks.onShowComplete?.Invoke(args.Entity);
        }
        finally
        {
            ReferencePool.Release(callbacks);
        }
    }

    private void OnShowEntityFailure(object? sender, GameEventArgs e)
    {
        if (e is not ShowEntityFailureEventArgs args || args.UserData is not ShowEntityCallbacks callbacks)
            return;
        try
        {
            callbacks.onShowFailure?.Invoke();
        }
        finally
        {
            ReferencePool.Release(callbacks);
        }
    }

    /// <summary>The callbacks of one show, pooled; returned to the pool after its success or failure notice.</summary>
    public sealed class ShowEntityCallbacks : IReference
    {
        public int entityId = -1;
        public Action<Entity>? onShowComplete;
        public Action? onShowFailure;

        public void Clear()
        {
            onShowComplete = null;
            onShowFailure = null;
            entityId = -1;
        }
    }
}
