namespace CrashCourse.Game;

/// <summary>Object tags the game code compares.</summary>
public static class GameTag
{
    /// <summary>Obstacles whose collision pays coins.</summary>
    public const string GainCoinObstacle = "GainCoinObstacle";
}
