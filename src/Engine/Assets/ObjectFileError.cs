namespace CrashCourse.Engine.Assets;

/// <summary>One problem of an object file: the file, the object's id (none for the whole file), the field, what is wrong.</summary>
public sealed record ObjectFileError(string File, string? ObjectId, string? Field, string Message)
{
    public override string ToString() => File + ": " + Describe();

    /// <summary>The error without the file name.</summary>
    public string Describe()
    {
        string where = ObjectId is null ? "" : $"object '{ObjectId}'";
        if (Field is not null)
            where = where.Length == 0 ? Field : $"{where}, {Field}";
        return where.Length == 0 ? Message : $"{where}: {Message}";
    }
}
