/*
 * Runs the table compiler over a small folder of CSV sources and checks the bytes it produces, the
 * errors it reports for damaged sources, and how it compares and writes the output files. Each
 * test gets a fresh TableSourceFolder, damages it through Edit or by deleting a file, and only
 * then calls Compile, which returns tables, errors and notes together. Compare and Write take such
 * a compilation and work against the output directory. The last test leaves the fixture aside and
 * starts the real tool on the shipped tables.
 */
using CrashCourse.Tools.Tables;

namespace CrashCourse.Game.Tests;

public sealed class TableCompilerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so an edit made by one case cannot reach the
    /// next.
    /// </summary>
    private readonly TableSourceFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_clean_fixture_compiles_with_quoted_cells_and_type_lines()
    {
        TableCompilation compilation = folder.Compiler.Compile();

        Assert.Empty(compilation.Errors);
        Assert.Equal(
            ["BoostLevel", "Car", "EngineLevel", "Level_01", "Level_02", "Order_A", "Order_B", "Part", "PartPurchasePrice", "ReportEventAdjust", "UpgradePrice"],
            compilation.Tables.Keys);
        // Row count 2, then car 1: id, "Pickup" (int16 length + bytes) ...
        byte[] car = compilation.Tables["Car"];
        // Numbers are stored low byte first. The eleven bytes are the row count (4), the id (4),
        // the name length 6 (2) and the first letter (1).
        Assert.Equal([2, 0, 0, 0, 1, 0, 0, 0, 6, 0, (byte)'P'], car[..11]);
        // The comma belongs to the name, so this text appears whole only if the quoted cell was
        // read as one cell. It is 22 bytes long, and searching all windows of that length avoids
        // fixing its offset in the table.
        Assert.Contains("Bruiser, the heavy one"u8.ToArray(), Slices(car, 22));
    }

    public static TheoryData<string, int, string, string, int, string?, string> BrokenSources => new()
    {
        // file, line to replace (past the end appends), new text, then the error's file, line, column and a word of it
        { "Car.csv", 3, "x,Pickup,Car_1,car_1,140.0,1100.0,false,0", "Car.csv", 3, "Id", "whole number" },
        { "Car.csv", 3, "1,Pickup,Car_1,car_1,\"140,5\",1100.0,false,0", "Car.csv", 3, "Speed", "float32" },
        { "Car.csv", 3, "1,Pickup,Car_1,car_1,1e39,1100.0,false,0", "Car.csv", 3, "Speed", "finite" },
        { "Car.csv", 3, "1,Pickup,Car_1,car_1,140.0,1100.0,yes,0", "Car.csv", 3, "AvaliableInLuckyBox", "bool" },
        { "Car.csv", 3, "1,Pickup,Car_1,car_1,140.0,1100.0,false", "Car.csv", 3, null, "8 columns" },
        { "Car.csv", 4, "1,Bruiser,Car_2,car_2,160.0,1450.0,true,1", "Car.csv", 4, "Id", "repeats the row on line 3" },
        { "Car.csv", 1, "Id,Name,Icon,Entity,Speed,Weight,AvaliableInLuckyBox,OrderInLuckyBox", "Car.csv", 1, null, "expected 'Entity'" },
        { "Car.csv", 2, "int,string,string,string,int,float,bool,int", "Car.csv", 2, "Speed", "the column is float" },
        { "Car.csv", 3, "1,\"Pickup,Car_1,car_1,140.0,1100.0,false,0", "Car.csv", 3, null, "not closed" },
        { "Car.csv", 3, "1,Pickup,Car_9,car_1,140.0,1100.0,false,0", "Car.csv", 3, "Entity", "Entity/Cars/Car_9.prefab.json" },
        { "Car.csv", 3, "1,Pickup,../Car_1,car_1,140.0,1100.0,false,0", "Car.csv", 3, "Entity", "'..' segments" },
        { "Car.csv", 3, "3,Pickup,Car_1,car_1,140.0,1100.0,false,0", "Car.csv", 0, null, "car 1" },
        { "Car.csv", 3, "1,{long},Car_1,car_1,140.0,1100.0,false,0", "Car.csv", 3, "Name", "32767" },
        { "EngineLevel.csv", 3, "2,3.5,25.0", "EngineLevel.csv", 3, "Id", "expected 1" },
        { "PartPurchasePrice.csv", 2, "0,100", "PartPurchasePrice.csv", 2, "Id", "expected 1" },
        { "Part.csv", 3, "2,Wheel,1,Wheel_1,wheel", "Part.csv", 3, "PartType", "wheel, engine, turbo, none" },
        { "Part.csv", 3, "2,wheel,0,Wheel_1,wheel", "Part.csv", 3, "Level", "repeats the row on line 2" },
        { "Part.csv", 4, "3,wheel,5,Wheel_2,wheel", "Level_01.csv", 3, "MaxWheelLevel", "wheel of level 2" },
        { "Level_01.csv", 3, "2,Map_02,map_02,380.0,0,2,Order_B,2,2,2,2,2,9,1.0,0.8", "Level_01.csv", 3, "DefaultCarId", "car 9" },
        { "Level_01.csv", 3, "2,Map_02,map_02,380.0,0,2,Order_C,2,2,2,2,2,1,1.0,0.8", "Level_01.csv", 3, "PartPurchaseTable", "Order_C.csv" },
        { "Level_01.csv", 3, "2,Map_02,map_02,380.0,0,2,Order-B,2,2,2,2,2,1,1.0,0.8", "Level_01.csv", 3, "PartPurchaseTable", "letters, digits and '_'" },
        { "Level_01.csv", 3, "2,Map_07,map_02,380.0,0,2,Order_B,2,2,2,2,2,1,1.0,0.8", "Level_01.csv", 3, "Scene", "Scene/Map_07.scene.json" },
        { "Level_01.csv", 3, "2,Map_02,map_02,380.0,0,2,Order_A,2,2,2,2,2,1,1.0,0.8", "Level_01.csv", 3, "PartPurchaseTable", "offers no part" },
        { "Level_01.csv", 3, "2,Map_02,map_02,380.0,0,2,Order_B,2,2,2,2,2,1,0,0.8", "Level_01.csv", 3, "PartWeight", "above 0" },
        { "Order_B.csv", 4, "3,2,turbo,3", "Order_B.csv", 4, "PartLevel", "MaxTurboLevel of course 2 in Level_01.csv" },
        { "Order_B.csv", 4, "3,2,Turbo,2", "Order_B.csv", 4, "PartType", "wheel, engine, turbo, none" },
        { "Order_B.csv", 4, "4,2,turbo,2", "Order_B.csv", 4, "Id", "expected 3" },
        { "Order_A.csv", 2, "1,1,none,1", "Order_A.csv", 2, "PartLevel", "0 for none" },
        { "Order_A.csv", 2, "# no rows left", "Order_A.csv", 0, null, "no rows" },
        { "ReportEventAdjust.csv", 2, "ev_b,tok_ev_b,tok_ios_ev_b", "ReportEventAdjust.csv", 2, "Id", "not an analytics event" },
        { "ReportEventAdjust.csv", 2, "ev_a,,tok_ios_ev_a", "ReportEventAdjust.csv", 2, "EventTokenAndroid", "empty" },
        { "Extra.csv", 1, "Id,Price", "Extra.csv", 0, null, "no table of this name" },
        { "declared-assets.txt", 2, "/Scene/Map_01.scene.json", "declared-assets.txt", 2, null, "relative" },
    };

    [Theory]
    [MemberData(nameof(BrokenSources))]
    public void A_broken_source_is_reported_with_file_line_and_column(
        string file, int line, string text, string errorFile, int errorLine, string? errorColumn, string words)
    {
        // Each 'é' takes two bytes in UTF-8, so 16384 of them make 32768 bytes, one more than an
        // int16 length can hold, although the character count is far below the limit. The
        // placeholder also keeps the case name short.
        folder.Edit(file, line, text.Replace("{long}", new string('é', 16384), StringComparison.Ordinal));

        TableCompilation compilation = folder.Compiler.Compile();

        Assert.False(compilation.Succeeded);
        // A single error withholds all tables, including those whose own sources are intact, so a
        // caller cannot write a half-valid set.
        Assert.Empty(compilation.Tables);
        // One edit may cause further errors, so the expected one only has to be among them, but
        // its file, line and column must match exactly.
        Assert.Contains(
            compilation.Errors,
            e => e.File == errorFile && e.Line == errorLine && e.Column == errorColumn && e.Message.Contains(words, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_table_source_is_named()
    {
        File.Delete(Path.Combine(folder.Sources, "Level_02.csv"));

        TableCompilation compilation = folder.Compiler.Compile();

        // The message has to name the output that cannot be made, not just the absent source.
        Assert.Contains(compilation.Errors, e => e.File == "Level_02.csv" && e.Message.Contains("Table/Level_02.bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void An_asset_that_exists_needs_no_declaration_and_its_entry_is_noted()
    {
        string scene = Path.Combine(folder.Assets, "Scene", "Map_01.scene.json");
        Directory.CreateDirectory(Path.GetDirectoryName(scene)!);
        // An empty JSON object is enough, as the compiler is only asked here whether the
        // referenced file exists.
        File.WriteAllText(scene, "{}");
        folder.Edit("Level_01.csv", 2, "1,Map_01,map_01,300.0,2,1,Order_A,0,0,0,0,0,1,1.0,1.0");
        // Overwrites the declaration with a comment line, leaving the file on disk as the only
        // thing that can satisfy the reference to Map_01.
        folder.Edit("declared-assets.txt", 2, "# gone");

        TableCompilation withoutEntry = folder.Compiler.Compile();
        // Puts the entry back on the same line, so the first compile has to be finished before
        // this edit. The now redundant entry yields a note and no error.
        folder.Edit("declared-assets.txt", 2, "Scene/Map_01.scene.json");
        TableCompilation withEntry = folder.Compiler.Compile();

        Assert.Empty(withoutEntry.Errors);
        Assert.Empty(withoutEntry.Notes);
        Assert.Empty(withEntry.Errors);
        Assert.Equal(["declared-assets.txt line 2: 'Scene/Map_01.scene.json' exists now; the entry can go."], withEntry.Notes);
    }

    [Fact]
    public void Check_finds_missing_changed_and_sourceless_table_files_and_write_repairs_them()
    {
        TableCompiler compiler = folder.Compiler;
        TableCompilation compilation = compiler.Compile();
        // Nothing has been written yet, so each of the eleven compiled tables counts as missing.
        Assert.Equal(11, compiler.Compare(compilation).Count(e => e.Message.StartsWith("is missing", StringComparison.Ordinal)));

        compiler.Write(compilation);
        Assert.Empty(compiler.Compare(compilation));

        // Four zero bytes differ from the compiled Car table, and Old has no CSV at all, which
        // gives one case of each remaining kind of difference.
        File.WriteAllBytes(Path.Combine(compiler.OutputDirectory, "Car.bytes"), [0, 0, 0, 0]);
        File.WriteAllBytes(Path.Combine(compiler.OutputDirectory, "Old.bytes"), [0, 0, 0, 0]);
        Assert.Equal(
            ["Car.bytes: differs from a fresh compile of Car.csv; compile the tables again.", "Old.bytes: has no source Old.csv; remove it or add the source."],
            compiler.Compare(compilation).Select(e => e.ToString()));

        // Only the two damaged files are reported; the ten intact tables are not mentioned. The 98
        // bytes are the row count (4), the Pickup row (39) and the row with the 22-byte name (55).
        // A row holds a 4-byte id, three strings with 2-byte lengths, two 4-byte floats, a 1-byte
        // bool and a 4-byte int.
        Assert.Equal(["wrote Table/Car.bytes (98 bytes)", "removed Table/Old.bytes (no source)"], compiler.Write(compilation));
        Assert.Empty(compiler.Compare(compilation));
    }

    [Fact]
    public async Task The_check_of_the_committed_tables_prints_nothing_when_they_match()
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each argument separately, so a path with spaces needs no quoting.
        foreach (string argument in (string[])[Path.Combine(AppContext.BaseDirectory, "CrashCourse.TableCompiler.dll"), "--check", "--root", ShippedTables.Root])
            start.ArgumentList.Add(argument);
        using var process = System.Diagnostics.Process.Start(start)!;
        // Both reads start before the wait. Otherwise a child that filled one of the pipes would
        // block on writing and never exit.
        Task<string> stderr = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        Task<string> stdout = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        // A hung tool cancels the wait after two minutes, which throws and fails the test instead
        // of stalling the run.
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(timeout.Token);
        // Comparing one tuple puts the exit code and both outputs into the failure message, so the
        // tool's own complaint is visible.
        Assert.Equal((0, "", ""), (process.ExitCode, await stdout, await stderr));
    }

    /// <summary>
    /// Yields a copy of each window, moving one byte at a time: 98 bytes and length 22 give 77
    /// windows. Input shorter than the length gives none.
    /// </summary>
    private static IEnumerable<byte[]> Slices(byte[] bytes, int length)
    {
        for (int i = 0; i + length <= bytes.Length; i++)
            yield return bytes[i..(i + length)];
    }
}
