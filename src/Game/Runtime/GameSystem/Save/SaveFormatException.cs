namespace CrashCourse.Game;

/// <summary>The save text is not a record: bad JSON, a value of the wrong type, or the text <c>null</c>.</summary>
internal sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
