using System.Numerics;

namespace CrashCourse.Engine.Assets;

/// <summary>
/// One object of an object file, or an instance of a template when <see cref="Template"/> is set. Members left
/// none take their defaults: the id as name, no parent, active, layer 0, "Untagged", identity local transform
/// (for a template instance: the template root's values).
/// </summary>
public sealed class ObjectEntry
{
    /// <summary>Unique within the file; references ("#id") and parents name objects by it.</summary>
    public string Id { get; set; } = "";

    public string? Name { get; set; }

    /// <summary>Root-relative path of the template this object is an instance of.</summary>
    public string? Template { get; set; }

    /// <summary>The id of the parent object, listed earlier in the file; none for a root.</summary>
    public string? Parent { get; set; }

    public bool? Active { get; set; }

    public int? Layer { get; set; }

    public string? Tag { get; set; }

    public Vector3? Position { get; set; }

    /// <summary>Local rotation as Euler degrees (Z, then X, then Y).</summary>
    public Vector3? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    public List<ComponentEntry> Components { get; } = new();

    /// <summary>Changes to objects inside the template (template instances only).</summary>
    public List<OverrideEntry> Overrides { get; } = new();
}
