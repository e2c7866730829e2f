using CrashCourse.Framework.Event;
using Pool = CrashCourse.Framework.ReferencePool.ReferencePool;

namespace CrashCourse.Framework.Scene;

/// <summary>A scene finished loading; its objects exist and are active per their files.</summary>
public sealed class LoadSceneSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkEventId.LoadSceneSuccess;

    public override int Id => EventId;

    /// <summary>The scene's asset path as it was asked for.</summary>
    public string SceneAssetName { get; private set; } = "";

    /// <summary>Unscaled seconds from the request to the end of the load.</summary>
    public float Duration { get; private set; }

    public object? UserData { get; private set; }

    public static LoadSceneSuccessEventArgs Create(string sceneAssetName, float duration, object? userData)
    {
        var args = Pool.Acquire<LoadSceneSuccessEventArgs>();
        args.SceneAssetName = sceneAssetName;
        args.Duration = duration;
        args.UserData = userData;
        return args;
    }

    public override void Clear()
    {
        SceneAssetName = "";
        Duration = 0f;
        UserData = null;
    }
}
