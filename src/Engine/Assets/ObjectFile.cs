namespace CrashCourse.Engine.Assets;

/// <summary>
/// The document of a scene (".scene.json") or object template (".prefab.json") file: its objects in file order
/// (parents before children). This is the file's content, not live objects; <see cref="ObjectFileReader"/> and
/// <see cref="ObjectFileWriter"/> convert it from and to text.
/// </summary>
public sealed class ObjectFile
{
    /// <summary>The root-relative path the document was read from, used in error messages.</summary>
    public string Path { get; set; } = "";

    public List<ObjectEntry> Objects { get; } = new();

    /// <summary>The object with that id, or none.</summary>
    public ObjectEntry? Find(string id)
    {
        foreach (ObjectEntry entry in Objects)
        {
            if (entry.Id == id)
                return entry;
        }
        return null;
    }
}
