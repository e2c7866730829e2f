using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using CrashCourse.Engine.Core;

namespace CrashCourse.Services;

/// <summary>
/// One JSON object per line, appended to a file under the data folder's "analytics" folder. The folder is looked up
/// at every line, so a changed data folder takes effect at once. A file that reached <see cref="MaxFileBytes"/> is
/// moved to "NAME.1.jsonl" (replacing the one before), so two files at most are kept. A failed write is logged once
/// and never thrown. Main thread only.
/// </summary>
internal sealed class JsonLineFile
{
    public const string FolderName = "analytics";

    /// <summary>The size at which a file is rotated (1 MiB).</summary>
    public const long MaxFileBytes = 1 << 20;

    private static readonly JsonWriterOptions writerOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    private readonly string fileName;
    private readonly ArrayBufferWriter<byte> buffer = new(512);
    private readonly Utf8JsonWriter writer;
    private bool failureLogged;

    // The size of the file last written, so a line costs no look at the disk; none after a change of folder.
    private string? sizedPath;
    private long size;

    public JsonLineFile(string fileName)
    {
        this.fileName = fileName;
        writer = new Utf8JsonWriter(buffer, writerOptions);
    }

    /// <summary>Where the lines go now: &lt;data folder&gt;/analytics/&lt;file&gt;.</summary>
    public string FilePath => Path.Combine(Application.PersistentDataPath, FolderName, fileName);

    /// <summary>Where a full file goes: "ads.jsonl" → "ads.1.jsonl".</summary>
    public static string RotatedPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    /// <summary>"set" or "empty": how keys and tokens are recorded, never in the clear.</summary>
    public static string Presence(string? secret) => string.IsNullOrEmpty(secret) ? "empty" : "set";

    /// <summary>
    /// Appends one line: <paramref name="writeMembers"/> writes the members of its object. A member that cannot be
    /// written (text that is not valid UTF-16) or a failed file write drops the line; the first failure is logged.
    /// </summary>
    public void Append<TState>(TState state, Action<Utf8JsonWriter, TState> writeMembers)
    {
        buffer.Clear();
        writer.Reset(buffer);
        string path = FilePath;
        try
        {
            writer.WriteStartObject();
            writeMembers(writer, state);
            writer.WriteEndObject();
            writer.Flush();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (sizedPath != path)
            {
                var info = new FileInfo(path);
                size = info.Exists ? info.Length : 0;
                sizedPath = path;
            }
            if (size > 0 && size + buffer.WrittenCount + 1 > MaxFileBytes)
            {
                File.Move(path, RotatedPath(path), overwrite: true);
                size = 0;
            }
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(buffer.WrittenSpan);
            stream.WriteByte((byte)'\n');
            stream.Flush();
            size = stream.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            if (failureLogged)
                return;
            failureLogged = true;
            Log.Warning($"Could not append to '{path}' ({e.Message}); this and later records of it may be missing.");
        }
    }

    /// <summary>Writes <paramref name="name"/> as an object of text members, in the list's order.</summary>
    public static void WriteParameters(Utf8JsonWriter writer, string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        writer.WriteStartObject(name);
        for (int i = 0; i < parameters.Count; i++)
            writer.WriteString(parameters[i].Key, parameters[i].Value);
        writer.WriteEndObject();
    }

    /// <summary>Writes a parameter value: text as a string, numbers and booleans as JSON values, anything else as its invariant text.</summary>
    public static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case int number:
                writer.WriteNumberValue(number);
                break;
            case long number:
                writer.WriteNumberValue(number);
                break;
            case float number when float.IsFinite(number):
                writer.WriteNumberValue(number);
                break;
            case double number when double.IsFinite(number):
                writer.WriteNumberValue(number);
                break;
            case IFormattable formattable:
                writer.WriteStringValue(formattable.ToString(null, System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                writer.WriteStringValue(value.ToString());
                break;
        }
    }
}
