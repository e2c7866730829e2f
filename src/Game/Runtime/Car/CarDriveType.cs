namespace CrashCourse.Game;

/// <summary>Which axles the engine drives.</summary>
public enum CarDriveType
{
    FrontWheelDrive = 0,
    RearWheelDrive = 1,
    FullWheelDrive = 2,
}
