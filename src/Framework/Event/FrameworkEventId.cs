namespace CrashCourse.Framework.Event;

/// <summary>Ids of the framework's own notices; kept clear of the game's event ids (1 to 32).</summary>
public static class FrameworkEventId
{
    public const int ShowEntitySuccess = 1001;
    public const int ShowEntityFailure = 1002;
    public const int LoadSceneSuccess = 1003;
    public const int LoadSceneFailure = 1004;
    public const int LoadSceneUpdate = 1005;
    public const int UnloadSceneSuccess = 1006;
    public const int OpenUIFormSuccess = 1007;
    public const int OpenUIFormFailure = 1008;
    public const int CloseUIFormComplete = 1009;
    public const int UnloadSceneFailure = 1010;
}
