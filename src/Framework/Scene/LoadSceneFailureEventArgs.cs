/*
 * Carries a failed scene load from SceneLoader to the event hub. Create fills an instance taken
 * from ReferencePool, and releasing it runs Clear before it is stored, so a handler must not rely
 * on its values after release.
 */
using CrashCourse.Framework.Event;
using Pool = CrashCourse.Framework.ReferencePool.ReferencePool;

namespace CrashCourse.Framework.Scene;

/// <summary>A scene could not be loaded; nothing of it stays.</summary>
public sealed class LoadSceneFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkEventId.LoadSceneFailure;

    public override int Id => EventId;

    public string SceneAssetName { get; private set; } = "";

    /// <summary>Why, without the path.</summary>
    public string ErrorMessage { get; private set; } = "";

    public object? UserData { get; private set; }

    public static LoadSceneFailureEventArgs Create(string sceneAssetName, string errorMessage, object? userData)
    {
        var args = Pool.Acquire<LoadSceneFailureEventArgs>();
        args.SceneAssetName = sceneAssetName;
        args.ErrorMessage = errorMessage;
        args.UserData = userData;
        return args;
    }

    public override void Clear()
    {
        SceneAssetName = "";
        ErrorMessage = "";
        // Dropping the reference keeps an idle pooled instance from holding the caller's object
        // alive.
        UserData = null;
    }
}
