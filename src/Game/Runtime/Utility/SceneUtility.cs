namespace CrashCourse.Game;

/// <summary>Loads and unloads course scenes through the registered <see cref="SceneSystem"/>.</summary>
public static class SceneUtility
{
    /// <summary>
    /// Loads the scene <paramref name="sceneName"/> and completes, on the frame loop, once it is built;
    /// <paramref name="progress"/> hears 0 to 1 on the way. Never completes without a <see cref="SceneSystem"/> or
    /// when the load fails (the failure is logged and shown on screen).
    /// </summary>
    public static Task LoadSceneAsync(string sceneName, IProgress<float>? progress = null)
    {
        var source = new TaskCompletionSource();
        SceneSystem.Get()?.LoadScene(
            sceneName,
            () => ResourceUtility.CompleteOnFrameLoop(() => source.TrySetResult()),
            progress is null ? null : progress.Report);
        return source.Task;
    }

    /// <summary>Unloads the scene <paramref name="sceneName"/>; completes at once without a <see cref="SceneSystem"/>.</summary>
    public static Task UnloadSceneAsync(string sceneName) =>
        SceneSystem.Get() is { } system ? system.UnloadSceneAsync(sceneName) : Task.CompletedTask;

    public static void LoadScene(string sceneName, Action? onComplete, Action<float>? onLoadUpdate) =>
        SceneSystem.Get()?.LoadScene(sceneName, onComplete, onLoadUpdate);

    public static void UnloadScene(string sceneName) => SceneSystem.Get()?.UnloadScene(sceneName, null);
}
