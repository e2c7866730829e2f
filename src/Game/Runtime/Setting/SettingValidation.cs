/*
 * Checks settings values and appends readable messages to a list owned by the caller, never
 * clearing it or stopping at a failure. RequireFinite discovers fields by reflection, while the
 * other checks receive a name and value from the caller; all build their text through Format.
 */
using System.Reflection;

namespace CrashCourse.Game;

/// <summary>Load-time checks shared by the settings records; each failed check adds one error naming the field.</summary>
internal static class SettingValidation
{
    /// <summary>Every float and vector field of <paramref name="record"/> must be finite.</summary>
    public static void RequireFinite(object record, List<string> errors)
    {
        // Climbs the base types because GetFields on a derived type omits private fields of its
        // bases.
        for (Type? type = record.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            // DeclaredOnly keeps an inherited field from being reported once per level.
            foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                object? value = field.GetValue(record);
                // Other types, null and list elements count as finite.
                bool finite = value switch
                {
                    float f => float.IsFinite(f),
                    double d => double.IsFinite(d),
                    Vector3 v => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z),
                    _ => true,
                };
                if (!finite)
                    errors.Add($"{field.Name}: {Format(value)} is not a finite number");
            }
        }
    }

    public static void AtLeast(List<string> errors, string field, float value, float minimum)
    {
        // Negated so that NaN, which fails every comparison, is reported.
        if (!(value >= minimum))
            errors.Add($"{field}: {Format(value)} is below its minimum {Format(minimum)}");
    }

    public static void AtLeast(List<string> errors, string field, int value, int minimum)
    {
        if (value < minimum)
            errors.Add($"{field}: {Format(value)} is below its minimum {Format(minimum)}");
    }

    public static void InRange(List<string> errors, string field, float value, float minimum, float maximum)
    {
        // Both ends are inclusive, and NaN is reported.
        if (!(value >= minimum && value <= maximum))
            errors.Add($"{field}: {Format(value)} is outside {Format(minimum)}..{Format(maximum)}");
    }

    /// <summary>The pair must be ordered; equal values are allowed.</summary>
    public static void NotAbove(List<string> errors, string minField, float min, string maxField, float max)
    {
        // False when either side is NaN, so such a pair passes here.
        if (min > max)
            errors.Add($"{minField}: {Format(min)} is greater than {maxField} {Format(max)}");
    }

    /// <inheritdoc cref="NotAbove(List{string}, string, float, string, float)"/>
    public static void NotAbove(List<string> errors, string minField, int min, string maxField, int max)
    {
        // Compared as integers because as floats 16777217 and 16777216 would be equal.
        if (min > max)
            errors.Add($"{minField}: {Format(min)} is greater than {maxField} {Format(max)}");
    }

    /// <summary>
    /// The invariant culture keeps 0.15 from becoming "0,15" on some systems.
    /// </summary>
    private static string Format(object? value) => value switch
    {
        null => "null",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
