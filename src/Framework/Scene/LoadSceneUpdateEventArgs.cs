/*
 * Carries the progress of one scene load in an instance taken from ReferencePool, which Create
 * fills and Clear resets on release.
 */
using CrashCourse.Framework.Event;
using Pool = CrashCourse.Framework.ReferencePool.ReferencePool;

namespace CrashCourse.Framework.Scene;

/// <summary>Progress of a scene load, 0 to 1; the success notice follows on a later frame.</summary>
public sealed class LoadSceneUpdateEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkEventId.LoadSceneUpdate;

    public override int Id => EventId;

    public string SceneAssetName { get; private set; } = "";

    /// <summary>
    /// SceneLoader sends 0.5 once the file is read, then 1 just before the success notice; if
    /// building the scene throws, 0.5 is the last value sent.
    /// </summary>
    public float Progress { get; private set; }

    public object? UserData { get; private set; }

    public static LoadSceneUpdateEventArgs Create(string sceneAssetName, float progress, object? userData)
    {
        var args = Pool.Acquire<LoadSceneUpdateEventArgs>();
        args.SceneAssetName = sceneAssetName;
        args.Progress = progress;
        args.UserData = userData;
        return args;
    }

    public override void Clear()
    {
        SceneAssetName = "";
        Progress = 0f;
        UserData = null;
    }
}
