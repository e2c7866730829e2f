/*
 * Carries the scene name, error text and caller's user data of a failed unload as an event whose
 * instances come from the reference pool: Create takes one and fills it, Clear empties it for
 * another use.
 */
using CrashCourse.Framework.Event;
using Pool = CrashCourse.Framework.ReferencePool.ReferencePool;

namespace CrashCourse.Framework.Scene;

/// <summary>A scene could not be unloaded (it was not loaded, or is still loading).</summary>
public sealed class UnloadSceneFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkEventId.UnloadSceneFailure;

    public override int Id => EventId;

    public string SceneAssetName { get; private set; } = "";

    public string ErrorMessage { get; private set; } = "";

    public object? UserData { get; private set; }

    public static UnloadSceneFailureEventArgs Create(string sceneAssetName, string errorMessage, object? userData)
    {
        var args = Pool.Acquire<UnloadSceneFailureEventArgs>();
        args.SceneAssetName = sceneAssetName;
        args.ErrorMessage = errorMessage;
        args.UserData = userData;
        return args;
    }

    public override void Clear()
    {
        SceneAssetName = "";
        ErrorMessage = "";
        // Drops the reference, so an idle instance does not keep the caller's object alive.
        UserData = null;
    }
}
