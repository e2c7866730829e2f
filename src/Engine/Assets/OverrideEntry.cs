using System.Text.Json;

namespace CrashCourse.Engine.Assets;

/// <summary>
/// One change a template instance makes inside its template: the field of the first component of
/// <see cref="Component"/>'s type on the template object <see cref="Object"/>; with no component, one of the
/// object's own members (name, active, layer, tag, position, rotation, scale). References in the value ("#id") name
/// objects of the file holding the instance.
/// </summary>
public sealed class OverrideEntry
{
    /// <summary>The id of the object inside the template.</summary>
    public string Object { get; set; } = "";

    public string? Component { get; set; }

    public string Field { get; set; } = "";

    public JsonElement Value { get; set; }
}
