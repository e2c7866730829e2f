/*
 * Puts the save through faults and checks that progress survives, that foreign files stay
 * untouched and that the log says what happened. A typical test plants something at or beside the
 * save path, runs OnAdd on a new system to load it, changes coins and saves, then loads a second
 * system from the same folder to see what really reached the disk. The tests share process-wide
 * state (the clock, the injected disk fault, the debug switch), which the constructor resets
 * before each test.
 */
using System.Text;
using CrashCourse.Engine.Hosting;
using Mono.Unix.Native;

namespace CrashCourse.Game.Tests.Save;

/// <summary>The save under faults: odd entries in its place, a lost device id, planted temporary files, a failing disk, bad values.</summary>
[Collection(HostCollection.Name)]
public sealed class SaveFaultTests : IDisposable
{
    /// <summary>
    /// The stamp in the name of a kept-aside copy comes from this instant, so BadCopy can spell it
    /// out as 20240506T070809Z.
    /// </summary>
    private static readonly DateTime Now = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    private readonly LogCapture log = new();
    private readonly SaveTestHost host;

    /// <summary>
    /// The clock is set after the reset and the host, so whatever those two do to it, the test sees
    /// Now.
    /// </summary>
    public SaveFaultTests()
    {
        StaticResets.ResetAll();
        host = new SaveTestHost();
        CommonUtility.UtcClock = () => Now;
    }

    /// <summary>
    /// The log capture outlives the host, so it is still in place while the host shuts down.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    private string BadCopy => host.SavePath + ".bad-20240506T070809Z";

    /// <summary>
    /// Scrambling changes only the first ten bytes, so in both rows the rest of the file is
    /// readable text and only the start fails to match this device's key.
    /// </summary>
    public static TheoryData<string, Func<string, byte[]>> SavesUnderAnotherKey => new()
    {
        { "another device's key", text => Scrambled(text, "fedcba9876543210") },
        { "a plain file", text => Encoding.UTF8.GetBytes(text) },
    };

    [Theory]
    [MemberData(nameof(SavesUnderAnotherKey))]
    public void A_save_under_another_key_keeps_its_progress_and_is_written_back_with_this_key(string what, Func<string, byte[]> contents)
    {
        GameDataSystem.PersistenceData filled = SaveRecords.Filled();
        File.WriteAllBytes(host.SavePath, contents(PersistenceDataWriter.Write(filled)));
        GameDataSystem system = host.NewSystem(scramble: true);

        system.OnAdd();

        Assert.True(system.CoinCount == filled.coin, what);
        Assert.Equal((13u, 4), (system.GameLaunchTimes, system.UnlockedMaxMapLevel));
        Assert.Empty(Directory.GetFiles(host.Folder, "save.config.bad-*"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("another device id", StringComparison.Ordinal));
        byte[] onDisk = File.ReadAllBytes(host.SavePath);
        // The file must equal the saved record byte for byte under this host's key: the progress
        // is the same and only the scrambling has changed.
        Assert.Equal(Scrambled(PersistenceDataWriter.Write(filled), SaveTestHost.Key), onDisk);
    }

    /// <summary>
    /// Each row gives a name, an action that plants the entry at the save path, and a piece of the
    /// warning expected for it. The folder holds a file so that it is not empty, and the last row
    /// is one byte over the cap.
    /// </summary>
    public static TheoryData<string, Action<string>, string> EntriesThatAreNotASave => new()
    {
        { "a FIFO", path => Assert.Equal(0, Syscall.mkfifo(path, FilePermissions.DEFFILEMODE)), "a FIFO" },
        { "a folder", path => File.WriteAllText(Path.Combine(Directory.CreateDirectory(path).FullName, "inside"), "kept"), "a folder" },
        { "a link to a save", path => File.CreateSymbolicLink(path, WriteElsewhere(path)), "a symbolic link" },
        { "a file over the cap", path => File.WriteAllBytes(path, new byte[SaveFile.MaxFileBytes + 1]), "larger than" },
    };

    [Theory]
    [MemberData(nameof(EntriesThatAreNotASave))]
    public void Anything_but_a_small_regular_file_is_kept_aside_unopened_and_never_written_over(string what, Action<string> plant, string reason)
    {
        plant(host.SavePath);
        GameDataSystem system = host.NewSystem(scramble: true);

        // A FIFO opened for reading would wait for a writer for ever.
        var load = new Thread(system.OnAdd) { IsBackground = true };
        load.Start();
        // The time limit turns a blocked load into a failed test, and the background thread cannot
        // keep the process alive afterwards.
        Assert.True(load.Join(TimeSpan.FromSeconds(10)), what + " blocked the load");
        system.IncreaseCoin(30);
        system.SaveDataImmediate();

        // A launch count of 1 shows that a fresh record was loaded and nothing was taken from the
        // planted entry.
        Assert.Equal(1u, system.GameLaunchTimes);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(reason, StringComparison.Ordinal) && l.Message.Contains("save.config.bad-", StringComparison.Ordinal));
        // File.Exists returns false for a folder, so the kind of entry is asked for instead.
        Assert.NotEqual(RegularFile.EntryKind.Missing, RegularFile.Kind(BadCopy));
        if (what == "a file over the cap")
            Assert.Equal(SaveFile.MaxFileBytes + 1, new FileInfo(BadCopy).Length);
        // The second system finds the 30 coins only if the save went to a regular file at the path
        // that the planted entry had occupied.
        GameDataSystem next = host.NewSystem(scramble: true);
        next.OnAdd();
        Assert.Equal(30, next.CoinCount);
    }

    /// <summary>
    /// The first argument is the temporary path, the second a file that must not change. Writing
    /// through the dangling link would create its target, the .none file, which the test looks for.
    /// </summary>
    public static TheoryData<string, Action<string, string>> PlantedTemporaryFiles => new()
    {
        { "a folder", (temp, _) => Directory.CreateDirectory(temp) },
        { "a link to another file", (temp, victim) => File.CreateSymbolicLink(temp, victim) },
        { "a dangling link", (temp, victim) => File.CreateSymbolicLink(temp, victim + ".none") },
    };

    [Theory]
    [MemberData(nameof(PlantedTemporaryFiles))]
    public void Something_planted_under_the_temporary_name_neither_blocks_a_save_nor_is_written_through(string what, Action<string, string> plant)
    {
        string victim = Path.Combine(host.Folder, "victim.txt");
        File.WriteAllText(victim, "untouched");
        plant(host.SavePath + AtomicFile.TemporarySuffix, victim);
        GameDataSystem system = host.NewSystem();
        system.OnAdd();
        system.IncreaseCoin(90);

        system.SaveDataImmediate();

        Assert.True(log.Count(LogLevel.Error) == 0, what);
        Assert.Equal("untouched", File.ReadAllText(victim));
        Assert.False(File.Exists(victim + ".none"));
        GameDataSystem next = host.NewSystem();
        next.OnAdd();
        Assert.Equal(90, next.CoinCount);
        // This listing includes folders, which GetFiles would leave out. A single entry means the
        // save left no second temporary item behind.
        Assert.Single(Directory.GetFileSystemEntries(host.Folder, "save.config.tmp*"));
    }

    [Fact]
    public void Kept_aside_copies_are_pruned_by_age_and_the_new_one_always_stays()
    {
        // Six older copies whose names sort after the new one (a clock that was set ahead).
        for (int i = 0; i < 6; i++)
        {
            string old = host.SavePath + ".bad-2099010" + i + "T000000Z";
            File.WriteAllText(old, "old " + i);
            // Copy 0 is ten days older than Now and copy 5 is five days older. By name the new
            // copy would sort first and look oldest; by write time it is the newest.
            File.SetLastWriteTimeUtc(old, Now.AddDays(-10 + i));
        }
        File.WriteAllText(host.SavePath, "broken now");
        var file = new SaveFile(host.SavePath, Encoding.UTF8.GetBytes(SaveTestHost.Key), GameDataSystem.EncryptionLength, scramble: false);

        Assert.Equal(SaveLoadStatus.KeptAside, file.Load(out _));

        Assert.Equal("broken now", File.ReadAllText(BadCopy));
        // Seven copies exist and five stay: the new one and the four youngest old ones, so old 0
        // and old 1 go. Contents are compared because they show which copy each file is.
        string[] kept = Directory.GetFiles(host.Folder, "save.config.bad-*").Select(p => File.ReadAllText(p)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["broken now", "old 2", "old 3", "old 4", "old 5"], kept);
    }

    [Fact]
    public void A_failing_disk_is_reported_once_on_screen_and_in_the_log_and_the_game_goes_on()
    {
        GameDataSystem system = host.NewSystem();
        system.OnAdd();
        // From here each write through AtomicFile fails with this exception, until the field is
        // set back to null.
        AtomicFile.InjectedFault = _ => new IOException("No space left on device");

        for (int i = 0; i < 3; i++)
        {
            system.IncreaseCoin(10);
            system.SaveDataImmediate();
        }
        system.OnFocusChanged(false);

        // Three failed saves and the loss of focus together give one error in the log and one line
        // on screen.
        Assert.Equal(1, log.Count(LogLevel.Error));
        string shown = Assert.Single(ErrorOverlay.Lines);
        Assert.Contains("No space left on device", shown, StringComparison.Ordinal);
        Assert.Contains(host.SavePath, shown, StringComparison.Ordinal);
        Assert.False(File.Exists(host.SavePath));

        AtomicFile.InjectedFault = null;
        system.SaveDataImmediate();
        GameDataSystem next = host.NewSystem();
        next.OnAdd();
        // The failed saves lost nothing in memory: three times 10 coins are written as soon as the
        // disk works again.
        Assert.Equal(30, next.CoinCount);
    }

    // (saved current, saved unlocked, level select, courses that load of 6 rows) → (current, unlocked).
    public static TheoryData<int, int, bool, int[], int, int> MapLevels => new()
    {
        { 0, 1, false, [1, 2, 3, 4, 5, 6], 1, 1 },
        { -4, -2, false, [1, 2, 3, 4, 5, 6], 1, 1 },
        { 999, 999, false, [1, 2, 3, 4, 5, 6], 6, 7 },
        { 6, 7, false, [1, 2, 3, 4, 5, 6], 6, 7 },
        { 5, 3, false, [1, 2, 3, 4, 5, 6], 3, 3 },
        { 4, 0, false, [1, 2, 3, 4, 5, 6], 1, 1 },
        { 5, 1, true, [1, 2, 3, 4, 5, 6], 5, 1 },
        { 6, 7, false, [1, 2, 3, 4, 5], 5, 7 },
        { 3, 4, false, [1, 2, 4], 2, 4 },
        { 1, 4, false, [2, 3], 2, 4 },
    };

    /// <summary>
    /// The unlocked level is kept between 1 and one past the last row, so 999 becomes 7 with six
    /// rows. The current level may not exceed the unlocked one (5 with 3 unlocked becomes 3) and
    /// must name a course that loads. The search goes down first: 3 becomes 2 when 1, 2 and 4 load.
    /// If nothing lower loads it goes up: 1 becomes 2 when only 2 and 3 load.
    /// </summary>
    [Theory]
    [MemberData(nameof(MapLevels))]
    public void Map_levels_that_name_no_course_that_loads_are_repaired_with_a_warning(
        int current, int unlocked, bool levelSelect, int[] loading, int expectedCurrent, int expectedUnlocked)
    {
        var saved = new GameDataSystem.PersistenceData { currentMapLevel = current, unlockedMaxMapLevel = unlocked };
        File.WriteAllText(host.SavePath, PersistenceDataWriter.Write(saved));
        // With level select on, the current level may lie above the unlocked one, so 5 with 1
        // unlocked stays as it is.
        if (levelSelect)
            DebugSwitch.EnableLevelSelect();
        GameDataSystem system = host.NewSystem();
        system.OnAdd();

        system.RepairMapLevels(6, loading.Contains);

        Assert.Equal((expectedCurrent, expectedUnlocked), (system.CurrentMapLevel, system.UnlockedMaxMapLevel));
        if (expectedCurrent != current)
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"currentMapLevel = {current}, ", StringComparison.Ordinal) && l.Message.EndsWith($"set to {expectedCurrent}.", StringComparison.Ordinal));
        if (expectedUnlocked != unlocked)
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"unlockedMaxMapLevel = {unlocked}, ", StringComparison.Ordinal) && l.Message.EndsWith($"set to {expectedUnlocked}.", StringComparison.Ordinal));
        // A pair that needs no repair, such as 6 and 7 with six courses, must not cause a warning.
        if (expectedCurrent == current && expectedUnlocked == unlocked)
            Assert.Equal(0, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Negative_coins_are_repaired_on_load_and_a_full_launch_count_does_not_wrap()
    {
        var saved = new GameDataSystem.PersistenceData { coin = -50, sumCoin = -1, sheepCoin = -3, sheepCoinMaxCountInHistory = -7, gameLaunchTimes = uint.MaxValue };
        File.WriteAllText(host.SavePath, PersistenceDataWriter.Write(saved));
        GameDataSystem system = host.NewSystem();

        system.OnAdd();

        Assert.Equal((0, 0, 0, 0), (system.CoinCount, system.SumCount, system.SheepCoinCount, system.SheepCoinMaxCountInHistory));
        // One more launch would wrap the largest uint to 0, so the count has to stay where it is.
        Assert.Equal(uint.MaxValue, system.GameLaunchTimes);
        Assert.Contains(log.Lines, l => l.Message.Contains("coin = -50, ", StringComparison.Ordinal) && l.Message.EndsWith("set to 0.", StringComparison.Ordinal));
    }

    /// <summary>
    /// The link's target is a valid save, so a refusal can only be due to the link and not to bad
    /// contents.
    /// </summary>
    private static string WriteElsewhere(string path)
    {
        string target = path + "-target";
        File.WriteAllText(target, PersistenceDataWriter.Write(new GameDataSystem.PersistenceData()));
        return target;
    }

    private static byte[] Scrambled(string text, string key)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        SaveScrambler.Scramble(bytes, Encoding.UTF8.GetBytes(key), GameDataSystem.EncryptionLength);
        return bytes;
    }
}
