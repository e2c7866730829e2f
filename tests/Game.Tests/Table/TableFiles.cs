/*
 * Turns table rows into the bytes that the table parsers read: a four-byte row count, then the
 * column values of each row with nothing between them. Each Of overload is chosen by row type and
 * hands Build a callback that writes one row. The bytes carry no column names, so the order of the
 * write calls is the format and has to match the table's Parse. WithRowCount alters only the count
 * of a finished file, for tests that need a false one.
 */
using System.Buffers.Binary;

namespace CrashCourse.Game.Tests;

/// <summary>Builds table file images from rows, writing the columns in each table's file order.</summary>
internal static class TableFiles
{
    public static byte[] Of(params BoostLevelTable.Value[] rows) => Build(rows, static (w, r) =>
    {
        w.WriteInt32(r.Id);
        w.WriteSingle(r.NitrogenAccelerationForce);
        w.WriteSingle(r.NitrogenTimeAddtion);
    });

    public static byte[] Of(params EngineLevelTable.Value[] rows) => Build(rows, static (w, r) =>
    {
        w.WriteInt32(r.Id);
        w.WriteSingle(r.UpVelocityAddition);
        w.WriteSingle(r.MotorTorqueAddition);
    });

    public static byte[] Of(params UpgradePriceTable.Value[] rows) => Build(rows, static (w, r) =>
    {
        w.WriteInt32(r.Id);
        w.WriteInt32(r.CoinPrice);
    });

    /// <summary>
    /// With empty strings a row takes 4 + 2 + 2 + 2 + 4 + 4 + 1 + 4 = 23 bytes, the minimum
    /// TableLayout gives for this table.
    /// </summary>
    public static byte[] Of(params CarTable.Value[] rows) => Build(rows, static (w, r) =>
    {
        w.WriteInt32(r.Id);
        w.WriteString(r.Name);
        w.WriteString(r.Entity);
        w.WriteString(r.Icon);
        w.WriteSingle(r.Speed);
        w.WriteSingle(r.Weight);
        w.WriteBool(r.AvaliableInLuckyBox);
        w.WriteInt32(r.OrderInLuckyBox);
    });

    /// <summary>Rows of the level table or one of its twins.</summary>
    public static byte[] Of<T>(params T[] rows) where T : LevelTableRow => Build(rows, static (w, r) =>
    {
        // Twelve four-byte numbers and three strings, so 54 bytes when the strings are empty.
        // Adding a column changes that minimum in TableLayout too.
        w.WriteInt32(r.Id);
        w.WriteString(r.Scene);
        w.WriteString(r.Icon);
        w.WriteSingle(r.MapLength);
        w.WriteInt32(r.NitrogenLevelOffset);
        w.WriteInt32(r.SheepCount);
        w.WriteString(r.PartPurchaseTable);
        w.WriteInt32(r.DefaultEngineLevel);
        w.WriteInt32(r.DefaultBoostLevel);
        w.WriteInt32(r.MaxWheelLevel);
        w.WriteInt32(r.MaxEngineLevel);
        w.WriteInt32(r.MaxTurboLevel);
        w.WriteInt32(r.DefaultCarId);
        w.WriteSingle(r.PartWeight);
        w.WriteSingle(r.Coinweight);
    });

    public static byte[] Of(params PartTable.Value[] rows) => Build(rows, static (w, r) =>
    {
        w.WriteInt32(r.Id);
        w.WriteString(r.PartType);
        w.WriteInt32(r.Level);
        w.WriteString(r.Path);
        w.WriteString(r.Icon);
    });

    public static byte[] Of(params PartPurchasePriceTable.Value[] rows) => Build(rows, static (w, r) =>
    {
        w.WriteInt32(r.Id);
        w.WriteInt32(r.Price);
    });

    public static byte[] Of(params PartPurchaseOrderTable.Value[] rows) => Build(rows, static (w, r) =>
    {
        w.WriteInt32(r.Id);
        w.WriteInt32(r.Level);
        w.WriteString(r.PartType);
        w.WriteInt32(r.PartLevel);
    });

    /// <summary>
    /// The key of this table is a string, so Id is written with a length in front and not as four
    /// bytes.
    /// </summary>
    public static byte[] Of(params ReportEventAdjustTable.Value[] rows) => Build(rows, static (w, r) =>
    {
        w.WriteString(r.Id);
        w.WriteString(r.EventTokenAndroid);
        w.WriteString(r.EventTokenIOS);
    });

    /// <summary>A copy of <paramref name="file"/> with its row count replaced.</summary>
    public static byte[] WithRowCount(byte[] file, int rowCount)
    {
        // Works on a clone because callers pass the file arrays shared by all tests through
        // TableLayout. The array must hold at least the four count bytes.
        byte[] copy = (byte[])file.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(copy, rowCount);
        return copy;
    }

    private static byte[] Build<T>(T[] rows, Action<TableWriter, T> writeRow)
    {
        var writer = new TableWriter();
        // The count comes first, so calling this with no rows gives four zero bytes, a valid empty
        // table.
        writer.WriteInt32(rows.Length);
        foreach (T row in rows)
            writeRow(writer, row);
        return writer.ToArray();
    }
}
