namespace CrashCourse.Game;

/// <summary>The camera entity's focus component; nothing attaches it.</summary>
public sealed class CameraFocus : SpecificEntityComponentBase<CameraEntity>
{
    public override int ID => EntityComponentID.CameraFocus;
}
