namespace CrashCourse.Engine.Assets;

/// <summary>An object file that could not be read or built; <see cref="Errors"/> lists every problem found.</summary>
public sealed class ObjectFileException : Exception
{
    public ObjectFileException(IReadOnlyList<ObjectFileError> errors)
        : base(Summarize(errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<ObjectFileError> Errors { get; }

    private static string Summarize(IReadOnlyList<ObjectFileError> errors) => errors.Count switch
    {
        0 => "The object file has errors.",
        1 => errors[0].ToString(),
        _ => $"{errors.Count} errors: {string.Join("; ", errors)}",
    };
}
