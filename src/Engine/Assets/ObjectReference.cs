using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Assets;

/// <summary>
/// "#id" (the object, or its Transform, or its component of the field's type) and "#id/Type" (that component). The id
/// may be a path into template instances: "#train:wagon3" is the object "wagon3" of the template instanced as
/// "train" (each step but the last names a template instance), so a scene can list what its instances hold.
/// </summary>
internal static class ObjectReference
{
    /// <summary>Separates the steps of an id path; ids themselves may not contain it.</summary>
    public const char PathSeparator = ':';

    public static bool TryParse(string text, out string id, out string? typeName, out string error)
    {
        id = "";
        typeName = null;
        error = "";
        if (text.Length < 2 || text[0] != '#')
        {
            error = $"\"{text}\" is not a reference: expected \"#id\" or \"#id/Type\"";
            return false;
        }
        int slash = text.IndexOf('/');
        id = slash < 0 ? text[1..] : text[1..slash];
        if (slash >= 0)
            typeName = text[(slash + 1)..];
        if (id.Length == 0 || typeName is { Length: 0 } || (typeName?.Contains('/') ?? false) || HasEmptyStep(id))
        {
            error = $"\"{text}\" is not a reference: expected \"#id\" or \"#id/Type\"";
            return false;
        }
        return true;
    }

    /// <summary>The steps of an id path ("train:wagon3" → "train", "wagon3"); a plain id is one step.</summary>
    public static string[] Steps(string idPath) => idPath.Split(PathSeparator);

    private static bool HasEmptyStep(string idPath) =>
        idPath[0] == PathSeparator || idPath[^1] == PathSeparator || idPath.Contains("::", StringComparison.Ordinal);

    /// <summary>The component type a reference asks for: its "/Type", else the field's type. None means the object itself.</summary>
    public static bool TryTargetType(string text, string? typeName, Type fieldType, out Type? target, out string error)
    {
        error = "";
        target = null;
        if (typeName is null)
        {
            // True with a null target is a success meaning the object itself, so callers must test
            // the return value, not the target.
            if (fieldType == typeof(GameObject) || fieldType == typeof(EngineObject))
                return true;
            target = fieldType;
            return true;
        }
        if (fieldType == typeof(GameObject))
        {
            error = $"\"{text}\" names a component, but the field holds a GameObject: write \"#id\"";
            return false;
        }
        // Transform is matched by name here and skips the catalog; other names get their error
        // text from the catalog lookup.
        target = typeName == nameof(Transform) ? typeof(Transform) : AssetTypeCatalog.FindComponentType(typeName, out error);
        if (target is null)
            return false;
        if (!fieldType.IsAssignableFrom(target))
        {
            error = $"\"{text}\" is a {target.Name}, which does not fit a {FieldValueBinder.DescribeType(fieldType)} field";
            target = null;
            return false;
        }
        return true;
    }
}
