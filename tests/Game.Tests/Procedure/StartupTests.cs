/*
 * Runs the start-up steps on a bare headless host, either as a plain task chain or through
 * ProcedureLaunch. RecordLoads replaces the static SystemUtility.LoadTextAsset hook to note each
 * request and, if asked, break one path, while SystemUtility.RandomValue fixes the level-table
 * draw. Both hooks must be set before the chain starts. The tests step frames through RunUntil
 * until the chain ends or the overlay shows an error, then compare the recorded requests and the
 * state left behind.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Hosting;
using CrashCourse.Framework;
using CrashCourse.Framework.Procedure;

namespace CrashCourse.Game.Tests.Procedure;

/// <summary>The start-up chain on the shipped assets, a fresh data folder and a loader that records or breaks table loads.</summary>
[Collection(HostCollection.Name)]
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// The order matters, as it is compared as a sequence with the recorded requests; the level
    /// table is left out because its name depends on the draw.
    /// </summary>
    private static readonly string[] BalanceTables =
        ["BoostLevel", "EngineLevel", "UpgradePrice", "Car", "ReportEventAdjust", "Part", "PartPurchasePrice"];

    /// <summary>
    /// Only a unique name at this point; with no earlier save under it, the chain sees a first
    /// launch.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "startup-tests-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log;
    private readonly HeadlessHost host;
    /// <summary>
    /// EarlierDone tells whether every load requested before this one had completed at the moment
    /// of the request.
    /// </summary>
    private readonly List<(string Path, bool EarlierDone)> requests = new();
    private readonly List<Task> pending = new();

    public StartupTests()
    {
        // Comes first, so that the host and the entries below register on clean statics and not on
        // those of the previous test.
        StaticResets.ResetAll();
        log = new LogCapture();
        host = new HeadlessHost(new HostOptions { LogToFile = false, DataDir = dataDir });
        // Only the entries and the UI camera are set up here; entity groups, UI groups, systems
        // and tables are left for the steps under test to create.
        new GameObject("SystemEntry").AddComponent<SystemEntry>();
        new GameObject("GameFramework").AddComponent<FrameworkEntry>();
        Camera camera = new GameObject("UI Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.FarClipPlane = 1000f;
        UIUtility.SetUiCamera(camera);
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        // The constructor never creates the folder itself, and Directory.Delete throws on a
        // missing path.
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void The_tables_are_requested_one_after_another_and_the_drawn_level_table_last()
    {
        RecordLoads(brokenPath: null, garbage: false);
        // 0.25 is not above 0.5, so the first launch draws Level_02.
        SystemUtility.RandomValue = () => 0.25f;

        // Kept as a task, not awaited, because this same thread has to run the frames while the
        // loads are in progress.
        Task chain = RunSteps();
        RunUntil(() => chain.IsCompleted);

        Assert.True(chain.IsCompletedSuccessfully, chain.Exception?.ToString());
        string[] expected = [.. BalanceTables.Select(name => "Table/" + name + ".bytes"), "Table/Level_02.bytes"];
        Assert.Equal(expected, requests.Select(r => r.Path));
        // The first request passes as well, since there is no earlier load to wait for.
        Assert.All(requests, r => Assert.True(r.EarlierDone, $"{r.Path} was requested before the previous table had loaded"));
        Assert.Equal((1u, "Level_02"), (GameDataSystem.Get()!.GameLaunchTimes, GameDataSystem.Get()!.LevelTableName));
        Assert.NotEmpty(LevelTable.values!);
        // Whichever file is drawn is parsed into LevelTable; the two numbered twins must stay
        // empty.
        Assert.True(Level_01Table.values is null && Level_02Table.values is null, "a level twin was loaded");
        Assert.Equal((10f, 100, 60f, 0), GroupParameters("Car"));
        Assert.Equal((10f, 1, 60f, 0), GroupParameters("Camera"));
        Assert.Equal((10f, 10, 60f, 0), GroupParameters("Fx"));
        Assert.Equal(10, FrameworkEntry.UI!.UIGroupCount);
        // UI groups are named after their depth, so group "7" has depth 7.
        Assert.Equal(7, FrameworkEntry.UI.GetUIGroup("7")!.Depth);
    }

    [Theory]
    [InlineData(1u, null, 1.0f, "Level_01", true)]
    [InlineData(1u, null, 0.5000001f, "Level_01", true)]
    [InlineData(1u, null, 0.5f, "Level_02", true)]
    [InlineData(1u, "Level_02", 0.0f, "Level_02", true)]
    [InlineData(1u, "Level_02", 0.9f, "Level_01", true)]
    [InlineData(2u, "Level_02", 0.9f, "Level_02", false)]
    [InlineData(5u, "Level_01", 0.1f, "Level_01", false)]
    [InlineData(2u, null, 0.9f, "Level_01", true)] // mended: no stored name is drawn again
    [InlineData(2u, "", 0.1f, "Level_02", true)] // mended
    [InlineData(2u, "level_01", 0.9f, "Level_01", true)] // mended: not exactly one of the two
    [InlineData(2u, "Level_03", 0.1f, "Level_02", true)] // mended
    public void The_level_table_is_drawn_on_the_first_launch_or_for_a_bad_stored_name(
        uint launchTimes, string? stored, float draw, string expected, bool drawn)
    {
        int draws = 0;
        // A draw above 0.5 gives Level_01, and exactly 0.5 gives Level_02. A first launch draws
        // even over a stored name; later launches keep the name only if it is exactly one of the
        // two.
        string name = SystemUtility.ChooseLevelTableName(launchTimes, stored, () =>
        {
            draws++;
            return draw;
        }, out bool wasDrawn);

        // The draw count proves that the random source is left alone when the stored name is kept,
        // and asked just once otherwise.
        Assert.Equal((expected, drawn, drawn ? 1 : 0), (name, wasDrawn, draws));
    }

    [Theory]
    [InlineData("Table/Car.bytes", false, "LoadTables")]
    [InlineData("Table/Part.bytes", true, "LoadTables")]
    [InlineData("Table/Level_01.bytes", false, "LoadLevelTable")]
    public void A_failing_step_ends_the_chain_there_and_the_overlay_names_the_step_and_the_path(string brokenPath, bool garbage, string step)
    {
        RecordLoads(brokenPath, garbage);
        // 1 is above 0.5, so Level_01 is drawn, the file the last row breaks; with Level_02 that
        // row would never fail.
        SystemUtility.RandomValue = () => 1f;
        ProcedureManager procedures = FrameworkEntry.SetProcedures(new ProcedureLaunch(), new ProcedureGame());

        procedures.StartProcedure<ProcedureLaunch>();
        RunUntil(() => ErrorOverlay.Lines.Count > 0);
        // One more frame gives the chain the chance to carry on or add a second line, which the
        // checks below rule out.
        host.RunFrame();

        string line = Assert.Single(ErrorOverlay.Lines);
        Assert.Contains(step, line);
        Assert.Contains("Assets/Game/" + brokenPath, line);
        Assert.All(line, c => Assert.InRange(c, ' ', '~'));
        Assert.IsType<ProcedureLaunch>(procedures.CurrentProcedure);
        Assert.Equal($"Start-up step {step} failed", Application.StartupError);
        // The broken table is the last one requested, so nothing was loaded after the failure.
        Assert.Equal(brokenPath, requests[^1].Path);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(brokenPath, StringComparison.Ordinal));
        // Neither this system nor the fade mask may exist, as both belong to steps after the
        // failed one.
        Assert.Null(SystemEntry.GetSystem(SystemID.ReportEventSystem));
        Assert.False(UIUtility.IsFormOpenedOrOpening(FormType.BlackForm));
    }

    [Fact]
    public void The_overlay_line_is_plain_ascii_and_leaves_a_chinese_message_to_the_log()
    {
        // The message is not ASCII, so the line falls back to the exception's type name; an ASCII
        // message, such as a missing table key, is shown as it is.
        string line = StartupFailure.OverlayLine("Course load", "Assets/Game/Scene/Map_01.scene.json", new GameLogicException("当前地图为空"));

        Assert.Equal("Error: Course load failed at Assets/Game/Scene/Map_01.scene.json: GameLogicException (the message is in the log)", line);
    }

    private static (float, int, float, int) GroupParameters(string name)
    {
        var group = FrameworkEntry.Entity!.GetEntityGroup(name)!;
        return (group.AutoReleaseInterval, group.Capacity, group.ExpireTime, group.Priority);
    }

    private static async Task RunSteps()
    {
        // Awaited in turn without ProcedureLaunch, so a failure ends up in the returned task,
        // where the test can print it.
        await SystemUtility.InitFundamentalSystemsAsync();
        await SystemUtility.LoadTables();
        await SystemUtility.LoadLevelTable();
    }

    private void RecordLoads(string? brokenPath, bool garbage)
    {
        SystemUtility.LoadTextAsset = path =>
        {
            // Checked before this load joins the list, or a load still running would count against
            // itself.
            bool earlierDone = pending.TrueForAll(t => t.IsCompleted);
            requests.Add((path, earlierDone));
            // Three outcomes: the real file, a load that succeeds with three bytes the table
            // cannot parse, or a task that has already failed.
            Task<TextAsset> load = path != brokenPath
                ? ResourceUtility.LoadAssetAsync<TextAsset>(path)
                : garbage
                    ? Task.FromResult(new TextAsset("broken", [1, 2, 3]))
                    : Task.FromException<TextAsset>(new GameLogicException($"Could not load 'Assets/Game/{path}': no such file"));
            pending.Add(load);
            return load;
        };
    }

    private void RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int frame = 0; frame < maxFrames && !condition(); frame++)
            host.RunFrame();
        // Evaluates the condition once more, so one that first holds after the last frame still
        // passes; it must be free of side effects.
        Assert.True(condition(), $"not reached within {maxFrames} frames");
    }
}
