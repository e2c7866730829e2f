/*
 * Performs one purchase and one coin claim on a garage stage and reads the save file straight
 * afterwards, with no frame run and no save call in between, so the test passes only if the action
 * itself has led to a save. SavedRecord parses the file's text for comparison with the live data.
 */
using CrashCourse.Game.Tests.Merge;

namespace CrashCourse.Game.Tests.Save;

/// <summary>Progress that matters reaches the disk at once, not at the next timed save: a purchase and a claim.</summary>
[Collection(HostCollection.Name)]
public sealed class MilestoneSaveTests
{
    [Fact]
    public void A_whole_purchase_is_on_disk_at_once_with_its_charge_count_and_slot()
    {
        using var stage = new GarageStage();
        int coins = stage.Data.CoinCount;

        stage.Board.PurchasePart(true);

        GameDataSystem.PersistenceData saved = SavedRecord(stage.SavePath);
        Assert.True(saved.coin < coins);
        Assert.Equal((stage.Data.CoinCount, 1, 1), (saved.coin, saved.totalPartPurcahseCount, saved.stageInfo.Count));
        // The entries are sorted by key because a dictionary promises no order.
        Assert.Equal(stage.SlotMap, string.Join(", ", saved.stageInfo.OrderBy(p => p.Key).Select(p => p.Key + ":" + p.Value)));
    }

    [Fact]
    public void A_claim_of_run_coins_is_on_disk_at_once()
    {
        using var stage = new GarageStage();

        EvaluationForm.BurstCoin(240, Vector3.Zero, null);

        Assert.Equal(stage.Data.CoinCount, SavedRecord(stage.SavePath).coin);
        Assert.Equal(1240, stage.Data.CoinCount);
    }

    private static GameDataSystem.PersistenceData SavedRecord(string path) =>
        PersistenceDataReader.Read(File.ReadAllText(path));
}
