/*
 * Builds JSON text in one StringBuilder while a stack holds, for each array or object still open,
 * how many items it has so far. Start and End calls must pair up, and inside an object each value
 * needs a Name call just before it. Every write first goes through BeforeValue or BeforeItem,
 * which add the comma, line break and indent, so callers never write separators.
 */
using System.Globalization;
using System.Text;

namespace CrashCourse.Engine.Assets;

/// <summary>
/// Writes JSON text with two-space indents and LF line ends, where a caller may put a value on one line (raw text
/// it vouches for) inside an indented array or object.
/// </summary>
internal sealed class IndentedJsonBuilder
{
    private readonly StringBuilder text = new();
    private readonly Stack<(bool IsArray, int Count)> open = new();
    /// <summary>
    /// Set by Name and cleared by the value that follows, which then stays on the name's line and
    /// is not counted as a second item.
    /// </summary>
    private bool afterName;

    public void StartObject() => Open('{', isArray: false);

    public void EndObject() => Close('}');

    public void StartArray() => Open('[', isArray: true);

    public void EndArray() => Close(']');

    public void Name(string name)
    {
        BeforeItem();
        AppendString(text, name);
        text.Append(": ");
        afterName = true;
    }

    public void String(string value)
    {
        BeforeValue();
        AppendString(text, value);
    }

    public void Boolean(bool value) => Raw(value ? "true" : "false");

    public void Number(int value) => Raw(value.ToString(CultureInfo.InvariantCulture));

    /// <summary>A value written as given, on the current line.</summary>
    public void Raw(string json)
    {
        BeforeValue();
        text.Append(json);
    }

    public override string ToString() => text.ToString();

    /// <summary>A JSON string literal: quotes, backslashes and control characters escaped, everything else as is.</summary>
    public static void AppendString(StringBuilder builder, string value)
    {
        builder.Append('"');
        foreach (char c in value)
        {
            switch (c)
            {
                case '"':
                    builder.Append("\\\"");
                    break;
                case '\\':
                    builder.Append("\\\\");
                    break;
                case '\n':
                    builder.Append("\\n");
                    break;
                case '\r':
                    builder.Append("\\r");
                    break;
                case '\t':
                    builder.Append("\\t");
                    break;
                default:
                    if (c < ' ')
                        builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        builder.Append(c);
                    break;
            }
        }
        builder.Append('"');
    }

    private void Open(char bracket, bool isArray)
    {
        BeforeValue();
        text.Append(bracket);
        open.Push((isArray, 0));
    }

    private void Close(char bracket)
    {
        // Popping first lines the bracket up with the line that opened it; with no items it stays
        // on that line, as in "[]".
        var (_, count) = open.Pop();
        if (count > 0)
            NewLine();
        text.Append(bracket);
    }

    private void BeforeValue()
    {
        if (afterName)
        {
            afterName = false;
            return;
        }
        BeforeItem();
    }

    private void BeforeItem()
    {
        // A top-level value gets no comma, line break or indent.
        if (open.Count == 0)
            return;
        var (isArray, count) = open.Pop();
        if (count > 0)
            text.Append(',');
        // The raised count goes back before NewLine, whose indent depends on the stack depth: an
        // item two levels deep gets four spaces.
        open.Push((isArray, count + 1));
        NewLine();
    }

    private void NewLine()
    {
        text.Append('\n');
        text.Append(' ', open.Count * 2);
    }
}
