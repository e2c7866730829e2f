/*
 * Drives SettingUtility.LoadSettingsAsync against a temporary asset folder and checks what is
 * stored or reported. Each loading test fills the folder with shipped files, in some cases leaving
 * one out or writing wrong content, then passes the task to Run, which steps the headless host
 * until it completes. The constructor must reset static state before it creates the asset root,
 * because a later reset would drop that root.
 */
using CrashCourse.Engine.Hosting;
using CrashCourse.Framework;

namespace CrashCourse.Game.Tests.Setting;

/// <summary>Loading the five game-wide records through the frame loop.</summary>
[Collection(HostCollection.Name)]
public sealed class SettingUtilityTests : IDisposable
{
    private static readonly string[] GameWideFiles =
    {
        "GameSetting.asset", "ReportSetting.asset", "AdvertisementSetting.asset", "GraphicSetting.asset", "LoadingSetting.asset",
    };

    private readonly LogCapture log = new();
    private readonly HeadlessHost host;
    private readonly TempAssetRoot root;

    public SettingUtilityTests()
    {
        StaticResets.ResetAll();
        host = new HeadlessHost(new HostOptions { LogToFile = false, DataDir = Path.Combine(Path.GetTempPath(), "game-setting-tests") });
        new GameObject("Framework").AddComponent<FrameworkEntry>();
        root = new TempAssetRoot();
    }

    public void Dispose()
    {
        // The host is shut down before the asset folder is deleted, and the log capture ends last,
        // so messages from the shutdown are still caught.
        host.Dispose();
        root.Dispose();
        log.Dispose();
    }

    [Fact]
    public void The_shipped_records_load_together_and_are_stored()
    {
        foreach (string file in GameWideFiles)
            root.CopyShipped(file);

        Task load = Run(SettingUtility.LoadSettingsAsync());

        Assert.True(load.IsCompletedSuccessfully, load.Exception?.ToString());
        Assert.Equal("sdk_key_placeholder", SettingUtility.AdvertisementSetting.Key);
        Assert.Equal(new[] { 5, 10, 15 }, SettingUtility.GameSetting.CollisionCoinRewards);
        Assert.Equal(45, SettingUtility.GraphicSetting.MediumQualityRequireFps);
        Assert.Equal(0.85f, SettingUtility.LoadingSetting.TargetProgress);
        Assert.NotNull(SettingUtility.ReportSetting.FirstAttributionDevKey);
    }

    [Theory]
    [InlineData("GameSetting.asset")]
    [InlineData("LoadingSetting.asset")]
    public void A_missing_file_faults_the_load_naming_it_and_stores_nothing(string missing)
    {
        foreach (string file in GameWideFiles)
        {
            if (file != missing)
                root.CopyShipped(file);
        }

        Task load = Run(SettingUtility.LoadSettingsAsync());

        // A faulted task wraps its exception in an AggregateException, so the load's own error is
        // the inner one.
        var error = Assert.IsType<GameLogicException>(load.Exception?.InnerException);
        Assert.Contains("Setting/" + missing, error.Message);
        // This record's file was present, yet reading it throws: one missing file keeps the others
        // from being stored too.
        Assert.Throws<GameLogicException>(() => SettingUtility.AdvertisementSetting);
    }

    [Fact]
    public void A_file_of_another_record_faults_the_load_and_every_broken_file_is_named()
    {
        root.CopyShipped("GameSetting.asset");
        root.CopyShipped("ReportSetting.asset");
        // Two files are broken here: this one holds the JSON of a different record, and
        // LoadingSetting.asset itself is not copied. The single error has to name both.
        root.Write("AdvertisementSetting.asset", File.ReadAllText(Path.Combine(TempAssetRoot.ShippedSettingDirectory, "LoadingSetting.asset")));
        root.CopyShipped("GraphicSetting.asset");

        Task load = Run(SettingUtility.LoadSettingsAsync());

        var error = Assert.IsType<GameLogicException>(load.Exception?.InnerException);
        Assert.Contains("Setting/AdvertisementSetting.asset", error.Message);
        Assert.Contains("Setting/LoadingSetting.asset", error.Message);
    }

    [Fact]
    public void Reading_a_record_before_the_load_names_it()
    {
        var error = Assert.Throws<GameLogicException>(() => SettingUtility.GameSetting);

        Assert.Contains("Setting/GameSetting.asset", error.Message);
    }

    private Task Run(Task task)
    {
        // Frames are stepped by hand, at most 30, so a load that hangs fails with the captured log
        // instead of blocking. Completed includes faulted: the task is returned without being
        // awaited, and callers inspect its outcome.
        for (int frame = 0; frame < 30 && !task.IsCompleted; frame++)
            host.RunFrame();
        Assert.True(task.IsCompleted, $"the settings load did not finish within 30 frames; log: {string.Join("; ", log.Lines)}");
        return task;
    }
}
