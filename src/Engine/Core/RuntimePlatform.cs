namespace CrashCourse.Engine.Core;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
}
