namespace CrashCourse.Game;

/// <summary>The run events that pay coins.</summary>
public enum GainCoinEvent
{
    FrontFlip = 0,
    BackFlip = 1,
    BarrelRoll = 2,
    Drift = 3,
    JumpSpeed = 4,
    LandingDistance = 5,
    TotalDistance = 6,
}
