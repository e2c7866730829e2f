/*
 * Reports a finished scene unload as a pooled event: Create acquires an instance and sets both
 * payload properties, and Clear puts them back to their initial values.
 */
using CrashCourse.Framework.Event;
using Pool = CrashCourse.Framework.ReferencePool.ReferencePool;

namespace CrashCourse.Framework.Scene;

/// <summary>A scene was unloaded: its objects are destroyed.</summary>
public sealed class UnloadSceneSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkEventId.UnloadSceneSuccess;

    public override int Id => EventId;

    public string SceneAssetName { get; private set; } = "";

    public object? UserData { get; private set; }

    public static UnloadSceneSuccessEventArgs Create(string sceneAssetName, object? userData)
    {
        var args = Pool.Acquire<UnloadSceneSuccessEventArgs>();
        // A reused instance keeps whatever is neither assigned here nor reset in Clear.
        args.SceneAssetName = sceneAssetName;
        args.UserData = userData;
        return args;
    }

    public override void Clear()
    {
        SceneAssetName = "";
        UserData = null;
    }
}
