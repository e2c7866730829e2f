namespace CrashCourse.Game;

/// <summary>A camera entity with component hosting; the game never shows one.</summary>
public sealed class CameraEntity : EntityLogic
{
    internal Transform? cameraRoot = null;
    internal Camera? camera = null;
}
