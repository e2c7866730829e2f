/*
 * Answers reference lookups for values bound without an object file around them: an object
 * reference gets a refusal, and an asset path goes to the database. It keeps no state, so callers
 * share one instance.
 */
namespace CrashCourse.Engine.Assets;

/// <summary>References of records outside object files: "asset:" loads through the database, "#id" is refused.</summary>
internal sealed class DatabaseReferenceResolver : IReferenceResolver
{
    public static readonly DatabaseReferenceResolver Instance = new();

    public bool TryResolveObject(string reference, Type fieldType, out object? value, out string error)
    {
        value = null;
        error = $"\"{reference}\" is an object reference, which only scene and template files can hold";
        return false;
    }

    public bool TryResolveAsset(string path, Type fieldType, out object? value, out string error)
    {
        try
        {
            value = AssetDatabase.Load(path, fieldType);
            error = "";
            return true;
        }
        catch (Exception e) when (e is AssetLoadException or AssetPathException)
        {
            // A failed load becomes a message the binder can file under a field path before it
            // goes on; other exception types pass through.
            value = null;
            error = e.Message;
            return false;
        }
    }
}
