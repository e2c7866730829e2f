using System.Buffers.Binary;
using System.Text;

namespace CrashCourse.Game;

/// <summary>
/// Reads one table file: little-endian int32 row count, then the rows' columns back to back. Every error is a
/// <see cref="GameLogicException"/> naming the table, the row index (from 0) and the column.
/// </summary>
internal sealed class TableReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly string table;
    private readonly byte[] bytes;
    private int position;

    internal TableReader(string table, byte[]? bytes)
    {
        this.table = table;
        this.bytes = bytes ?? throw new GameLogicException("Table " + table + " was given no bytes to parse.");
    }

    /// <summary>The row being read (from 0); set by the parser before each row.</summary>
    internal int Row { get; set; } = -1;

    internal string Table => table;

    private int Remaining => bytes.Length - position;

    /// <summary>
    /// Reads the row count and checks that the bytes left can hold that many rows of at least
    /// <paramref name="minRowSize"/> bytes, so nothing is allocated for a count the file cannot back.
    /// </summary>
    internal int ReadRowCount(int minRowSize)
    {
        if (bytes.Length < sizeof(int))
            throw new GameLogicException(Format("Table {0} is {1} bytes long, too short for its row count.", table, bytes.Length));
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        position = sizeof(int);
        if (count < 0)
            throw new GameLogicException(Format("Table {0} has a negative row count ({1}).", table, count));
        if ((long)count * minRowSize > Remaining)
        {
            throw new GameLogicException(Format(
                "Table {0} claims {1} rows, but its {2} bytes after the count hold at most {3} (a row takes at least {4} bytes).",
                table, count, Remaining, Remaining / minRowSize, minRowSize));
        }
        return count;
    }

    internal int ReadInt32(string column)
    {
        Need(column, sizeof(int));
        int value = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(position));
        position += sizeof(int);
        return value;
    }

    /// <summary>A float32 column; NaN and infinities are refused.</summary>
    internal float ReadSingle(string column)
    {
        Need(column, sizeof(float));
        float value = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(position));
        if (!float.IsFinite(value))
            throw Error(column, "the value is not a finite number (" + value.ToString(CultureInfo.InvariantCulture) + ").");
        position += sizeof(float);
        return value;
    }

    /// <summary>A one-byte bool column; any non-zero byte is true.</summary>
    internal bool ReadBool(string column)
    {
        Need(column, 1);
        return bytes[position++] != 0;
    }

    /// <summary>An int16 byte count, then that many bytes of UTF-8 (strict: invalid sequences are refused).</summary>
    internal string ReadString(string column)
    {
        Need(column, sizeof(short));
        short length = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(position));
        if (length < 0)
            throw Error(column, Format("negative string byte count {0}.", length));
        position += sizeof(short);
        if (length == 0)
            return string.Empty;
        Need(column, length);
        string value;
        try
        {
            value = StrictUtf8.GetString(bytes, position, length);
        }
        catch (DecoderFallbackException)
        {
            throw Error(column, "the string is not valid UTF-8.");
        }
        position += length;
        return value;
    }

    /// <summary>Refuses bytes after the last row: they mean the file and this table's columns disagree.</summary>
    internal void EnsureEnd()
    {
        if (Remaining != 0)
            throw new GameLogicException(Format("Table {0} has {1} bytes after its last row.", table, Remaining));
    }

    internal GameLogicException Error(string column, string reason) =>
        new(Format("Table {0} row index {1}, column {2}: {3}", table, Row, column, reason));

    private void Need(string column, int count)
    {
        if (count > Remaining)
            throw Error(column, Format("the file is cut short: {0} bytes needed at offset {1}, {2} left.", count, position, Remaining));
    }

    private static string Format(string format, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);
}
