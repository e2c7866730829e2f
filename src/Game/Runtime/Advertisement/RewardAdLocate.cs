namespace CrashCourse.Game;

/// <summary>The placement names reported with a paid rewarded ad.</summary>
public static class RewardAdLocate
{
    public const string PropertyUpgrade = "levelup";
    public const string EvaluationMultiple = "money";
    public const string FindSheep = "MarkReward";
    public const string BuyElement = "buyelement";

    /// <summary>The placement of a try-out of <paramref name="carId"/>: the same name for every car.</summary>
    public static string TryCarLocateName(int carId) => "trycar";
}
