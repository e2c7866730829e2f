/*
 * Gives a table compiler test its own sources on disk. The constructor writes the clean set into a
 * new temporary folder, Edit changes single lines of it, and Compiler is pointed at the result.
 * The sources refer to each other, so the set compiles without errors only while its cars, parts,
 * orders, courses and declared assets agree. Dispose deletes the folder with all that was written
 * there.
 */
using CrashCourse.Tools.Tables;

namespace CrashCourse.Game.Tests;

/// <summary>
/// A temporary table source folder with a small, clean set of sources (two courses per level table, parts up to
/// level 2, one analytics event "ev_a") and an empty asset root beside it.
/// </summary>
internal sealed class TableSourceFolder : IDisposable
{
    private static readonly Dictionary<string, string> CleanSources = new()
    {
        ["BoostLevel.csv"] = "Id,NitrogenAccelerationForce,NitrogenTimeAddtion\nint,float,float\n0,8.0,0.0\n1,8.5,0.1\n",
        ["EngineLevel.csv"] = "Id,UpVelocityAddition,MotorTorqueAddition\n0,3.0,0.0\n1,3.5,25.0\n",
        ["UpgradePrice.csv"] = "Id,CoinPrice\n0,300\n1,320\n",
        ["Car.csv"] = "Id,Name,Entity,Icon,Speed,Weight,AvaliableInLuckyBox,OrderInLuckyBox\n"
            + "int,string,string,string,float,float,bool,int\n"
            + "1,Pickup,Car_1,car_1,140.0,1100.0,false,0\n"
            + "2,\"Bruiser, the heavy one\",Car_2,car_2,160.0,1450.0,true,1\n",
        ["ReportEventAdjust.csv"] = "Id,EventTokenAndroid,EventTokenIOS\nev_a,tok_ev_a,tok_ios_ev_a\n",
        ["Part.csv"] = "Id,PartType,Level,Path,Icon\n"
            + "1,wheel,0,Wheel_0,wheel\n2,wheel,1,Wheel_1,wheel\n3,wheel,2,Wheel_2,wheel\n"
            + "4,engine,0,Engine_0,engine\n5,engine,1,Engine_1,engine\n6,engine,2,Engine_2,engine\n"
            + "7,turbo,0,Turbo_0,turbo\n8,turbo,1,Turbo_1,turbo\n9,turbo,2,Turbo_2,turbo\n",
        ["PartPurchasePrice.csv"] = "Id,Price\n1,100\n2,120\n",
        ["Level_01.csv"] = LevelHeader + "1,Map_01,map_01,300.0,2,1,Order_A,0,0,0,0,0,1,1.0,1.0\n"
            + "2,Map_02,map_02,380.0,0,2,Order_B,2,2,2,2,2,1,1.0,0.8\n",
        ["Level_02.csv"] = LevelHeader + "1,Map_01,map_01,300.0,3,1,Order_A,0,0,0,0,0,1,1.0,1.0\n"
            + "2,Map_02,map_02,380.0,1,2,Order_B,3,3,2,2,2,2,1.0,0.7\n",
        ["Order_A.csv"] = "Id,Level,PartType,PartLevel\n1,1,none,0\n",
        ["Order_B.csv"] = "Id,Level,PartType,PartLevel\n1,2,wheel,1\n2,2,engine,1\n3,2,turbo,2\n",
        ["declared-assets.txt"] = "# still to be made\nScene/Map_01.scene.json\nScene/Map_02.scene.json\n"
            + "UI/Sprites/Map/map_01.png\nUI/Sprites/Map/map_02.png\n"
            + "Entity/Cars/Car_1.prefab.json\nEntity/Cars/Car_2.prefab.json\nUI/Sprites/Car/car_1.png\nUI/Sprites/Car/car_2.png\n"
            + "Merge/Wheel_0.prefab.json\nMerge/Wheel_1.prefab.json\nMerge/Wheel_2.prefab.json\n"
            + "Merge/Engine_0.prefab.json\nMerge/Engine_1.prefab.json\nMerge/Engine_2.prefab.json\n"
            + "Merge/Turbo_0.prefab.json\nMerge/Turbo_1.prefab.json\nMerge/Turbo_2.prefab.json\n"
            + "UI/Sprites/Part/wheel.png\nUI/Sprites/Part/engine.png\nUI/Sprites/Part/turbo.png\n",
    };

    /// <summary>
    /// A compile-time constant, so CleanSources can use it although it stands further down. The
    /// level rows must fill these 15 columns in this order.
    /// </summary>
    private const string LevelHeader =
        "Id,Scene,Icon,MapLength,NitrogenLevelOffset,SheepCount,PartPurchaseTable,DefaultEngineLevel,DefaultBoostLevel,"
        + "MaxWheelLevel,MaxEngineLevel,MaxTurboLevel,DefaultCarId,PartWeight,Coinweight\n";

    public TableSourceFolder()
    {
        // The GUID keeps tests that run at the same time out of each other's folders.
        Root = Path.Combine(Path.GetTempPath(), "table-sources-" + Guid.NewGuid().ToString("N"));
        Sources = Path.Combine(Root, "Tables-src");
        Assets = Path.Combine(Root, "Game");
        Directory.CreateDirectory(Sources);
        Directory.CreateDirectory(Assets);
        foreach ((string file, string text) in CleanSources)
            File.WriteAllText(Path.Combine(Sources, file), text);
    }

    public string Root { get; }

    public string Sources { get; }

    public string Assets { get; }

    /// <summary>
    /// The compiler is told of one analytics event, so a ReportEventAdjust.csv row with any other
    /// id is an error.
    /// </summary>
    public TableCompiler Compiler => new(Sources, Assets, ["ev_a"]);

    /// <summary>Replaces 1-based line <paramref name="line"/> of a source, appends past the end, or creates the file.</summary>
    public void Edit(string file, int line, string text)
    {
        string path = Path.Combine(Sources, file);
        if (!File.Exists(path))
        {
            // The line number plays no part for a new file: the text becomes its only line.
            File.WriteAllText(path, text + "\n");
            return;
        }
        // The final newline has to go before the split. Otherwise it would leave an empty last
        // item, and an appended line would land after a blank one.
        var lines = File.ReadAllText(path).TrimEnd('\n').Split('\n').ToList();
        if (line > lines.Count)
            lines.Add(text);
        else
            lines[line - 1] = text;
        File.WriteAllText(path, string.Join('\n', lines) + "\n");
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
