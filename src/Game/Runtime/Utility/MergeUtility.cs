namespace CrashCourse.Game;

/// <summary>The garage board's static rules: the next part's price, the course's maxima and the pair finders of the guides.</summary>
public static class MergeUtility
{
    /// <summary>
    /// The coin price of the next part: the price row of the purchase after every part bought so far (past the
    /// table, its last row) times the current course's coin weight (1 without a row), rounded up. The product is
    /// taken in single precision, so 150 × 0.8 is 120, not the 121 a double product of the stored weight gives.
    /// </summary>
    public static int GetNextPartPrice()
    {
        GameDataSystem data = GameDataSystem.Get()
            ?? throw new GameLogicException("MergeUtility.GetNextPartPrice needs GameDataSystem, which is not registered.");
        int price = TableUtility.PurchasePartCoinCount(data.TotalPurchaseCount, out _);
        float weight = TableUtility.GetLevelCoinWeight(data.CurrentMapLevel);
        return (int)MathF.Ceiling(price * weight);
    }
}
