/*
 * Checks how the save file behaves on disk, from the XOR of its first bytes up to whole load and
 * save cycles. Some tests call SaveScrambler or SaveFile directly, others go through a
 * GameDataSystem, where OnAdd loads and SaveDataImmediate writes. A file that cannot be decoded is
 * moved to a name with a time stamp, while one that cannot even be opened stays in place. The
 * constructor resets the static state and fixes the clock, which makes those stamps predictable.
 */
using System.Text;

namespace CrashCourse.Game.Tests.Save;

/// <summary>The save file on disk: scrambling, atomic replacement and the keeping aside of unreadable files.</summary>
[Collection(HostCollection.Name)]
public sealed class SaveFileTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly SaveTestHost host;

    public SaveFileTests()
    {
        StaticResets.ResetAll();
        host = new SaveTestHost();
        CommonUtility.UtcClock = () => new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// The array names the key byte that meets each data byte. With "abc" byte 3 starts the key
    /// again at index 0, and of a twelve-letter key the last two letters go unused. Data shorter
    /// than ten bytes is scrambled to its end.
    /// </summary>
    [Theory]
    [InlineData("abc", 20, new[] { 0, 1, 2, 0, 1, 2, 0, 1, 2, 0 })]
    [InlineData("0123456789", 20, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData("0123456789AB", 20, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData("abc", 4, new[] { 0, 1, 2, 0 })]
    [InlineData("abc", 0, new int[0])]
    public void The_first_ten_bytes_are_xored_with_the_repeating_key(string key, int length, int[] keyIndexPerByte)
    {
        byte[] keyBytes = Encoding.UTF8.GetBytes(key);
        byte[] plain = Enumerable.Range(100, length).Select(i => (byte)i).ToArray();
        byte[] data = (byte[])plain.Clone();

        SaveScrambler.Scramble(data, keyBytes, GameDataSystem.EncryptionLength);

        for (int i = 0; i < length; i++)
        {
            // With the key "abc", byte 0 is 100 and meets 'a', which is 97, giving 5. Bytes past
            // the end of the array must be unchanged.
            byte expected = i < keyIndexPerByte.Length ? (byte)(plain[i] ^ keyBytes[keyIndexPerByte[i]]) : plain[i];
            Assert.Equal(expected, data[i]);
        }
        // XOR with the same key undoes itself, so one method both scrambles and restores.
        SaveScrambler.Scramble(data, keyBytes, GameDataSystem.EncryptionLength);
        Assert.Equal(plain, data);
    }

    [Fact]
    public void An_empty_key_is_refused()
    {
        var error = Assert.Throws<ArgumentException>(() => SaveScrambler.Scramble(new byte[4], [], GameDataSystem.EncryptionLength));
        Assert.StartsWith("Code length is invalid.", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scrambled_save_reads_back_and_only_its_first_ten_bytes_differ_from_the_text()
    {
        GameDataSystem.PersistenceData filled = SaveRecords.Filled();
        var file = new SaveFile(host.SavePath, Encoding.UTF8.GetBytes(SaveTestHost.Key), GameDataSystem.EncryptionLength, scramble: true);

        file.Write(filled);

        byte[] onDisk = File.ReadAllBytes(host.SavePath);
        byte[] text = Encoding.UTF8.GetBytes(PersistenceDataWriter.Write(filled));
        Assert.Equal(text.Length, onDisk.Length);
        Assert.NotEqual(text[..10], onDisk[..10]);
        // From the eleventh byte on, the file is plain text.
        Assert.Equal(text[10..], onDisk[10..]);
        Assert.Equal(SaveLoadStatus.Loaded, file.Load(out GameDataSystem.PersistenceData read));
        Assert.Equal(PersistenceDataWriter.Write(filled), PersistenceDataWriter.Write(read));
        // The save is the only entry left, so neither a temporary file nor a kept-aside copy
        // remains.
        Assert.Equal([host.SavePath], Directory.GetFileSystemEntries(host.Folder));
    }

    /// <summary>
    /// A wrong key alone does not make a save unreadable, so the rows under another key also have
    /// cut or wrong contents. Cutting at 200 bytes leaves JSON that never closes, and "null" is
    /// valid JSON but holds no record.
    /// </summary>
    public static TheoryData<string, Func<string, byte[]>> UnreadableFiles => new()
    {
        { "a truncated file", text => Scrambled(text, SaveTestHost.Key)[..200] },
        { "a truncated file under another key", text => Scrambled(text, "fedcba9876543210")[..200] },
        { "another key over text that is not the record", _ => Scrambled("{\n  \"totalGameTime\": \"x\"}", "fedcba9876543210") },
        { "an empty file", _ => [] },
        { "five bytes", _ => [1, 2, 3, 4, 5] },
        { "the text null", _ => Scrambled("null", SaveTestHost.Key) },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_kept_aside_and_a_fresh_record_loads(string what, Func<string, byte[]> contents)
    {
        byte[] bytes = contents(PersistenceDataWriter.Write(SaveRecords.Filled()));
        File.WriteAllBytes(host.SavePath, bytes);
        GameDataSystem system = host.NewSystem(scramble: true);

        system.OnAdd();

        Assert.True(system.GameLaunchTimes == 1, what);
        Assert.Equal(0, system.CoinCount);
        // The file is moved and not copied: the save path stays empty until the next save, and the
        // kept copy has the same bytes.
        Assert.False(File.Exists(host.SavePath));
        string bad = host.SavePath + ".bad-20240506T070809Z";
        Assert.Equal(bytes, File.ReadAllBytes(bad));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("save.config.bad-20240506T070809Z", StringComparison.Ordinal));

        // Keeping a file aside must not stop later saves, so this one has to produce a file that
        // loads.
        system.SaveDataImmediate();
        Assert.Equal(SaveLoadStatus.Loaded, Reload());
    }

    [Fact]
    public void Only_the_newest_five_kept_aside_files_stay()
    {
        var file = new SaveFile(host.SavePath, Encoding.UTF8.GetBytes(SaveTestHost.Key), GameDataSystem.EncryptionLength, scramble: false);
        var stamps = new List<string>();
        for (int i = 0; i < 7; i++)
        {
            // The variable is declared inside the loop, so each clock function holds its own hour.
            // Seven files with stamps from 00 to 06 hours result, and the two oldest are pruned.
            DateTime now = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddHours(i);
            CommonUtility.UtcClock = () => now;
            File.WriteAllText(host.SavePath, "broken " + i);
            Assert.Equal(SaveLoadStatus.KeptAside, file.Load(out _));
            stamps.Add(now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture));
        }

        string[] kept = Directory.GetFiles(host.Folder, "save.config.bad-*").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        Assert.Equal(stamps[2..].Select(s => "save.config.bad-" + s), kept);
        // The last name in order belongs to the newest stamp, so it must hold the text of the last
        // round.
        Assert.Equal("broken 6", File.ReadAllText(Path.Combine(host.Folder, kept[^1])));
    }

    [Fact]
    public void Two_bad_files_in_the_same_second_keep_both()
    {
        var file = new SaveFile(host.SavePath, [1], GameDataSystem.EncryptionLength, scramble: false);
        File.WriteAllText(host.SavePath, "first");
        file.Load(out _);
        File.WriteAllText(host.SavePath, "second");
        // The clock stands still, so both copies want the same name. The second gets "-1" added
        // and does not replace the first.
        file.Load(out _);

        Assert.Equal("first", File.ReadAllText(host.SavePath + ".bad-20240506T070809Z"));
        Assert.Equal("second", File.ReadAllText(host.SavePath + ".bad-20240506T070809Z-1"));
    }

    [Fact]
    public void A_write_that_fails_before_the_rename_leaves_the_old_save()
    {
        GameDataSystem first = host.NewSystem();
        first.OnAdd();
        first.IncreaseCoin(250);
        first.SaveDataImmediate();
        string saved = File.ReadAllText(host.SavePath);
        // The disk fails before anything is renamed.
        AtomicFile.InjectedFault = _ => new IOException("No space left on device");

        // Memory now holds 1250 coins while the file keeps 250, which is what the second system
        // must load.
        first.IncreaseCoin(1000);
        first.SaveDataImmediate();

        Assert.Equal(saved, File.ReadAllText(host.SavePath));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("save.config", StringComparison.Ordinal));
        AtomicFile.InjectedFault = null;
        GameDataSystem second = host.NewSystem();
        second.OnAdd();
        Assert.Equal(250, second.CoinCount);
    }

    [Fact]
    public void A_stray_temporary_file_from_a_crash_is_ignored_and_replaced()
    {
        GameDataSystem first = host.NewSystem();
        first.OnAdd();
        first.IncreaseCoin(40);
        first.SaveDataImmediate();
        // This is half a record, as a crash in mid-write could leave it. If it were read, the
        // coins would not be 40 or a copy would be kept aside.
        File.WriteAllText(host.SavePath + AtomicFile.TemporarySuffix, "{\"coin\": 99");

        GameDataSystem second = host.NewSystem();
        second.OnAdd();
        Assert.Equal(40, second.CoinCount);

        // This save has to get past the stray file under the temporary name and leave nothing
        // there.
        second.SaveDataImmediate();
        Assert.False(File.Exists(host.SavePath + AtomicFile.TemporarySuffix));
        Assert.Empty(Directory.GetFiles(host.Folder, "save.config.bad-*"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_alone_and_not_written_over_this_run()
    {
        GameDataSystem first = host.NewSystem();
        first.OnAdd();
        first.IncreaseCoin(70);
        first.SaveDataImmediate();
        byte[] saved = File.ReadAllBytes(host.SavePath);

        GameDataSystem second = host.NewSystem();
        // The exclusive handle is open only during OnAdd, so the load fails but the later saves
        // meet no lock. If the bytes stay the same, it is because the system itself holds back its
        // writes.
        using (new FileStream(host.SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            second.OnAdd();
        second.IncreaseCoin(5);
        second.SaveDataImmediate();
        second.OnRemove();

        // The system started from a fresh record, so it has 5 coins and not 75. The 70 are still
        // in the file.
        Assert.Equal(5, second.CoinCount);
        Assert.Equal(saved, File.ReadAllBytes(host.SavePath));
        Assert.Empty(Directory.GetFiles(host.Folder, "save.config.bad-*"));
        // The load, the refused save and the removal together log one error and one warning, not
        // one for each attempt.
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Mutated_saves_load_as_a_record_or_fail_with_our_error()
    {
        byte[] original = Scrambled(PersistenceDataWriter.Write(SaveRecords.Filled()), SaveTestHost.Key);
        var file = new SaveFile(host.SavePath, Encoding.UTF8.GetBytes(SaveTestHost.Key), GameDataSystem.EncryptionLength, scramble: true);
        // The fixed seed repeats the same mutations on each run, so a failure can be reproduced.
        var random = new Random(1234);
        int loaded = 0;

        for (int i = 0; i < 1000; i++)
        {
            byte[] mutated = Mutate(original, random);
            try
            {
                GameDataSystem.PersistenceData data = file.Decode(mutated);
                // A record that decodes must also be writable. Only SaveFormatException is caught,
                // so another exception from either call fails the test.
                PersistenceDataWriter.Write(data);
                loaded++;
            }
            catch (SaveFormatException)
            {
            }
        }

        // At least one mutation must load and at least one must be refused, or the loop would have
        // tried only one of the two paths.
        Assert.InRange(loaded, 1, 999);
    }

    /// <summary>
    /// A new SaveFile reads the disk, so the result owes nothing to what the system under test
    /// remembers.
    /// </summary>
    private SaveLoadStatus Reload() =>
        new SaveFile(host.SavePath, Encoding.UTF8.GetBytes(SaveTestHost.Key), GameDataSystem.EncryptionLength, scramble: true).Load(out _);

    private static byte[] Scrambled(string text, string key)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        SaveScrambler.Scramble(bytes, Encoding.UTF8.GetBytes(key), GameDataSystem.EncryptionLength);
        return bytes;
    }

    /// <summary>
    /// Makes one to three random edits on a copy, so the caller's array can serve for each round.
    /// </summary>
    private static byte[] Mutate(byte[] original, Random random)
    {
        var bytes = new List<byte>(original);
        int edits = random.Next(1, 4);
        // An edit can remove everything, and an empty list has no position to edit, so the loop
        // ends early then.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 1:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 2:
                    // Up to 19 bytes go, limited to what follows the position: with five bytes
                    // left, at most five are removed.
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 20), bytes.Count - at));
                    break;
                case 3:
                    // These are mostly characters with a meaning in JSON, which disturb its
                    // structure more often than random bytes would.
                    const string Syntax = "{}[],:\"\\u0-.e9 nD8";
                    bytes.Insert(at, (byte)Syntax[random.Next(Syntax.Length)]);
                    break;
                case 4:
                    int length = Math.Min(random.Next(1, 40), bytes.Count - at);
                    // Repeats a piece of up to 39 bytes elsewhere, which can double a member or
                    // break one apart. GetRange makes a copy, so inserting into the same list is
                    // fine.
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
                default:
                    // Cuts the file off at the position, and at position 0 nothing is left.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }
        }
        return bytes.ToArray();
    }
}
