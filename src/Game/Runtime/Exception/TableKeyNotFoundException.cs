namespace CrashCourse.Game;

/// <summary>A balance table has no row for a key.</summary>
public sealed class TableKeyNotFoundException : Exception
{
    public TableKeyNotFoundException(Type tableType, int key)
        : base(string.Format(CultureInfo.InvariantCulture, "table {0} no key: {1}", tableType.FullName, key))
    {
    }
}
