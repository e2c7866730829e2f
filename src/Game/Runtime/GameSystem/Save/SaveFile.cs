using System.Text;
using Mono.Unix.Native;

namespace CrashCourse.Game;

/// <summary>
/// The save file on disk: UTF-8 JSON text (no byte-order mark) whose first bytes are scrambled with the device key.
/// Written whole and atomically, from buffers kept between saves. Only a regular file of at most
/// <see cref="MaxFileBytes"/> is read; anything else under the name, and a file whose contents cannot be read, is
/// renamed to "save.config.bad-&lt;UTC yyyyMMddTHHmmssZ&gt;" (the <see cref="BadFileKeepCount"/> most recently kept
/// aside stay) so a fresh record never silently replaces it. A file scrambled with another key (a lost "device-id")
/// still loads when its plain part is the record. Main thread only.
/// </summary>
internal sealed class SaveFile
{
    public const int BadFileKeepCount = 5;

    public const string BadFileMarker = ".bad-";

    /// <summary>The largest save file read (1 MiB); a record is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Writing never fails on text: a lone surrogate becomes U+FFFD.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // Every file this game writes starts with these bytes, so they can stand in for a head scrambled with a lost key.
    private static readonly byte[] PlainHead = Utf8.GetBytes(PersistenceDataWriter.Write(new GameDataSystem.PersistenceData()))[..GameDataSystem.EncryptionLength];

    private readonly byte[] key;
    private readonly int scrambleLength;
    private readonly bool scramble;
    private readonly SaveJsonEmitter emitter = new();
    private byte[] writeBuffer = new byte[4096];

    /// <param name="path">The save file.</param>
    /// <param name="key">The scramble key.</param>
    /// <param name="scrambleLength">How many leading bytes are scrambled.</param>
    /// <param name="scramble">False writes and reads plain text (tests and tools).</param>
    public SaveFile(string path, byte[] key, int scrambleLength, bool scramble)
    {
        FilePath = path;
        this.key = key;
        this.scrambleLength = scrambleLength;
        this.scramble = scramble;
    }

    public string FilePath { get; }

    /// <summary>
    /// Reads the record. <paramref name="data"/> is a fresh record unless the status is <see cref="SaveLoadStatus.Loaded"/>
    /// or <see cref="SaveLoadStatus.Rekeyed"/> (the file is then already written back with this key).
    /// Every outcome but a missing file and a plain load writes a log line.
    /// </summary>
    public SaveLoadStatus Load(out GameDataSystem.PersistenceData data)
    {
        data = new GameDataSystem.PersistenceData();
        byte[] bytes;
        try
        {
            switch (RegularFile.TryRead(FilePath, MaxFileBytes, out bytes, out RegularFile.EntryKind kind))
            {
                case RegularFile.ReadStatus.Missing:
                    return SaveLoadStatus.NoFile;
                case RegularFile.ReadStatus.NotRegular:
                    return KeepAside($"it is {RegularFile.Describe(kind)}, not a regular file");
                case RegularFile.ReadStatus.TooLarge:
                    return KeepAside(FormattableString.Invariant($"it is larger than {MaxFileBytes} bytes"));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read the save file '{FilePath}': {e.Message} This run uses a fresh record and leaves the file as it is.");
            return SaveLoadStatus.ReadFailed;
        }
        if (scramble && key.Length == 0)
        {
            Log.Error($"Could not read the save file '{FilePath}': Code length is invalid. This run uses a fresh record and leaves the file as it is.");
            return SaveLoadStatus.ReadFailed;
        }

        byte[] original = (byte[])bytes.Clone();
        try
        {
            data = Decode(bytes);
            return SaveLoadStatus.Loaded;
        }
        catch (SaveFormatException e)
        {
            if (scramble && TryDecodeWithoutKey(original, out GameDataSystem.PersistenceData? recovered))
            {
                data = recovered;
                return WriteBackWithThisKey(data);
            }
            return KeepAside(e.Message);
        }
    }

    /// <summary>Writes <paramref name="data"/> over the file; on an error the old file stays and the error is thrown.</summary>
    public void Write(GameDataSystem.PersistenceData data)
    {
        PersistenceDataWriter.Write(data, emitter);
        int length = emitter.EncodeTo(Utf8, ref writeBuffer);
        Span<byte> bytes = writeBuffer.AsSpan(0, length);
        if (scramble)
            SaveScrambler.Scramble(bytes, key, scrambleLength);
        AtomicFile.WriteAllBytes(FilePath, bytes);
    }

    /// <summary>The record in a file image (unscrambled in place); <see cref="SaveFormatException"/> when it is not one.</summary>
    internal GameDataSystem.PersistenceData Decode(byte[] bytes)
    {
        if (scramble)
            SaveScrambler.Scramble(bytes, key, scrambleLength);
        return DecodePlain(bytes);
    }

    private static GameDataSystem.PersistenceData DecodePlain(byte[] bytes)
    {
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new SaveFormatException("the bytes are not UTF-8 text (scrambled with another key?)", e);
        }
        if (text.Length > 0 && text[0] == '\uFEFF')
            text = text[1..];
        return PersistenceDataReader.Read(text);
    }

    // Only the head is scrambled and its plain text never changes: with it put back, the rest is the record or not.
    private static bool TryDecodeWithoutKey(byte[] bytes, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out GameDataSystem.PersistenceData? data)
    {
        data = null;
        if (bytes.Length <= PlainHead.Length)
            return false;
        PlainHead.CopyTo(bytes, 0);
        try
        {
            data = DecodePlain(bytes);
            return true;
        }
        catch (SaveFormatException)
        {
            return false;
        }
    }

    private SaveLoadStatus WriteBackWithThisKey(GameDataSystem.PersistenceData data)
    {
        try
        {
            Write(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"The save file '{FilePath}' was scrambled with another device id (was the device-id file lost?); its progress is kept, but writing it back with this device's id failed: {e.Message}");
            return SaveLoadStatus.Rekeyed;
        }
        Log.Warning($"The save file '{FilePath}' was scrambled with another device id (was the device-id file lost?); its progress is kept and it was written back with this device's id.");
        return SaveLoadStatus.Rekeyed;
    }

    private SaveLoadStatus KeepAside(string reason)
    {
        DateTime now = UtcNow();
        string stamp = now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string badPath = FilePath + BadFileMarker + stamp;
        try
        {
            for (int n = 1; RegularFile.Kind(badPath) != RegularFile.EntryKind.Missing; n++)
                badPath = FilePath + BadFileMarker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            MoveEntry(FilePath, badPath);
            StampKeptAside(badPath, now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file '{FilePath}' could not be read ({reason}) nor kept aside: {e.Message} This run uses a fresh record and leaves the file as it is.");
            return SaveLoadStatus.ReadFailed;
        }
        Log.Warning($"The save file '{FilePath}' could not be read ({reason}); it was kept as '{Path.GetFileName(badPath)}' and a fresh record is used.");
        PruneBadFiles(badPath);
        return SaveLoadStatus.KeptAside;
    }

    // A rename of the entry itself, whatever it is: a link is not followed, a FIFO is not opened.
    private static void MoveEntry(string from, string to)
    {
        if (OperatingSystem.IsWindows())
        {
            File.Move(from, to);
            return;
        }
        if (Stdlib.rename(from, to) != 0)
            throw new IOException($"renaming it to '{Path.GetFileName(to)}' failed: {Stdlib.GetLastError()}.");
    }

    // The copy's age counts from when it was kept aside, not from the bad save's last write.
    private static void StampKeptAside(string badPath, DateTime now)
    {
        try
        {
            switch (RegularFile.Kind(badPath))
            {
                case RegularFile.EntryKind.Regular:
                case RegularFile.EntryKind.Fifo:
                    File.SetLastWriteTimeUtc(badPath, now);
                    break;
                case RegularFile.EntryKind.Directory:
                    Directory.SetLastWriteTimeUtc(badPath, now);
                    break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not stamp the kept-aside save file '{badPath}': {e.Message}");
        }
    }

    // By age, newest first: the copy just made always stays, with the next newest up to the keep count.
    private void PruneBadFiles(string justKept)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(FilePath)) ?? ".";
        string[] badFiles;
        try
        {
            badFiles = Directory.GetFiles(folder, Path.GetFileName(FilePath) + BadFileMarker + "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not list the kept-aside save files in '{folder}': {e.Message}");
            return;
        }
        string kept = Path.GetFullPath(justKept);
        var older = new List<(string Path, DateTime Time)>();
        foreach (string badFile in badFiles)
        {
            try
            {
                if (Path.GetFullPath(badFile) != kept && RegularFile.Kind(badFile) == RegularFile.EntryKind.Regular)
                    older.Add((badFile, File.GetLastWriteTimeUtc(badFile)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not look at the kept-aside save file '{badFile}': {e.Message}");
            }
        }
        older.Sort((a, b) => b.Time != a.Time ? b.Time.CompareTo(a.Time) : string.CompareOrdinal(b.Path, a.Path));
        for (int i = BadFileKeepCount - 1; i < older.Count; i++)
        {
            try
            {
                File.Delete(older[i].Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not delete the old kept-aside save file '{older[i].Path}': {e.Message}");
            }
        }
    }

    private static DateTime UtcNow()
    {
        DateTime now = CommonUtility.UtcClock?.Invoke() ?? DateTime.UtcNow;
        return now.Kind == DateTimeKind.Local ? now.ToUniversalTime() : now;
    }
}
