namespace CrashCourse.Engine.Assets;

/// <summary>
/// The base of tuning records loaded from ".asset" JSON files. A load creates the record with its parameterless
/// constructor (so field initialisers are the defaults), binds the file's members to the record's fields by name
/// (private ones and those of base classes included; properties and read-only fields are not bound), then runs
/// <see cref="Validate"/>. Any error fails the load with the file and field named. Members absent from the file keep
/// their initial values. Which record type a file holds comes from its name (see
/// <see cref="AssetDatabase.FindSettingsType"/>).
/// </summary>
public abstract class SettingsAsset
{
    private HashSet<string>? fieldsInFile;

    /// <summary>The file name without its extension ("CarSetting_1" for "Setting/CarSetting_1.asset").</summary>
    public string Name { get; internal set; } = "";

    /// <summary>Checks the bound values; each problem is one entry "field: what is wrong". Runs once per load.</summary>
    protected virtual void Validate(List<string> errors)
    {
    }

    /// <summary>Whether the loaded file gave the field <paramref name="fieldName"/> (for values a file must state).</summary>
    protected bool IsSetInFile(string fieldName) => fieldsInFile?.Contains(fieldName) ?? false;

    internal void RunValidate(HashSet<string> givenFields, List<string> errors)
    {
        fieldsInFile = givenFields;
        Validate(errors);
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
