namespace CrashCourse.Game;

/// <summary>
/// A twin of <see cref="LevelTable"/> with the same columns and parser, kept for the file "Table/Level_01.bytes";
/// nothing in the game loads, parses or reads it (the level table chosen for the player is <see cref="LevelTable"/>).
/// </summary>
public static class Level_01Table
{
    static Level_01Table()
    {
        StaticResets.Register(nameof(Level_01Table), () =>
        {
            values = null;
            valueDic = new Dictionary<int, Value>();
        });
    }

    /// <summary>The rows in file order; none before the first parse, a new array at every parse.</summary>
    public static Value[]? values { get; private set; }

    /// <summary>The rows by <see cref="Value.Id"/>; replaced by a new map at every parse.</summary>
    public static Dictionary<int, Value> valueDic { get; private set; } = new();

    /// <summary>Replaces the rows with those of a file image; on an error the previous rows stay.</summary>
    public static void Parse(byte[] bytes)
    {
        Value[] rows = TableParser.ReadRows(nameof(Level_01Table), bytes, LevelTableRow.MinRowSize, LevelTableRow.Read<Value>);
        valueDic = TableParser.Index(nameof(Level_01Table), rows, static v => v.Id);
        values = rows;
    }

    public static Value GetValueOrThrErr(int id)
    {
        if (valueDic.TryGetValue(id, out Value? value))
            return value;
        throw new GameLogicException(string.Format(CultureInfo.InvariantCulture, "Level_01表没有id {0},请检查", id));
    }

    /// <summary>One course; the columns are <see cref="LevelTableRow"/>'s.</summary>
    public sealed class Value : LevelTableRow
    {
    }
}
