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

    /// <summary>The first slot part that can replace a lower equipped part below its maximum, with its equip stage.</summary>
    public static bool GetCanReplaceEquip(out MergeStage? normalMergeStage, out MergeEquipStage? equipMergeStage) =>
        throw new NotImplementedException("MergeUtility.GetCanReplaceEquip");

    /// <summary>The first slot part equal to an equipped part below its maximum, with its equip stage.</summary>
    public static bool GetCanReplaceMerge(out MergeStage? normalMergeStage, out MergeEquipStage? equipMergeStage) =>
        throw new NotImplementedException("MergeUtility.GetCanReplaceMerge");

    /// <summary>The first two slots holding equal parts.</summary>
    public static bool HaveTwoPartToMerge(out MergeStage? stageOne, out MergeStage? stageTwo) =>
        throw new NotImplementedException("MergeUtility.HaveTwoPartToMerge");

    /// <summary>Only <paramref name="stageOne"/> keeps taking touches.</summary>
    public static void InEquipGuide(MergeStage stageOne) => throw new NotImplementedException("MergeUtility.InEquipGuide");

    /// <summary>Every slot takes touches again.</summary>
    public static void OutEquipGuide() => throw new NotImplementedException("MergeUtility.OutEquipGuide");
}
