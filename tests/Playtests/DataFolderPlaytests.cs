/*
 * Runs the game against awkward save data and data folders, in two ways. Two tests drive a
 * GameSession inside the test process and look at the save data it leads to. The other three start
 * CrashCourse.dll as a child process through RunProgramAsync and judge it by exit code, standard
 * error and what is left in the folder. Those three work in dataDir, a path unique to each test
 * instance, which the test itself locks or which TmpfsMount covers with a read-only or very small
 * file system. The mount's using declaration ends with the test method, so it is unmounted before
 * Dispose deletes the folder.
 */
using System.Diagnostics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Game;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>
/// The game on a bad data folder, as a player meets it: a save naming a course the game cannot load, a kill after
/// a claim, a second copy on the same folder, a read-only folder and a full disk.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class DataFolderPlaytests : IDisposable
{
    private const int Fps = GameSession.FramesPerSecond;

    private readonly GameSession session = new("datafolder");
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "crashcourse-folder-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        session.Dispose();
        // The in-process tests use the session's own folder and never create this one, so it may
        // not exist here.
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void A_save_on_a_course_past_the_table_starts_on_a_course_that_loads()
    {
        // The out-of-range numbers go in before Boot, so it is the game's own start that has to
        // cope with them.
        session.ChangeSave(data =>
        {
            data.Data.currentMapLevel = 999;
            data.Data.unlockedMaxMapLevel = 999;
        });

        session.Boot();
        session.RunUntil(() => session.Status is GameStatus.Ready or GameStatus.PartMergeReady, 90 * Fps, "the game never reached a course");

        GameDataSystem data = GameDataSystem.Get()!;
        int rows = LevelTable.values!.Length;
        // With 10 rows, for example, the unlocked level must come down from 999 to 11, one past
        // the last row, while the current level must lie within 1 to 10.
        Assert.Equal(rows + 1, data.UnlockedMaxMapLevel);
        Assert.InRange(data.CurrentMapLevel, 1, rows);
        Assert.True(SystemUtility.CourseCanLoad(data.CurrentMapLevel));
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void The_coins_of_a_claim_are_on_disk_before_any_clean_stop()
    {
        session.BootToReady();
        GameDataSystem data = GameDataSystem.Get()!;
        session.HoldThroughTheRun();
        session.RunUntil(() => UIUtility.IsFormOpened(FormType.EvaluationForm), 90 * Fps, "the run was never evaluated");
        EvaluationForm form = UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)!;

        session.ClaimAndReturnToReady(form.GainCoinButton!.GameObject);

        // What a kill now would leave: the file as it is, read with this folder's key.
        var onDisk = new GameDataSystem(DeviceIdentifier.Get(), session.DataDir, scramble: true);
        // Read while the session is still running, so a save made only on disposal would fail the
        // comparison below.
        onDisk.LoadData();
        // Two counts of zero would also be equal, so the claim must have left some coins for the
        // comparison to mean anything.
        Assert.True(data.CoinCount > 0);
        Assert.Equal(data.CoinCount, onDisk.CoinCount);
    }

    [Fact]
    public async Task A_second_copy_on_a_folder_in_use_exits_2_naming_the_folder()
    {
        Directory.CreateDirectory(dataDir);
        // The test process holds the lock for the child's whole run, which makes the child the
        // second copy.
        using (DataFolderLock.Acquire(dataDir))
        {
            var (exitCode, stderr) = await RunProgramAsync(dataDir, "--headless", "--frames", "30");
            Assert.Equal(2, exitCode);
            Assert.Contains($"'{dataDir}' is in use by another running copy", stderr, StringComparison.Ordinal);
        }
        // Checked once the lock is released: neither the lock nor the refused copy may leave an
        // entry behind.
        Assert.Empty(Directory.GetFileSystemEntries(dataDir));
    }

    [Fact]
    public async Task On_a_read_only_folder_the_game_plays_and_says_why_nothing_is_kept()
    {
        // A read-only mount refuses writes even from root, which permission bits would not.
        using var mount = TmpfsMount.TryCreate(dataDir, "ro,size=64k");
        var (exitCode, stderr) = await RunProgramAsync(dataDir, "--headless", "--frames", "600");

        // Assert.True is used for its message: a failure then shows the program's standard error,
        // not just two numbers.
        Assert.True(exitCode == 0, stderr);
        Assert.Contains("Could not open the log file", stderr, StringComparison.Ordinal);
        Assert.Contains("neither read nor written this run", stderr, StringComparison.Ordinal);
        Assert.Contains("Stopping: 600 frames run.", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public async Task On_a_full_disk_the_game_plays_reports_the_failed_save_once_and_keeps_the_old_one()
    {
        // 512k leaves room for the first run to save, yet takes at most 128 chunks of 4096 bytes
        // to fill.
        using var mount = TmpfsMount.TryCreate(dataDir, "size=512k");
        var (firstExit, firstErr) = await RunProgramAsync(dataDir, "--headless", "--frames", "60");
        Assert.True(firstExit == 0, firstErr);
        string save = Path.Combine(dataDir, "save.config");
        // Taken before the disk fills, so the last assertion catches a save that the failed write
        // truncated or partly replaced.
        byte[] saved = await File.ReadAllBytesAsync(save, TestContext.Current.CancellationToken);
        FillDisk(Path.Combine(dataDir, "filler"));

        var (exitCode, stderr) = await RunProgramAsync(dataDir, "--headless", "--frames", "600");

        Assert.True(exitCode == 0, stderr);
        Assert.Contains("the log goes to standard error only", stderr, StringComparison.Ordinal);
        Assert.Single(stderr.Split('\n'), l => l.Contains("Progress could not be saved", StringComparison.Ordinal));
        Assert.Contains("Stopping: 600 frames run.", stderr, StringComparison.Ordinal);
        Assert.Equal(saved, await File.ReadAllBytesAsync(save, TestContext.Current.CancellationToken));
    }

    /// <summary>
    /// Writes until the file system refuses more, and leaves the file there to hold the space. Only
    /// the IOException ends the loop, so call it only on a size-limited mount.
    /// </summary>
    private static void FillDisk(string path)
    {
        var chunk = new byte[4096];
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        try
        {
            while (true)
            {
                stream.Write(chunk);
                // Pushes each chunk through to the device, so running out of space shows up inside
                // this try.
                stream.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
        }
    }

    private static async Task<(int ExitCode, string Stderr)> RunProgramAsync(string folder, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CrashCourse.dll"));
        foreach (string arg in args)
            info.ArgumentList.Add(arg);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(folder);
        info.Environment.Remove("DISPLAY");
        using Process process = Process.Start(info) ?? throw new InvalidOperationException("Could not start the program.");
        // Both pipes are read from the start, because a child that fills an unread pipe blocks and
        // would never exit.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        Task<string> stderr = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try
        {
            await process.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            // Cancelling the wait does not stop the child, which would otherwise outlive the test
            // and keep using the folder.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The program did not finish within 90 s.");
        }
        await stdout;
        return (process.ExitCode, await stderr);
    }

    /// <summary>A tmpfs mounted for one test; the test is skipped, with the reason, where mounting is not allowed.</summary>
    private sealed class TmpfsMount : IDisposable
    {
        private readonly string path;

        private TmpfsMount(string path) => this.path = path;

        /// <summary>
        /// Returns only with the file system mounted: Assert.Skip throws, so nothing after it runs
        /// in the calling test.
        /// </summary>
        public static TmpfsMount TryCreate(string path, string options)
        {
            if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
                Assert.Skip("Mounting a tmpfs needs root on Linux; folder permissions do not hold for root, and other users cannot mount.");
            Directory.CreateDirectory(path);
            (int code, string output) = Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", path);
            if (code != 0)
                Assert.Skip($"Could not mount a tmpfs here ({output.Trim()}).");
            return new TmpfsMount(path);
        }

        /// <summary>
        /// A mounted directory cannot be removed, so this has to come before the folder is deleted.
        /// </summary>
        public void Dispose() => Run("umount", path);

        private static (int Code, string Output) Run(string file, params string[] args)
        {
            var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string arg in args)
                info.ArgumentList.Add(arg);
            using Process process = Process.Start(info)!;
            string output = process.StandardError.ReadToEnd() + process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output);
        }
    }
}
