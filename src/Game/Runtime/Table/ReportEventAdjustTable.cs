namespace CrashCourse.Game;

/// <summary>The second attribution service's event token per analytics event name ("Table/ReportEventAdjust.bytes").</summary>
public static class ReportEventAdjustTable
{
    private const int MinRowSize = 2 + 2 + 2;

    static ReportEventAdjustTable()
    {
        StaticResets.Register(nameof(ReportEventAdjustTable), () =>
        {
            values = null;
            valueDic = new Dictionary<string, Value>();
        });
    }

    /// <summary>The rows in file order; none before the first parse, a new array at every parse.</summary>
    public static Value[]? values { get; private set; }

    /// <summary>The rows by event name (<see cref="Value.Id"/>, ordinal); replaced by a new map at every parse.</summary>
    public static Dictionary<string, Value> valueDic { get; private set; } = new();

    /// <summary>Replaces the rows with those of a file image; on an error the previous rows stay.</summary>
    public static void Parse(byte[] bytes)
    {
        Value[] rows = TableParser.ReadRows(nameof(ReportEventAdjustTable), bytes, MinRowSize, Value.Read);
        valueDic = TableParser.Index(nameof(ReportEventAdjustTable), rows, static v => v.Id);
        values = rows;
    }

    public static Value GetValueOrThrErr(string id)
    {
        if (valueDic.TryGetValue(id, out Value? value))
            return value;
        throw new GameLogicException("ReportEventAdjust表没有id " + id + ",请检查");
    }

    /// <summary>The event's <see cref="Value.EventTokenAndroid"/> when it has a row, else the event name itself.</summary>
    public static string GetEventToken(string eventName) =>
        valueDic.TryGetValue(eventName, out Value? value) ? value.EventTokenAndroid : eventName;

    public sealed class Value
    {
        /// <summary>The analytics event name.</summary>
        public string Id { get; set; } = string.Empty;

        public string EventTokenAndroid { get; set; } = string.Empty;

        /// <summary>Not read by the game.</summary>
        public string EventTokenIOS { get; set; } = string.Empty;

        internal static Value Read(TableReader reader) => new()
        {
            Id = reader.ReadString(nameof(Id)),
            EventTokenAndroid = reader.ReadString(nameof(EventTokenAndroid)),
            EventTokenIOS = reader.ReadString(nameof(EventTokenIOS)),
        };
    }
}
