/*
 * Pins how ScriptedInputSource turns JSON or a list built in code into checked entries, and the
 * exact wording of its refusals. Bad input goes through Parse, which takes the text and a name
 * used in messages; a good file goes through Load, which uses the path as that name. Entries are
 * counted from 0, while lines and columns in syntax errors are counted from 1. Refusals are
 * InvalidDataException, whether the fault is in the JSON syntax, a field or the order of entries.
 */
using CrashCourse.Engine.Input;
using Xunit;

namespace CrashCourse.Engine.Tests.Input;

public sealed class ScriptedInputParsingTests
{
    /// <summary>
    /// Each row pairs one faulty script with its complete message, so a change of wording must be
    /// made here too. Some rules span entries: times may not go back (2, then 1), and down and up
    /// must alternate. An 'up' may omit both coordinates but not just one. A number written as
    /// text, such as '42', does not pass as a key name.
    /// </summary>
    [Theory]
    [InlineData("""[{"time": 1, "action": "tap", "x": 0.5, "y": 0.5}]""",
        "input.json: entry 0: 'action' must be down, move, up, blur, focus or key, got 'tap'.")]
    [InlineData("""[{"time": 0, "action": "down", "x": 0.5, "y": 0.5}, {"time": 1, "action": "up"}, {"time": 2, "action": "move", "x": 0.5}]""",
        "input.json: entry 2: 'y' is missing.")]
    [InlineData("""[{"action": "down", "x": 0.5, "y": 0.5}]""",
        "input.json: entry 0: 'time' is missing.")]
    [InlineData("""[{"time": "soon", "action": "blur"}]""",
        "input.json: entry 0: 'time' must be a number of seconds from 0, got 'soon'.")]
    [InlineData("""[{"time": -0.5, "action": "blur"}]""",
        "input.json: entry 0: 'time' must be a number of seconds from 0, got -0.5.")]
    [InlineData("""[{"time": 1, "action": "down", "x": 1.5, "y": 0.5}]""",
        "input.json: entry 0: 'x' must be a fraction of the screen width from 0 to 1, got 1.5.")]
    [InlineData("""[{"time": 1, "action": "down", "x": 0.5, "y": null}]""",
        "input.json: entry 0: 'y' must be a fraction of the screen height from 0 to 1, got null.")]
    [InlineData("""[{"time": 1, "action": "down", "x": 0.5, "y": 0.5, "z": 0}]""",
        "input.json: entry 0: unknown field 'z'; an entry has time, action, x, y and key.")]
    [InlineData("""[{"time": 1, "action": "blur", "x": 0.5}]""",
        "input.json: entry 0: 'x' is not used by a 'blur' entry.")]
    [InlineData("""[{"time": 1, "action": "key", "key": "Spce"}]""",
        "input.json: entry 0: 'key' must be a key name such as A, Digit1, Space, Enter, Escape, LeftArrow or F1, got 'Spce'.")]
    [InlineData("""[{"time": 1, "action": "key", "key": "42"}]""",
        "input.json: entry 0: 'key' must be a key name such as A, Digit1, Space, Enter, Escape, LeftArrow or F1, got '42'.")]
    [InlineData("""[{"time": 1, "action": "key"}]""",
        "input.json: entry 0: 'key' is missing.")]
    [InlineData("""[{"time": 2, "action": "blur"}, {"time": 1, "action": "focus"}]""",
        "input.json: entry 1: 'time' 1 is earlier than entry 0's 2; entries must be in time order.")]
    [InlineData("""[{"time": 0, "action": "down", "x": 0, "y": 0}, {"time": 1, "action": "down", "x": 1, "y": 1}]""",
        "input.json: entry 1: 'down' while the pointer is already down (since entry 0); add an 'up' first.")]
    [InlineData("""[{"time": 1, "action": "up"}]""",
        "input.json: entry 0: 'up' while the pointer is not down; add a 'down' first.")]
    [InlineData("""[{"time": 0, "action": "down", "x": 0, "y": 0}, {"time": 1, "action": "up", "x": 0.5}]""",
        "input.json: entry 1: 'y' is missing; an 'up' gives both x and y or neither.")]
    [InlineData("""[{"time": 1, "time": 2, "action": "blur"}]""",
        "input.json: entry 0: field 'time' appears twice.")]
    [InlineData("""[3]""",
        "input.json: entry 0: must be an object such as {\"time\": 1.5, \"action\": \"down\", \"x\": 0.5, \"y\": 0.5}, got 3.")]
    [InlineData("""{"time": 1, "action": "blur"}""",
        "input.json: must be a JSON array of entries, got an object.")]
    public void A_bad_entry_is_reported_with_the_file_the_entry_and_the_field(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => ScriptedInputSource.Parse(json, "input.json"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Broken_json_names_the_file()
    {
        // The array and its object are cut off after the comma, so the JSON reader fails before
        // any entry can be checked.
        var e = Assert.Throws<InvalidDataException>(() => ScriptedInputSource.Parse("""[{"time": 1,""", "input.json"));
        Assert.StartsWith("input.json: not valid JSON: ", e.Message);
    }

    // Lines and columns are counted from 1, as an editor shows them.
    [Theory]
    [InlineData("[\n  {\"time\": 1, \"action\": \"blur\"},\n  {\"time\": x}\n]", 3, 12)]
    [InlineData("{\"time\": 1 \"action\": \"blur\"}", 1, 12)]
    public void Broken_json_gives_the_line_and_column_counted_from_one(string json, int line, int column)
    {
        // In the first row the stray x is the twelfth character of the third line: two spaces, the
        // brace, six characters of "time" with its quotes, the colon, a space, then x. In the
        // second, the quote that opens "action" stands at column 12, where a comma was due.
        var e = Assert.Throws<InvalidDataException>(() => ScriptedInputSource.Parse(json, "input.json"));
        Assert.EndsWith($"(line {line}, column {column})", e.Message);
        // System.Text.Json adds a zero-based LineNumber to its own messages, which would
        // contradict the position given at the end, so that text must not come through.
        Assert.DoesNotContain("LineNumber", e.Message);
    }

    [Fact]
    public void A_well_formed_file_loads_every_action()
    {
        string path = Path.Combine(Path.GetTempPath(), $"input-{Guid.NewGuid():N}.json");
        // The down and the move share time 0.5, so equal times are in order and only a step back
        // is refused. The key is written in lower case to show that key names match regardless of
        // case.
        File.WriteAllText(path, """
            [
              // comments and a trailing comma are allowed
              {"time": 0.5, "action": "down", "x": 0.25, "y": 0.75},
              {"time": 0.5, "action": "move", "x": 0.3, "y": 0.7},
              {"time": 1, "action": "up"},
              {"time": 2, "action": "blur"},
              {"time": 2.5, "action": "focus"},
              {"time": 3, "action": "key", "key": "space"},
            ]
            """);
        try
        {
            ScriptedInputSource source = ScriptedInputSource.Load(path);
            Assert.Equal(path, source.Name);
            Assert.Equal(6, source.Count);
            Assert.Equal(ScriptedInput.Down(0.5, 0.25f, 0.75f), source[0]);
            // An 'up' without coordinates keeps NaN rather than 0, since 0 is a valid position at
            // the edge of the screen.
            Assert.True(float.IsNaN(source[2].X));
            Assert.Equal(ScriptedInputAction.Focus, source[4].Action);
            Assert.Equal(ScriptedInput.Tap(3, Key.Space), source[5]);
        }
        finally
        {
            // Runs even when an assertion above throws, so a failing test leaves no file in the
            // temp directory.
            File.Delete(path);
        }
    }

    [Fact]
    public void A_script_built_in_code_is_checked_like_a_file()
    {
        // The constructor checks the entries itself, so code that bypasses Parse gets the same
        // refusal, with "drive" in place of a file name. The x of 2 in the second entry is the
        // fault.
        var e = Assert.Throws<InvalidDataException>(() => new ScriptedInputSource(
            [ScriptedInput.Down(0, 0.5f, 0.5f), ScriptedInput.Move(1, 2f, 0.5f)], "drive"));
        Assert.Equal("drive: entry 1: 'x' must be a fraction of the screen from 0 to 1, got 2.", e.Message);
    }
}
