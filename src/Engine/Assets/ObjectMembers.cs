/*
 * Reads and applies the overrides that name no component, so they change the object itself.
 * TryCheck and TryApply both go through TryRead, which picks a CLR type from the member name, has
 * FieldValueBinder convert the JSON to it and range-checks a layer, so checking and applying
 * accept the same values. TryApply then unboxes the result and writes it to the GameObject or its
 * Transform.
 */
using System.Numerics;
using System.Text.Json;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Assets;

/// <summary>The members of an object itself that a template override may change (no component named).</summary>
internal static class ObjectMembers
{
    public static bool TryCheck(string member, JsonElement value, out string error) =>
        TryRead(member, value, out _, out error);

    /// <summary>Changes the member on <paramref name="target"/>; the active flag is the caller's (it applies last).</summary>
    public static bool TryApply(GameObject target, string member, JsonElement value, out bool? active, out string error)
    {
        // Stays null unless the member is "active", which lets the caller tell "not overridden"
        // from an explicit false.
        active = null;
        if (!TryRead(member, value, out object? result, out error))
            return false;
        // TryRead has already rejected names outside this list, hence no default case. A new
        // member must go into both switches: added only to TryRead, it would be accepted here and
        // change nothing.
        switch (member)
        {
            case "name":
                target.Name = (string?)result ?? "";
                break;
            case "active":
                active = (bool)result!;
                break;
            case "layer":
                target.Layer = (int)result!;
                break;
            case "tag":
                target.Tag = (string?)result ?? GameObject.Untagged;
                break;
            case "position":
                target.Transform.LocalPosition = (Vector3)result!;
                break;
            case "rotation":
                target.Transform.LocalEulerAngles = (Vector3)result!;
                break;
            case "scale":
                target.Transform.LocalScale = (Vector3)result!;
                break;
        }
        return true;
    }

    private static bool TryRead(string member, JsonElement value, out object? result, out string error)
    {
        result = null;
        Type? type = member switch
        {
            "name" or "tag" => typeof(string),
            "active" => typeof(bool),
            "layer" => typeof(int),
            "position" or "rotation" or "scale" => typeof(Vector3),
            _ => null,
        };
        if (type is null)
        {
            error = $"an override without a component changes name, active, layer, tag, position, rotation or scale, not '{member}'";
            return false;
        }
        var errors = new List<string>();
        if (!FieldValueBinder.TryReadValue(value, type, "", errors, out result))
        {
            error = string.Join("; ", errors);
            return false;
        }
        // The && keeps the int unboxing from running on results of other types. 0 and 31 pass; -1
        // and 32 fail.
        if (member == "layer" && (int)result! is < 0 or > 31)
        {
            error = $"{result} is not a layer (0 to 31)";
            return false;
        }
        error = "";
        return true;
    }
}
