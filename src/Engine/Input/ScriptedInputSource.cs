/*
 * Turns a timed script, read from JSON or built in code, into pointer, focus and key calls on an
 * InputFrame. Load passes the file text to Parse, which checks each entry's fields and types on
 * its own; the constructor then runs Validate, which checks rules spanning entries, so scripts
 * built in code meet them too. Poll does the playing: it moves NextIndex forward through the
 * checked array, while lastFraction and the pending key flags carry state from one call to the
 * next. It is meant to run once per frame, because a key tapped in one call is released at the
 * start of the next.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Input;

/// <summary>
/// Plays an input script: entries in file order, each once its time (host unscaled seconds) has come. At most one
/// pointer transition, one focus change and one event per key happen in a frame; an entry that would be a second
/// one waits for the next frame, and so does every entry after it. Fractions become pixels with the screen size
/// at the frame the entry plays.
/// </summary>
/// <remarks>
/// The file is a JSON array of <c>{"time": 2.5, "action": "down", "x": 0.5, "y": 0.3}</c> entries; actions are
/// down, move, up (x and y optional), blur, focus and key (with <c>"key": "Space"</c>). Times never decrease, a
/// down needs the pointer up and an up needs it down; errors name the file, the entry (counted from 0) and the field.
/// </remarks>
public sealed partial class ScriptedInputSource : IInputSource
{
    // An entry is due when the host clock is within this of its time; frame times are float sums.
    private const double DueTolerance = 1e-6;

    /// <summary>
    /// Lets a script contain comments and trailing commas, both of which the default options
    /// reject.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// A private copy that is not written after construction, so what Validate established still
    /// holds during play.
    /// </summary>
    private readonly ScriptedInput[] entries;
    /// <summary>
    /// Indexed by the numeric value of Key; Validate keeps that value below InputFrame.KeyCount. A
    /// flag stays true from the tap until the next Poll.
    /// </summary>
    private readonly bool[] keyUpPending = new bool[InputFrame.KeyCount];
    /// <summary>
    /// Number of keys tapped in the last Poll and not yet released. It spares Poll the array scan
    /// when zero and holds IsFinished false until the release.
    /// </summary>
    private int pendingKeyUps;
    /// <summary>
    /// Last pointer position played, kept as a fraction rather than pixels so that an 'up' without
    /// coordinates still lands correctly if the screen size changed meanwhile.
    /// </summary>
    private Vector2 lastFraction;

    /// <summary>A script built in code; validated like a file. <paramref name="name"/> names it in errors.</summary>
    public ScriptedInputSource(IEnumerable<ScriptedInput> entries, string name = "input script")
    {
        ArgumentNullException.ThrowIfNull(entries);
        Name = name;
        this.entries = entries.ToArray();
        Validate(this.entries, name);
    }

    /// <summary>The file name or the name given; used in errors.</summary>
    public string Name { get; }

    public int Count => entries.Length;

    /// <summary>Index of the next entry to play.</summary>
    public int NextIndex { get; private set; }

    /// <summary>Every entry has played (and the last tapped key is up).</summary>
    public bool IsFinished => NextIndex == entries.Length && pendingKeyUps == 0;

    public ScriptedInput this[int index] => entries[index];

    /// <summary>Reads a script file; throws <see cref="InvalidDataException"/> naming the file, entry and field.</summary>
    public static ScriptedInputSource Load(string path)
    {
        // Failures to open or read the file surface as File.ReadAllText's own exceptions; only bad
        // content becomes InvalidDataException.
        string text = File.ReadAllText(path);
        return Parse(text, path);
    }

    /// <summary>Parses script JSON; <paramref name="name"/> (usually the file path) starts every error.</summary>
    public static ScriptedInputSource Parse(string json, string name)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{name}: not valid JSON: {JsonErrorText(e)}", e);
        }
        // Elements are readable only until the document is disposed, so ParseEntry copies their
        // values into ScriptedInput and no element outlives this block.
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{name}: must be a JSON array of entries, got {Describe(root)}.");
            var parsed = new List<ScriptedInput>(root.GetArrayLength());
            int index = 0;
            foreach (JsonElement element in root.EnumerateArray())
                parsed.Add(ParseEntry(element, name, index++));
            // Time order and down/up pairing are checked here, after every entry has parsed, so a
            // malformed field in a late entry is reported before an ordering error in an early
            // one.
            return new ScriptedInputSource(parsed, name);
        }
    }

    // The JSON reader counts lines and columns from 0 in its message; people count them from 1.
    private static string JsonErrorText(JsonException e)
    {
        string message = JsonPositionSuffix().Replace(e.Message, "").TrimEnd();
        if (e.LineNumber is not long line)
            return message;
        string column = e.BytePositionInLine is long position ? $", column {position + 1}" : "";
        return $"{message} (line {line + 1}{column})";
    }

    /// <summary>
    /// Anchored at the end of the message, with the Path part optional, so only the trailing
    /// position is cut.
    /// </summary>
    [GeneratedRegex(@"\s*(Path: \S*\s*\|\s*)?LineNumber: \d+ \| BytePositionInLine: \d+\.\s*$")]
    private static partial Regex JsonPositionSuffix();

    public void Poll(InputFrame frame, double unscaledTime)
    {
        // Must come before the loop: afterwards, it would release keys in the same frame that
        // pressed them.
        if (pendingKeyUps > 0)
            ReleaseTappedKeys(frame);

        while (NextIndex < entries.Length)
        {
            ref readonly ScriptedInput entry = ref entries[NextIndex];
            // With the tolerance, an entry at 2.5 plays at clock 2.4999995 but not at 2.4999.
            // Stopping here is enough because times never decrease, so no later entry can be due
            // either.
            if (entry.Time > unscaledTime + DueTolerance)
                return;
            // A refused entry leaves NextIndex alone, so the next Poll tries the same entry again.
            if (!TryPlay(in entry, frame))
                return;
            NextIndex++;
        }
    }

    /// <summary>
    /// Returns false when the frame cannot take the entry yet; in that case neither lastFraction
    /// nor the key flags have changed, so a retry is harmless.
    /// </summary>
    private bool TryPlay(in ScriptedInput entry, InputFrame frame)
    {
        switch (entry.Action)
        {
            case ScriptedInputAction.Down:
                if (!frame.TryPointerDown(ToPixels(new Vector2(entry.X, entry.Y))))
                    return false;
                lastFraction = new Vector2(entry.X, entry.Y);
                return true;
            case ScriptedInputAction.Up:
                // Without coordinates the pointer goes up where it last was: after a move to (0.5,
                // 0.3) that is (0.5, 0.3). Validate requires an earlier 'down', so lastFraction
                // has been set by then.
                Vector2 at = entry.HasPosition ? new Vector2(entry.X, entry.Y) : lastFraction;
                if (!frame.TryPointerUp(ToPixels(at)))
                    return false;
                lastFraction = at;
                return true;
            case ScriptedInputAction.Move:
                // A move cannot be refused, so the position is stored at once.
                lastFraction = new Vector2(entry.X, entry.Y);
                frame.MovePointer(ToPixels(lastFraction));
                return true;
            case ScriptedInputAction.Blur:
                return frame.TrySetFocus(false);
            case ScriptedInputAction.Focus:
                return frame.TrySetFocus(true);
            case ScriptedInputAction.Key:
                // Tapping the same key twice in a row takes several frames, since the second tap
                // waits until the frame holds no event for that key.
                if (frame.HasKeyEvent(entry.Key))
                    return false;
                frame.KeyDown(entry.Key);
                keyUpPending[(int)entry.Key] = true;
                pendingKeyUps++;
                return true;
            // Not reached, because Validate rejects undefined actions.
            default:
                return true;
        }
    }

    private void ReleaseTappedKeys(InputFrame frame)
    {
        for (int i = 1; i < keyUpPending.Length; i++)
        {
            if (!keyUpPending[i])
                continue;
            keyUpPending[i] = false;
            frame.KeyUp((Key)i);
        }
        pendingKeyUps = 0;
    }

    /// <summary>
    /// Reads the screen size on each call: 0.5 gives 640 on a 1280-pixel width and 400 on an
    /// 800-pixel one.
    /// </summary>
    private static Vector2 ToPixels(Vector2 fraction) => new(fraction.X * Screen.Width, fraction.Y * Screen.Height);

    private static ScriptedInput ParseEntry(JsonElement element, string name, int index)
    {
        string at = $"{name}: entry {index}";
        if (element.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{at}: must be an object such as {{\"time\": 1.5, \"action\": \"down\", \"x\": 0.5, \"y\": 0.5}}, got {Describe(element)}.");

        // Fields are collected before any is interpreted, so they may come in any order and
        // duplicates can be detected.
        JsonElement? time = null, action = null, x = null, y = null, key = null;
        foreach (JsonProperty property in element.EnumerateObject())
        {
            // A ref local needs an initial target; each known name rebinds it and an unknown one
            // throws, so 'time' is written only for "time".
            ref JsonElement? slot = ref time;
            switch (property.Name)
            {
                case "time": slot = ref time; break;
                case "action": slot = ref action; break;
                case "x": slot = ref x; break;
                case "y": slot = ref y; break;
                case "key": slot = ref key; break;
                default:
                    throw new InvalidDataException($"{at}: unknown field '{property.Name}'; an entry has time, action, x, y and key.");
            }
            // A JSON null also counts as a value here, so "x": null is a given field and fails its
            // type check later instead of passing as absent.
            if (slot.HasValue)
                throw new InvalidDataException($"{at}: field '{property.Name}' appears twice.");
            slot = property.Value;
        }

        if (action is not JsonElement actionElement)
            throw new InvalidDataException($"{at}: 'action' is missing.");
        // Parsed first because the action decides which other fields are required or refused.
        ScriptedInputAction kind = ParseAction(actionElement, at);

        if (time is not JsonElement timeElement)
            throw new InvalidDataException($"{at}: 'time' is missing.");
        // The kind is tested first because TryGetDouble throws on a non-number. A literal such as
        // 1e999 can be read as infinity, which the finite test refuses.
        if (timeElement.ValueKind != JsonValueKind.Number || !timeElement.TryGetDouble(out double seconds)
            || !double.IsFinite(seconds) || seconds < 0)
            throw new InvalidDataException($"{at}: 'time' must be a number of seconds from 0, got {Describe(timeElement)}.");

        float fx = float.NaN, fy = float.NaN;
        bool usesPosition = kind is ScriptedInputAction.Down or ScriptedInputAction.Move or ScriptedInputAction.Up;
        if (usesPosition)
        {
            bool needed = kind != ScriptedInputAction.Up;
            // One coordinate on an 'up' forces both to be parsed, so the missing one is reported.
            // HasPosition looks at X alone and relies on this.
            if (needed || x.HasValue || y.HasValue)
            {
                fx = ParseFraction(x, "x", "width", at, kind);
                fy = ParseFraction(y, "y", "height", at, kind);
            }
        }
        else
        {
            RejectUnused(x, "x", at, kind);
            RejectUnused(y, "y", at, kind);
        }

        Key parsedKey = Key.None;
        if (kind == ScriptedInputAction.Key)
            parsedKey = ParseKey(key, at);
        else
            RejectUnused(key, "key", at, kind);

        return new ScriptedInput(seconds, kind, fx, fy, parsedKey);
    }

    private static ScriptedInputAction ParseAction(JsonElement element, string at)
    {
        // A value that is not a string becomes null and reaches the throwing arm. Matching is
        // case-sensitive, so "Down" is refused.
        string? text = element.ValueKind == JsonValueKind.String ? element.GetString() : null;
        return text switch
        {
            "down" => ScriptedInputAction.Down,
            "move" => ScriptedInputAction.Move,
            "up" => ScriptedInputAction.Up,
            "blur" => ScriptedInputAction.Blur,
            "focus" => ScriptedInputAction.Focus,
            "key" => ScriptedInputAction.Key,
            _ => throw new InvalidDataException($"{at}: 'action' must be down, move, up, blur, focus or key, got {Describe(element)}."),
        };
    }

    private static float ParseFraction(JsonElement? element, string field, string extent, string at, ScriptedInputAction kind)
    {
        if (element is not JsonElement value)
            throw new InvalidDataException(kind == ScriptedInputAction.Up
                ? $"{at}: '{field}' is missing; an 'up' gives both x and y or neither."
                : $"{at}: '{field}' is missing.");
        // The range is tested on the double; narrowing to float afterwards cannot leave 0..1.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double number) || !(number >= 0 && number <= 1))
            throw new InvalidDataException($"{at}: '{field}' must be a fraction of the screen {extent} from 0 to 1, got {Describe(value)}.");
        return (float)number;
    }

    private static Key ParseKey(JsonElement? element, string at)
    {
        if (element is not JsonElement value)
            throw new InvalidDataException($"{at}: 'key' is missing.");
        string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        // Enum.TryParse also accepts numeric text, so "5" would become whichever key has that
        // value; requiring a leading letter prevents it. Case is ignored, so "space" works.
        if (text is null || text.Length == 0 || !char.IsLetter(text[0])
            || !Enum.TryParse(text, ignoreCase: true, out Key key) || key == Key.None)
            throw new InvalidDataException($"{at}: 'key' must be a key name such as A, Digit1, Space, Enter, Escape, LeftArrow or F1, got {Describe(value)}.");
        return key;
    }

    private static void RejectUnused(JsonElement? element, string field, string at, ScriptedInputAction kind)
    {
        if (element.HasValue)
            throw new InvalidDataException($"{at}: '{field}' is not used by a '{ActionName(kind)}' entry.");
    }

    private static void Validate(ScriptedInput[] entries, string name)
    {
        // Index of the 'down' that is still open, or -1 while the pointer is up. For down, move,
        // down, the error at entry 2 names entry 0.
        int downAt = -1;
        for (int i = 0; i < entries.Length; i++)
        {
            ScriptedInput entry = entries[i];
            string at = $"{name}: entry {i}";
            if (!double.IsFinite(entry.Time) || entry.Time < 0)
                throw new InvalidDataException($"{at}: 'time' must be a number of seconds from 0, got {Number(entry.Time)}.");
            // Equal times are allowed and play in array order.
            if (i > 0 && entry.Time < entries[i - 1].Time)
                throw new InvalidDataException($"{at}: 'time' {Number(entry.Time)} is earlier than entry {i - 1}'s {Number(entries[i - 1].Time)}; entries must be in time order.");
            switch (entry.Action)
            {
                case ScriptedInputAction.Down:
                    if (downAt >= 0)
                        throw new InvalidDataException($"{at}: 'down' while the pointer is already down (since entry {downAt}); add an 'up' first.");
                    downAt = i;
                    break;
                case ScriptedInputAction.Up:
                    if (downAt < 0)
                        throw new InvalidDataException($"{at}: 'up' while the pointer is not down; add a 'down' first.");
                    downAt = -1;
                    break;
                case ScriptedInputAction.Key when entry.Key <= Key.None || (int)entry.Key >= InputFrame.KeyCount:
                    throw new InvalidDataException($"{at}: 'key' must be a key name, got {entry.Key}.");
                // Relies on Down being the first enum member and Key the last; an action added
                // outside that range would be rejected here.
                case < ScriptedInputAction.Down or > ScriptedInputAction.Key:
                    throw new InvalidDataException($"{at}: 'action' {(int)entry.Action} is not an action.");
            }
            bool needsPosition = entry.Action is ScriptedInputAction.Down or ScriptedInputAction.Move;
            // Down and move are checked even when X is NaN, so a missing position fails; an 'up'
            // is checked only when it has one. The comparison with Up relies on Down, Move and Up
            // being declared first.
            if ((needsPosition || entry.HasPosition) && entry.Action is <= ScriptedInputAction.Up)
            {
                CheckFraction(entry.X, "x", at);
                CheckFraction(entry.Y, "y", at);
            }
        }
    }

    private static void CheckFraction(float value, string field, string at)
    {
        // Written as a negated range so that NaN, for which both comparisons are false, is
        // rejected too.
        if (!(value >= 0f && value <= 1f))
            throw new InvalidDataException($"{at}: '{field}' must be a fraction of the screen from 0 to 1, got {Number(value)}.");
    }

    /// <summary>
    /// Lower-casing the enum name gives the spelling ParseAction accepts, so errors quote the
    /// action as scripts write it.
    /// </summary>
    private static string ActionName(ScriptedInputAction kind) => kind.ToString().ToLowerInvariant();

    /// <summary>
    /// The invariant culture keeps 2.5 from printing as "2,5" on some systems.
    /// </summary>
    private static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Scalars are echoed as written, while arrays and objects are only named, which keeps errors
    /// short.
    /// </summary>
    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => $"'{element.GetString()}'",
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False or JsonValueKind.Null => element.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => element.ValueKind.ToString(),
    };
}
