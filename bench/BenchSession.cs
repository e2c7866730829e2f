using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Framework;
using CrashCourse.Framework.Event;
using CrashCourse.Game;

namespace CrashCourse.Benchmarks;

/// <summary>One boot of the game on a benchmark's own data folder (kept between runs), followed by its run state.</summary>
internal sealed class BenchSession
{
    private const int FramesPerSecond = 60;

    private readonly string dataDir;
    private HeadlessHost? host;

    public BenchSession(string name)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "crashcourse-bench-" + name);
    }

    public GameStatus Status { get; private set; }

    public HeadlessHost Host => host ?? throw new InvalidOperationException("The game is not booted.");

    /// <summary>Plays the first launch (and its fly-through) once, so every measured boot is a later one.</summary>
    public void EnsureFirstLaunch()
    {
        Log.WriteToStandardError = false;
        // The presence of save.config stands for a finished first launch, so the folder's name has
        // to stay the same from run to run.
        if (File.Exists(Path.Combine(dataDir, "save.config")))
            return;
        Boot();
        RunUntil(GameStatus.Ready, 90 * FramesPerSecond);
        Stop();
    }

    /// <summary>
    /// Starts the data folder afresh: the first launch to course 1's ready screen, then <paramref name="change"/>
    /// applied to the save data and a clean stop, so the next boot starts from the changed save.
    /// </summary>
    public void SeedSave(Action<GameDataSystem> change)
    {
        Log.WriteToStandardError = false;
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
        Boot();
        RunUntil(GameStatus.Ready, 90 * FramesPerSecond);
        change(GameDataSystem.Get()!);
        Stop();
    }

    public void BootToReady()
    {
        Boot();
        RunUntil(GameStatus.Ready, 30 * FramesPerSecond);
    }

    /// <summary>
    /// Seeds the save once on course <paramref name="mapLevel"/> of the first level table (unlocked, guides done,
    /// every part at <paramref name="partLevel"/>) and plays its first visit (the fly-through), so every measured
    /// start is a later one.
    /// </summary>
    public void EnsureCourse(int mapLevel, int partLevel)
    {
        Log.WriteToStandardError = false;
        if (File.Exists(Path.Combine(dataDir, "save.config")))
            return;
        BootToReady();
        GameDataSystem data = GameDataSystem.Get()!;
        data.LevelTableName = "Level_01";
        Stop();
        BootToReady();
        data = GameDataSystem.Get()!;
        data.UnlockedMaxMapLevel = mapLevel;
        data.CurrentMapLevel = mapLevel;
        data.FirstGuided = true;
        data.SecondGuided = true;
        data.MergeCount = 7;
        data.PurchaseGuideCount = 5;
        foreach (PartType type in new[] { PartType.wheel, PartType.engine, PartType.turbo })
            data.RecordCurrentPropertyLevel(type, partLevel);
        Stop();
        BootToGarageReady();
        Stop();
    }

    /// <summary>Boots into a garage course and presses its start: the ready screen after the garage (and, on a first visit, the fly-through).</summary>
    public void BootToGarageReady()
    {
        Boot();
        RunUntil(GameStatus.PartMergeReady, 60 * FramesPerSecond);
        RunFrames(2 * FramesPerSecond);
        CommonUtility.StartGame();
        RunUntil(GameStatus.Ready, 30 * FramesPerSecond);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
            Host.RunFrame();
    }

    public void RunUntil(GameStatus wanted, int maxFrames)
    {
        // The status is tested before each frame, so a status already reached costs none. With
        // maxFrames 120, the wait throws if 120 frames have not brought it.
        for (int frame = 0; Status != wanted; frame++)
        {
            if (frame >= maxFrames || ErrorOverlay.Lines.Count > 0)
                throw new InvalidOperationException($"Waiting for {wanted}, stuck in {Status} after {frame} frames: {string.Join(" | ", ErrorOverlay.Lines)}");
            Host.RunFrame();
        }
    }

    public void RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int frame = 0; !condition(); frame++)
        {
            if (frame >= maxFrames || ErrorOverlay.Lines.Count > 0)
                throw new InvalidOperationException($"Not within {maxFrames} frames: {what} (state {Status}): {string.Join(" | ", ErrorOverlay.Lines)}");
            Host.RunFrame();
        }
    }

    public void Stop()
    {
        host?.Shutdown();
        host?.Dispose();
        host = null;
    }

    /// <summary>Boots the launch scene and runs no frame.</summary>
    public void Boot()
    {
        StaticResets.ResetAll();
        Status = GameStatus.Unknown;
        host = new HeadlessHost(new HostOptions { LogToFile = false, DataDir = dataDir, Seed = 7 });
        GameBoot.BuildLaunchScene();
        GameBoot.StartGame();
        FrameworkEntry.Event!.Subscribe(GameEventID.OnGameStatusChanged, OnStatusChanged);
    }

    private void OnStatusChanged(object? sender, GameEventArgs e) => Status = ((OnGameStatusChangedEventArgs)e).GameStatus;
}
