using System.Security.Cryptography;

namespace CrashCourse.Engine.Core;

/// <summary>
/// This installation's device id: 32 random hex digits made on the first run and kept in the data folder as
/// "device-id". It is not derived from the machine and says nothing about it; another data folder gets another id.
/// The save uses it as its scramble key, analytics and the HTTP reports send it. Safe from any thread.
/// </summary>
public static class DeviceIdentifier
{
    public const string FileName = "device-id";

    private const int MaxStoredLength = 128;

    private static readonly Lock Gate = new();
    private static string? cachedId;
    private static string? cachedFolder;
    private static bool isStored;

    static DeviceIdentifier()
    {
        StaticResets.Register(nameof(DeviceIdentifier), Reset);
    }

    /// <summary>
    /// Whether the id of the current data folder is kept on disk. False after an I/O error: the id then lasts for
    /// this run only, and whatever it keys (the save) must not be written.
    /// </summary>
    public static bool IsStored
    {
        get
        {
            lock (Gate)
            {
                Resolve();
                return isStored;
            }
        }
    }

    /// <summary>
    /// The id of <see cref="Application.PersistentDataPath"/>: read from its "device-id" file, or made and stored
    /// there on first use. Cached; a change of data folder reads that folder's id.
    /// </summary>
    public static string Get()
    {
        lock (Gate)
            return Resolve();
    }

    private static string Resolve()
    {
        string folder = Application.PersistentDataPath;
        if (cachedId is null || cachedFolder != folder)
        {
            (cachedId, isStored) = LoadOrCreate(folder);
            cachedFolder = folder;
        }
        return cachedId;
    }

    private static (string Id, bool Stored) LoadOrCreate(string folder)
    {
        string path = Path.Combine(folder, FileName);
        bool replace = false;
        try
        {
            if (RegularFile.Kind(path) != RegularFile.EntryKind.Missing)
            {
                if (TryRead(path, out string? stored))
                    return (stored, true);
                Log.Warning($"The device id file '{path}' holds no valid id; a new id replaces it.");
                replace = true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read the device id file '{path}': {e.Message} A temporary id is used for this run.");
            return (NewId(), false);
        }

        string id = NewId();
        try
        {
            Directory.CreateDirectory(folder);
            if (Store(path, id, replace))
                return (id, true);
            // Another process stored its id first: use that one.
            if (TryRead(path, out string? other))
                return (other, true);
            throw new IOException("the file appeared while the id was being stored and holds no valid id.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not store the device id in '{path}': {e.Message} The id lasts for this run only.");
            return (id, false);
        }
    }

    private static bool TryRead(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? id)
    {
        id = null;
        if (RegularFile.TryRead(path, MaxStoredLength + 2, out byte[] bytes, out _) != RegularFile.ReadStatus.Read)
            return false;
        string text = System.Text.Encoding.UTF8.GetString(bytes).Trim();
        if (text.Length == 0 || text.Length > MaxStoredLength)
            return false;
        foreach (char c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
                return false;
        }
        id = text;
        return true;
    }

    private static bool Store(string path, string id, bool replace)
    {
        byte[] bytes = System.Text.Encoding.ASCII.GetBytes(id + "\n");
        if (!replace)
            return AtomicFile.TryCreate(path, bytes);
        AtomicFile.WriteAllBytes(path, bytes);
        return true;
    }

    private static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    private static void Reset()
    {
        lock (Gate)
        {
            cachedId = null;
            cachedFolder = null;
            isStored = false;
        }
    }
}
