/*
 * Turns the bytes of a settings file into a bound and validated record. Load decides the record
 * type from the file name and the requested type, passes it to Read, and turns collected errors
 * into one AssetLoadException. Read parses the JSON, creates the record, binds its fields and then
 * runs Validate, adding problems to the caller's list instead of throwing them.
 */
using System.Reflection;
using System.Text.Json;

namespace CrashCourse.Engine.Assets;

/// <summary>Creates a settings record from its ".asset" JSON: defaults from the initialisers, the file's fields, then Validate.</summary>
internal static class SettingsAssetLoader
{
    /// <summary>The asset loader of <see cref="SettingsAsset"/> types.</summary>
    public static object Load(string path, byte[] bytes, Type requested)
    {
        Type? fileType = AssetDatabase.TryFindSettingsType(path, out string error);
        if (error.Length > 0)
            throw new AssetLoadException(path, error);
        // No type and no error means the name settles nothing, so the requested type decides,
        // provided it is concrete enough to create.
        if (fileType is null)
        {
            if (requested.IsAbstract)
                throw new AssetLoadException(path, $"no settings type is known for the file name '{AssetPaths.FileNameOf(path)}'");
            fileType = requested;
        }
        else if (!requested.IsAssignableFrom(fileType))
        {
            throw new AssetLoadException(path, $"the file holds a {fileType.Name} (by its name), not a {requested.Name}");
        }

        var errors = new List<string>();
        SettingsAsset? asset = Read(path, bytes, fileType, DatabaseReferenceResolver.Instance, errors);
        // The error count is tested as well as null because Read can return a record that failed
        // binding or validation.
        if (errors.Count > 0 || asset is null)
            throw new AssetLoadException(path, Join(errors));
        return asset;
    }

    /// <summary>Reads one record; every problem is added to <paramref name="errors"/> as "field: what is wrong".</summary>
    public static SettingsAsset? Read(string path, byte[] bytes, Type type, IReferenceResolver resolver, List<string> errors)
    {
        using JsonDocument? document = AssetJson.TryParse(bytes, out string parseError);
        if (document is null)
        {
            errors.Add(parseError);
            return null;
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"expected a JSON object of {type.Name} fields, got {FieldValueBinder.Describe(document.RootElement)}");
            return null;
        }

        SettingsAsset asset;
        try
        {
            // nonPublic lets a record keep its parameterless constructor private. An exception
            // thrown inside that constructor arrives wrapped, which is why the handler prefers the
            // inner message.
            asset = (SettingsAsset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is TargetInvocationException or MissingMethodException)
        {
            errors.Add($"creating a {type.Name} failed: {e.InnerException?.Message ?? e.Message}");
            return null;
        }
        // Set before binding and validation, so Validate can already use the name.
        asset.Name = AssetPaths.NameOf(path);

        var bindErrors = new List<BindError>();
        FieldValueBinder.BindObject(type, asset, document.RootElement, new BindContext(resolver, bindErrors), "");
        foreach (BindError bindError in bindErrors)
            errors.Add(bindError.ToString());
        // Validate is skipped after a binding error, since it would judge fields still holding
        // their defaults and add misleading messages.
        if (bindErrors.Count > 0)
            return asset;

        try
        {
            // Holds the top-level names as spelled in the file, compared case-sensitively;
            // IsSetInFile answers from this set.
            var given = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty member in document.RootElement.EnumerateObject())
                given.Add(member.Name);
            asset.RunValidate(given, errors);
        }
        catch (Exception e)
        {
            // An exception from a record's own Validate becomes one more entry, so errors gathered
            // before it are still reported.
            errors.Add($"{type.Name}.Validate failed: {e.GetType().Name}: {e.Message}");
        }
        return asset;
    }

    /// <summary>One reason out of several errors: the error itself, or "N errors: a; b; c".</summary>
    public static string Join(List<string> errors) =>
        errors.Count switch
        {
            0 => "it could not be read",
            1 => errors[0],
            _ => $"{errors.Count} errors: {string.Join("; ", errors)}",
        };
}
