using BenchmarkDotNet.Attributes;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Game;

namespace CrashCourse.Benchmarks;

/// <summary>
/// Start-up data: reads and parses every shipped balance table through the asset database, and loads a filled,
/// scrambled save from the data folder. Target: under 5 ms and 1 MB. Also the save written at a milestone (a claim,
/// a purchase), which reuses its buffers: the flush to the disk dominates, the allocations stay small.
/// </summary>
[MemoryDiagnoser]
public class DataLoadBenchmark
{
    private static readonly string[] OrderTables =
        ["PartPurchase_01", "PartPurchase_02", "PartPurchase_03", "PartPurchase_04", "PartPurchase_05", "PartPurchase_06"];

    private HeadlessHost host = null!;
    private string dataDir = null!;
    private GameDataSystem data = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        dataDir = Path.Combine(Path.GetTempPath(), "crashcourse-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new HostOptions { DataDir = dataDir, LogToFile = false });
        LoadTables();
        data = new GameDataSystem();
        data.LoadData();
        data.IncreaseCoin(12345);
        for (int i = 0; i < 30; i++)
            data.PurchasePart(10);
        data.SaveDataImmediate();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, so that its data folder is deleted only after it has shut down.
        host.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    [Benchmark]
    public void LoadTablesAndSave()
    {
        LoadTables();
        new GameDataSystem().LoadData();
    }

    [Benchmark]
    public void MilestoneSave() => data.SaveDataImmediate();

    private static void LoadTables()
    {
        BoostLevelTable.Parse(Bytes("BoostLevel"));
        EngineLevelTable.Parse(Bytes("EngineLevel"));
        UpgradePriceTable.Parse(Bytes("UpgradePrice"));
        CarTable.Parse(Bytes("Car"));
        ReportEventAdjustTable.Parse(Bytes("ReportEventAdjust"));
        PartTable.Parse(Bytes("Part"));
        PartPurchasePriceTable.Parse(Bytes("PartPurchasePrice"));
        LevelTable.Parse(Bytes("Level_01"));
        foreach (string name in OrderTables)
            PartPurchaseOrderTable.Parse(Bytes(name));
    }

    private static byte[] Bytes(string table) => AssetDatabase.Load<TextAsset>("Table/" + table + ".bytes").Bytes;
}
