using CrashCourse.Framework.Entity;

namespace CrashCourse.Game;

/// <summary>Shows and hides entities through the registered <see cref="EntitySystem"/>; without one, shows do nothing.</summary>
public static class EntityUtility
{
    private static EntitySystem? System => SystemEntry.GetSystem(SystemID.EntitySystem) as EntitySystem;

    /// <summary>Shows "Assets/Game/Entity/" + <paramref name="entityAssetPath"/> in the group; the entity id, or -1 without an <see cref="EntitySystem"/>.</summary>
    public static int ShowEntity(string entityAssetPath, string groupName, Action<Entity>? onShowComplete) =>
        System?.ShowEntity(entityAssetPath, groupName, onShowComplete) ?? -1;

    /// <summary>
    /// Shows the entity and completes, on the frame loop, with it. Never completes without an
    /// <see cref="EntitySystem"/> or when the show fails (the failure is logged and shown on screen).
    /// </summary>
    public static Task<Entity> ShowEntityAsync(string entityAssetPath, string groupName)
    {
        var source = new TaskCompletionSource<Entity>();
        ShowEntity(entityAssetPath, groupName, entity => ResourceUtility.CompleteOnFrameLoop(() => source.TrySetResult(entity)));
        return source.Task;
    }

    public static void HideEntity(Entity entity) => System?.HideEntity(entity);

    /// <summary>Hides entity <paramref name="entityId"/> (or abandons its load); nothing for ids of 0 or less.</summary>
    public static void HideEntity(int entityId) => System?.HideEntity(entityId);

    /// <summary>Abandons the show <paramref name="entityId"/> when it is still loading; nothing otherwise.</summary>
    public static void TryStopEntityLoading(int entityId)
    {
        var system = System;
        if (system is not null && system.IsEntityLoading(entityId))
            system.HideEntity(entityId);
    }
}
