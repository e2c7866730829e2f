using System.Text.Json;

namespace CrashCourse.Engine.Assets;

/// <summary>A component of an object-file object: its type (class name or full name) and field values by field name.</summary>
public sealed class ComponentEntry
{
    public string Type { get; set; } = "";

    /// <summary>A behaviour's enabled flag; none leaves it enabled.</summary>
    public bool? Enabled { get; set; }

    /// <summary>Field values in file order, as JSON (bound when the object is built).</summary>
    public OrderedDictionary<string, JsonElement> Fields { get; } = new(StringComparer.Ordinal);
}
