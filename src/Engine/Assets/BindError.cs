namespace CrashCourse.Engine.Assets;

/// <summary>One problem found while binding: the field path ("wheels[2].radius") and what is wrong.</summary>
internal readonly record struct BindError(string FieldPath, string Message)
{
    public override string ToString() => FieldPath.Length == 0 ? Message : $"{FieldPath}: {Message}";
}
