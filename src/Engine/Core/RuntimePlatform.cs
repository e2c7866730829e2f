namespace CrashCourse.Engine.Core;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,

    /// <summary>Phones: never the platform of a desktop build; the game still branches on it for its store and ad keys.</summary>
    IPhonePlayer,
    Android,
}
