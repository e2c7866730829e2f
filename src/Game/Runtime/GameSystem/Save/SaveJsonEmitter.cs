using System.Text;

namespace CrashCourse.Game;

/// <summary>
/// Writes indented JSON text the way the save file has it: each member and element on its own line, two spaces per
/// level, a space after each colon, line feeds only, no final line break; empty containers as <c>[]</c> and
/// <c>{}</c>. Floating-point values take their shortest round-trip form and always carry a point or an exponent.
/// </summary>
internal sealed class SaveJsonEmitter
{
    private readonly StringBuilder text = new(2048);
    private readonly Stack<int> counts = new();
    private bool afterName;
    private string? lastName;

    /// <summary>Empties the text for the next document; the emitter's buffer is kept, so a reused emitter stays light.</summary>
    public void Reset()
    {
        text.Clear();
        counts.Clear();
        afterName = false;
        lastName = null;
    }

    /// <summary>The text as UTF-8 into <paramref name="buffer"/> (grown when too small); returns the byte count.</summary>
    public int EncodeTo(Encoding encoding, ref byte[] buffer)
    {
        if (counts.Count != 0)
            throw new InvalidOperationException("The save text has an open object or array.");
        Encoder encoder = encoding.GetEncoder();
        int total = 0;
        foreach (ReadOnlyMemory<char> chunk in text.GetChunks())
            total += encoder.GetByteCount(chunk.Span, flush: false);
        total += encoder.GetByteCount(ReadOnlySpan<char>.Empty, flush: true);
        if (buffer.Length < total)
            buffer = new byte[Math.Max(total, buffer.Length * 2)];
        encoder.Reset();
        int written = 0;
        foreach (ReadOnlyMemory<char> chunk in text.GetChunks())
            written += encoder.GetBytes(chunk.Span, buffer.AsSpan(written), flush: false);
        written += encoder.GetBytes(ReadOnlySpan<char>.Empty, buffer.AsSpan(written), flush: true);
        return written;
    }

    public SaveJsonEmitter BeginObject() => Open('{');

    public SaveJsonEmitter EndObject() => Close('}');

    public SaveJsonEmitter BeginArray() => Open('[');

    public SaveJsonEmitter EndArray() => Close(']');

    public SaveJsonEmitter Name(string name)
    {
        Prefix();
        lastName = name;
        WriteString(name);
        text.Append(": ");
        afterName = true;
        return this;
    }

    public SaveJsonEmitter Value(int value)
    {
        Prefix();
        text.Append(CultureInfo.InvariantCulture, $"{value}");
        return this;
    }

    public SaveJsonEmitter Value(uint value)
    {
        Prefix();
        text.Append(CultureInfo.InvariantCulture, $"{value}");
        return this;
    }

    public SaveJsonEmitter Value(bool value)
    {
        Prefix();
        text.Append(value ? "true" : "false");
        return this;
    }

    /// <summary>A double; JSON has no NaN or infinity, so those are refused.</summary>
    public SaveJsonEmitter Value(double value)
    {
        if (!double.IsFinite(value))
            throw new InvalidOperationException(FormattableString.Invariant($"The save cannot hold the value {value} (member '{lastName}')."));
        Prefix();
        AppendFloating(value.ToString("R", CultureInfo.InvariantCulture));
        return this;
    }

    /// <summary>A float in its own shortest form (12.3f is "12.3", not the double's digits).</summary>
    public SaveJsonEmitter Value(float value)
    {
        if (!float.IsFinite(value))
            throw new InvalidOperationException(FormattableString.Invariant($"The save cannot hold the value {value} (member '{lastName}')."));
        Prefix();
        AppendFloating(value.ToString("R", CultureInfo.InvariantCulture));
        return this;
    }

    public SaveJsonEmitter Value(string? value)
    {
        Prefix();
        if (value is null)
            text.Append("null");
        else
            WriteString(value);
        return this;
    }

    public SaveJsonEmitter Null()
    {
        Prefix();
        text.Append("null");
        return this;
    }

    public override string ToString()
    {
        if (counts.Count != 0)
            throw new InvalidOperationException("The save text has an open object or array.");
        return text.ToString();
    }

    private SaveJsonEmitter Open(char bracket)
    {
        Prefix();
        text.Append(bracket);
        counts.Push(0);
        return this;
    }

    private SaveJsonEmitter Close(char bracket)
    {
        int count = counts.Pop();
        if (count > 0)
            NewLine(counts.Count);
        text.Append(bracket);
        return this;
    }

    // Before a member name or an array element: the separator and the line break; nothing after a member name.
    private void Prefix()
    {
        if (afterName)
        {
            afterName = false;
            return;
        }
        if (counts.Count == 0)
            return;
        int count = counts.Pop();
        if (count > 0)
            text.Append(',');
        counts.Push(count + 1);
        NewLine(counts.Count);
    }

    private void NewLine(int depth)
    {
        text.Append('\n');
        text.Append(' ', depth * 2);
    }

    private void AppendFloating(string shortest)
    {
        text.Append(shortest);
        if (shortest.AsSpan().IndexOfAny('.', 'E') < 0)
            text.Append(".0");
    }

    private void WriteString(string value)
    {
        text.Append('"');
        foreach (char c in value)
        {
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                case '\b':
                    text.Append("\\b");
                    break;
                case '\f':
                    text.Append("\\f");
                    break;
                default:
                    if (c < ' ')
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        text.Append(c);
                    break;
            }
        }
        text.Append('"');
    }
}
