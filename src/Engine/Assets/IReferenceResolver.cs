namespace CrashCourse.Engine.Assets;

/// <summary>Turns "#id", "#id/Type" and "asset:" strings into values for a field of a given type.</summary>
internal interface IReferenceResolver
{
    /// <summary>An object reference inside an object file ("#id" or "#id/Type", the '#' included).</summary>
    bool TryResolveObject(string reference, Type fieldType, out object? value, out string error);

    /// <summary>Another asset; <paramref name="path"/> is the text after "asset:".</summary>
    bool TryResolveAsset(string path, Type fieldType, out object? value, out string error);
}
