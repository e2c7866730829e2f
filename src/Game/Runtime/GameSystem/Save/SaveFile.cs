using System.Text;

namespace CrashCourse.Game;

/// <summary>
/// The save file on disk: UTF-8 JSON text (no byte-order mark) whose first bytes are scrambled with the device key.
/// Written whole and atomically. A file whose contents cannot be read is renamed to
/// "save.config.bad-&lt;UTC yyyyMMddTHHmmssZ&gt;" (the newest <see cref="BadFileKeepCount"/> are kept) so a fresh
/// record never silently replaces it. Main thread only.
/// </summary>
internal sealed class SaveFile
{
    public const int BadFileKeepCount = 5;

    public const string BadFileMarker = ".bad-";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Writing never fails on text: a lone surrogate becomes U+FFFD.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly byte[] key;
    private readonly int scrambleLength;
    private readonly bool scramble;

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
    /// Reads the record. <paramref name="data"/> is a fresh record unless the status is <see cref="SaveLoadStatus.Loaded"/>.
    /// Every outcome but a missing file writes a log line.
    /// </summary>
    public SaveLoadStatus Load(out GameDataSystem.PersistenceData data)
    {
        data = new GameDataSystem.PersistenceData();
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
                return SaveLoadStatus.NoFile;
            bytes = File.ReadAllBytes(FilePath);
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

        try
        {
            data = Decode(bytes);
            return SaveLoadStatus.Loaded;
        }
        catch (SaveFormatException e)
        {
            return KeepAside(e.Message);
        }
    }

    /// <summary>Writes <paramref name="data"/> over the file; on an error the old file stays and the error is thrown.</summary>
    public void Write(GameDataSystem.PersistenceData data)
    {
        byte[] bytes = Utf8.GetBytes(PersistenceDataWriter.Write(data));
        if (scramble)
            SaveScrambler.Scramble(bytes, key, scrambleLength);
        AtomicFile.WriteAllBytes(FilePath, bytes);
    }

    /// <summary>The record in a file image (unscrambled in place); <see cref="SaveFormatException"/> when it is not one.</summary>
    internal GameDataSystem.PersistenceData Decode(byte[] bytes)
    {
        if (scramble)
            SaveScrambler.Scramble(bytes, key, scrambleLength);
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

    private SaveLoadStatus KeepAside(string reason)
    {
        string stamp = UtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string badPath = FilePath + BadFileMarker + stamp;
        for (int n = 1; File.Exists(badPath); n++)
            badPath = FilePath + BadFileMarker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, badPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file '{FilePath}' could not be read ({reason}) nor kept aside: {e.Message} This run uses a fresh record and leaves the file as it is.");
            return SaveLoadStatus.ReadFailed;
        }
        Log.Warning($"The save file '{FilePath}' could not be read ({reason}); it was kept as '{Path.GetFileName(badPath)}' and a fresh record is used.");
        PruneBadFiles();
        return SaveLoadStatus.KeptAside;
    }

    // The stamps sort by time, so the names sort from oldest to newest.
    private void PruneBadFiles()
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
        Array.Sort(badFiles, StringComparer.Ordinal);
        for (int i = 0; i < badFiles.Length - BadFileKeepCount; i++)
        {
            try
            {
                File.Delete(badFiles[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not delete the old kept-aside save file '{badFiles[i]}': {e.Message}");
            }
        }
    }

    private static DateTime UtcNow()
    {
        DateTime now = CommonUtility.UtcClock?.Invoke() ?? DateTime.UtcNow;
        return now.Kind == DateTimeKind.Local ? now.ToUniversalTime() : now;
    }
}
