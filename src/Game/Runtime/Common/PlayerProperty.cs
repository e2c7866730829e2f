namespace CrashCourse.Game;

/// <summary>The upgradeable player properties bought with coins on the main screen.</summary>
public enum PlayerProperty
{
    Engine = 0,
    Boost = 1,
    Bonus = 2,
}
