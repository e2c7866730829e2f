/*
 * Turns JSON into field values by reflection, driven by the type of the field and not by the shape
 * of the JSON. The entry points build a BindContext, and BindObject then walks the JSON members,
 * BindField finds each field, and TryConvert picks a reader for its type. Readers for arrays,
 * collections and dictionaries call TryConvert again for their items, and nested records go back
 * through BindObject, so the field path grows with the depth. A problem is added to the context's
 * error list and reported as false, while the loops carry on, so one pass can report several
 * errors. The caller decides by the returned bool, because the out value can be partly filled when
 * a read fails.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Assets;

/// <summary>
/// The one JSON-to-field binder of settings records and object files. By field type: whole numbers (an integral
/// JSON number in range), float and double, bool, string (null allowed), enums (member names, exact; "A, B" for
/// flags), Vector2/3/4 as arrays, Quaternion as Euler degrees [x, y, z], <see cref="Color"/> as [r, g, b(, a)] or
/// "#RRGGBB(AA)", <see cref="AnimationCurve"/> as an array of keys ([time, value(, inTangent, outTangent)] or
/// {"time", "value", "inTangent", "outTangent"}), arrays, List, HashSet, Dictionary with int, string or enum keys
/// (a JSON object), nested plain classes and structs (JSON objects bound the same way, into the field's current
/// value when it has one), "asset:&lt;path&gt;" for asset-typed fields, and inside object files "#id" or
/// "#id/Type" for GameObject, Transform and component fields. Errors name the field path ("wheels[2].radius").
/// </summary>
public static class FieldValueBinder
{
    /// <summary>
    /// Cut off before the resolver is called, so "asset:cars/a.asset" reaches it as "cars/a.asset".
    /// </summary>
    private const string AssetPrefix = "asset:";

    /// <summary>
    /// Binds each member of the JSON object <paramref name="json"/> to the field of that name on
    /// <paramref name="target"/>; "asset:" references load through <see cref="AssetDatabase"/>. Each problem adds
    /// "field: what is wrong" to <paramref name="errors"/>; fields without a problem are still set.
    /// </summary>
    public static void BindFields(object target, JsonElement json, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(target);
        var bindErrors = new List<BindError>();
        // Fields are looked up on the runtime type, so those of a derived class can be set through
        // a base-typed variable. A struct arrives boxed, and only that box is changed.
        BindObject(target.GetType(), target, json, new BindContext(DatabaseReferenceResolver.Instance, bindErrors), "");
        foreach (BindError error in bindErrors)
            errors.Add(error.ToString());
    }

    /// <summary>Reads <paramref name="json"/> as a value of <paramref name="type"/>; false with errors added when it is not one.</summary>
    public static bool TryReadValue(JsonElement json, Type type, string fieldPath, List<string> errors, out object? value)
    {
        var bindErrors = new List<BindError>();
        // No current value is passed, so a record read here starts as a new instance. The out
        // value may hold a partly filled array, collection or record when the result is false.
        bool ok = TryConvert(json, type, null, new BindContext(DatabaseReferenceResolver.Instance, bindErrors), fieldPath, out value);
        foreach (BindError error in bindErrors)
            errors.Add(error.ToString());
        return ok;
    }

    /// <summary>
    /// Binds the members of a JSON object to fields of <paramref name="type"/>. With no <paramref name="target"/>
    /// the values are only checked.
    /// </summary>
    internal static void BindObject(Type type, object? target, JsonElement json, BindContext context, string prefix)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            // A nested prefix ends in a dot, so "wheels[2]." is reported as "wheels[2]".
            context.Error(prefix.TrimEnd('.'), $"expected an object of fields, got {Describe(json)}");
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty member in json.EnumerateObject())
        {
            // JSON allows a name to be repeated and the enumeration returns both members. The
            // first one is bound and later ones are only reported, so a repeat cannot overwrite
            // it.
            if (!seen.Add(member.Name))
            {
                context.Error(prefix + member.Name, "given twice");
                continue;
            }
            // The result can be dropped because a failure is already in the context, and the next
            // member is bound either way.
            BindField(type, target, member.Name, member.Value, context, prefix);
        }
    }

    /// <summary>Binds one field; false (error added) when the field is unknown or the value does not fit.</summary>
    internal static bool BindField(Type type, object? target, string name, JsonElement value, BindContext context, string prefix)
    {
        string path = prefix + name;
        FieldInfo? field = BindableFields.Find(type, name, out string refusal);
        if (field is null)
        {
            context.Error(path, refusal);
            return false;
        }
        // The current value lets a nested record keep the fields that the JSON leaves out. In a
        // check without a target there is none, and the record reader makes a temporary instance.
        object? existing = target is null ? null : field.GetValue(target);
        if (!TryConvert(value, field.FieldType, existing, context, path, out object? result))
            return false;
        // A struct field was read as a boxed copy, so its changes reach the target only through
        // this write. A nested class instance is the target's own object, so members bound before
        // an error stay changed even though this line is not reached.
        if (target is not null)
            field.SetValue(target, result);
        return true;
    }

    /// <summary>
    /// Picks the reader by testing types from the specific to the general, and the order matters:
    /// the plain-record case comes last and would refuse or misread types that have a form of their
    /// own. Every reader either returns true with a value or adds an error and returns false.
    /// </summary>
    internal static bool TryConvert(JsonElement json, Type type, object? existing, BindContext context, string path, out object? value)
    {
        value = null;
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            // For an int? field null is a valid value and gives null. Anything else is read as a
            // plain int, whose boxed value reflection can store in the nullable field.
            if (json.ValueKind == JsonValueKind.Null)
                return true;
            type = underlying;
        }

        if (json.ValueKind == JsonValueKind.Null)
        {
            // The out value is already null here, so accepting is enough.
            if (!type.IsValueType && AcceptsNull(type))
                return true;
            return Fail(context, path, $"null is not allowed for a {DescribeType(type)}");
        }

        if (type == typeof(string))
        {
            if (json.ValueKind != JsonValueKind.String)
                return Fail(context, path, $"expected a string, got {Describe(json)}");
            value = json.GetString();
            return true;
        }
        if (type == typeof(bool))
        {
            if (json.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                return Fail(context, path, $"expected true or false, got {Describe(json)}");
            value = json.GetBoolean();
            return true;
        }
        // The table both recognises the integer types and supplies their limits. An enum is not in
        // it and goes on to the name reader below.
        if (IntegerRanges.TryGetValue(type, out var range))
            return TryReadInteger(json, type, range.Min, range.Max, context, path, out value);
        if (type == typeof(float))
        {
            bool ok = TryReadFloat(json, context, path, out float f);
            // The value is set even on failure, so callers must go by the bool.
            value = f;
            return ok;
        }
        if (type == typeof(double))
        {
            if (json.ValueKind != JsonValueKind.Number)
                return Fail(context, path, $"expected a number, got {Describe(json)}");
            value = json.GetDouble();
            return true;
        }
        if (type.IsEnum)
            return TryReadEnum(json, type, context, path, out value);
        // These types live in a System namespace, which the plain-record case refuses, so they
        // have to be caught before it.
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
            return TryReadVector(json, type, context, path, out value);
        if (type == typeof(Color))
            return TryReadColor(json, context, path, out value);
        if (type == typeof(Keyframe))
        {
            bool ok = TryReadKey(json, context, path, out Keyframe key);
            value = key;
            return ok;
        }
        if (type == typeof(AnimationCurve))
            return TryReadCurve(json, context, path, out value);
        if (type.IsArray)
            return TryReadArray(json, type, context, path, out value);
        if (type.IsGenericType)
        {
            // Compares the open definition, so one test covers List<float> and List<string> alike.
            // Other generic types fall through to the cases below.
            Type definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>) || definition == typeof(HashSet<>))
                return TryReadCollection(json, type, context, path, out value);
            if (definition == typeof(Dictionary<,>))
                return TryReadDictionary(json, type, context, path, out value);
        }
        // Materials and textures are engine objects and assets: "asset:" picks the asset form.
        if (typeof(EngineObject).IsAssignableFrom(type) && !IsAssetReference(json, type))
        {
            // Without the leading '#' the text is refused here, before the resolver sees it.
            // Whether the id exists and fits the field type is the resolver's decision.
            if (json.ValueKind != JsonValueKind.String || !(json.GetString() ?? "").StartsWith('#'))
                return Fail(context, path, $"expected a reference \"#id\" or \"#id/Type\", got {Describe(json)}");
            if (!context.Resolver.TryResolveObject(json.GetString()!, type, out value, out string error))
                return Fail(context, path, error);
            return true;
        }
        if (AssetDatabase.IsAssetType(type))
        {
            // An engine object type that is also an asset type gets here only with "asset:" text,
            // since the branch above takes all its other values.
            string? text = json.ValueKind == JsonValueKind.String ? json.GetString() : null;
            if (text is null || !text.StartsWith(AssetPrefix, StringComparison.Ordinal))
                return Fail(context, path, $"expected \"asset:<path>\" of a {DescribeType(type)}, got {Describe(json)}");
            if (!context.Resolver.TryResolveAsset(text[AssetPrefix.Length..], type, out value, out string error))
                return Fail(context, path, error);
            return true;
        }
        // The one case that uses the current value. When the type cannot be a record, the reason
        // found by the test becomes the error.
        if (IsPlainRecord(type, out string why))
            return TryReadRecord(json, type, existing, context, path, out value);
        return Fail(context, path, why);
    }

    /// <summary>
    /// All three conditions are needed: a type that is no asset type must stay with the "#id" form
    /// even when the text starts with "asset:", so that it gets the matching error.
    /// </summary>
    private static bool IsAssetReference(JsonElement json, Type type) =>
        json.ValueKind == JsonValueKind.String
        && (json.GetString() ?? "").StartsWith(AssetPrefix, StringComparison.Ordinal)
        && AssetDatabase.IsAssetType(type);

    /// <summary>A C#-style name for messages: "int", "List&lt;float&gt;", "CarSetting".</summary>
    public static string DescribeType(Type type)
    {
        // Nullable is itself generic, so it is unwrapped first; otherwise int? would come out as
        // "Nullable<int>".
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return DescribeType(inner) + "?";
        if (type.IsArray)
            return DescribeType(type.GetElementType()!) + "[]";
        if (ShortNames.TryGetValue(type, out string? shortName))
            return shortName;
        if (!type.IsGenericType)
            return type.Name;
        string name = type.Name;
        // The runtime name carries the argument count: "Dictionary`2" is cut to "Dictionary", and
        // the arguments are described in turn, giving "Dictionary<string, List<float>>". A type
        // nested in a generic one may have no tick, and then its name is kept whole.
        int tick = name.IndexOf('`');
        if (tick >= 0)
            name = name[..tick];
        Type[] arguments = type.GetGenericArguments();
        var parts = new string[arguments.Length];
        for (int i = 0; i < arguments.Length; i++)
            parts[i] = DescribeType(arguments[i]);
        return $"{name}<{string.Join(", ", parts)}>";
    }

    /// <summary>The JSON value for a message: "the string \"abc\"", "the number 1.5", "an array".</summary>
    internal static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{Shorten(json.GetString() ?? "")}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Limits are decimals because decimal holds both long.MinValue and ulong.MaxValue exactly,
    /// which double cannot. A type added here also becomes bindable as an integer, so it must be
    /// one that Convert.ChangeType can produce from a decimal.
    /// </summary>
    private static readonly Dictionary<Type, (decimal Min, decimal Max)> IntegerRanges = new()
    {
        [typeof(int)] = (int.MinValue, int.MaxValue),
        [typeof(long)] = (long.MinValue, long.MaxValue),
        [typeof(short)] = (short.MinValue, short.MaxValue),
        [typeof(sbyte)] = (sbyte.MinValue, sbyte.MaxValue),
        [typeof(uint)] = (uint.MinValue, uint.MaxValue),
        [typeof(ulong)] = (ulong.MinValue, ulong.MaxValue),
        [typeof(ushort)] = (ushort.MinValue, ushort.MaxValue),
        [typeof(byte)] = (byte.MinValue, byte.MaxValue),
    };

    /// <summary>
    /// A type without an entry is shown by its runtime name, so a missing entry changes messages
    /// and not binding.
    /// </summary>
    private static readonly Dictionary<Type, string> ShortNames = new()
    {
        [typeof(int)] = "int",
        [typeof(long)] = "long",
        [typeof(short)] = "short",
        [typeof(sbyte)] = "sbyte",
        [typeof(uint)] = "uint",
        [typeof(ulong)] = "ulong",
        [typeof(ushort)] = "ushort",
        [typeof(byte)] = "byte",
        [typeof(float)] = "float",
        [typeof(double)] = "double",
        [typeof(bool)] = "bool",
        [typeof(string)] = "string",
        [typeof(object)] = "object",
    };

    /// <summary>
    /// Null clears a reference or a string. Lists, arrays and dictionaries do not pass this test,
    /// so a file has to write an empty one as [] or {}.
    /// </summary>
    private static bool AcceptsNull(Type type) =>
        type == typeof(string) || typeof(EngineObject).IsAssignableFrom(type) || AssetDatabase.IsAssetType(type);

    /// <summary>
    /// Reads through decimal so that one method serves every integer type without rounding.
    /// </summary>
    private static bool TryReadInteger(JsonElement json, Type type, decimal min, decimal max, BindContext context, string path, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Number)
            return Fail(context, path, $"expected a whole number, got {Describe(json)}");
        // A number too large even for decimal, such as 1e40, fails the first test and gets the
        // same range message. Range is tested before wholeness: for a byte, 300.5 is out of range
        // while 2.5 is not whole.
        if (!json.TryGetDecimal(out decimal number) || number < min || number > max)
            return Fail(context, path, $"{json.GetRawText()} is out of range for a {DescribeType(type)} ({min} to {max})");
        // The value counts and not the spelling, so 4.0 is accepted as 4.
        if (number != decimal.Truncate(number))
            return Fail(context, path, $"expected a whole number, got {json.GetRawText()}");
        // The box must hold the exact field type, because reflection will not store a boxed
        // decimal in an int field.
        value = Convert.ChangeType(number, type, CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>
    /// Narrows from double, so digits beyond float precision are rounded without an error.
    /// </summary>
    private static bool TryReadFloat(JsonElement json, BindContext context, string path, out float value)
    {
        value = 0f;
        if (json.ValueKind != JsonValueKind.Number)
            return Fail(context, path, $"expected a number, got {Describe(json)}");
        double number = json.GetDouble();
        value = (float)number;
        // The cast does not throw on overflow: 1e39 is finite as a double but becomes infinity as
        // a float, and comparing the two finds it.
        if (float.IsInfinity(value) && double.IsFinite(number))
            return Fail(context, path, $"{json.GetRawText()} is out of range for a float");
        return true;
    }

    /// <summary>
    /// Accepts member names only, with exact case.
    /// </summary>
    private static bool TryReadEnum(JsonElement json, Type type, BindContext context, string path, out object? value)
    {
        value = null;
        string[] names = Enum.GetNames(type);
        string? text = json.ValueKind == JsonValueKind.String ? json.GetString() : null;
        if (text is not null)
        {
            bool flags = type.IsDefined(typeof(FlagsAttribute), false);
            bool known = true;
            // Each name is checked before parsing because Enum.Parse would also take numeric text
            // such as "3", and a comma list for an enum without [Flags]. With [Flags], "A, B" is
            // split and trimmed into "A" and "B"; without it the whole text must be one name.
            foreach (string part in flags ? text.Split(',') : [text])
                known &= Array.IndexOf(names, flags ? part.Trim() : part) >= 0;
            if (known && text.Length > 0)
            {
                value = Enum.Parse(type, text, ignoreCase: false);
                return true;
            }
        }
        return Fail(context, path, $"expected a {DescribeType(type)} name ({string.Join(", ", names)}), got {Describe(json)}");
    }

    /// <summary>
    /// Fills the span from a JSON array whose length may run from the minimum up to the span's
    /// length, so callers set the upper limit by slicing. The count tells them how many numbers
    /// were given.
    /// </summary>
    private static bool TryReadNumbers(JsonElement json, Span<float> numbers, int minimum, BindContext context, string path, string what, out int count)
    {
        count = 0;
        // The -1 for a value that is not an array is below any minimum used here, so one
        // comparison rejects both a wrong kind and a wrong length.
        int length = json.ValueKind == JsonValueKind.Array ? json.GetArrayLength() : -1;
        if (length < minimum || length > numbers.Length)
        {
            string size = minimum == numbers.Length ? $"{minimum}" : $"{minimum} or {numbers.Length}";
            return Fail(context, path, $"expected {what}: an array of {size} numbers, got {Describe(json)}"
                + (length >= 0 ? $" of {length}" : ""));
        }
        bool ok = true;
        foreach (JsonElement item in json.EnumerateArray())
        {
            // Reading continues after a bad item, so [1, "a", "b"] in the field "position" gives
            // errors for both position[1] and position[2].
            ok &= TryReadFloat(item, context, $"{path}[{count}]", out numbers[count]);
            count++;
        }
        return ok;
    }

    /// <summary>
    /// Each slice is as long as its minimum, so the number of components must match exactly.
    /// </summary>
    private static bool TryReadVector(JsonElement json, Type type, BindContext context, string path, out object? value)
    {
        value = null;
        Span<float> n = stackalloc float[4];
        if (type == typeof(Vector2))
        {
            if (!TryReadNumbers(json, n[..2], 2, context, path, "a Vector2", out _))
                return false;
            value = new Vector2(n[0], n[1]);
        }
        else if (type == typeof(Vector3))
        {
            if (!TryReadNumbers(json, n[..3], 3, context, path, "a Vector3", out _))
                return false;
            value = new Vector3(n[0], n[1], n[2]);
        }
        else if (type == typeof(Vector4))
        {
            if (!TryReadNumbers(json, n, 4, context, path, "a Vector4", out _))
                return false;
            value = new Vector4(n[0], n[1], n[2], n[3]);
        }
        else
        {
            // Only Quaternion is left, as TryConvert sends just four types here. It takes three
            // angles, so an array of four quaternion components is refused for its length.
            if (!TryReadNumbers(json, n[..3], 3, context, path, "a rotation in Euler degrees [x, y, z]", out _))
                return false;
            value = MathUtility.Euler(n[0], n[1], n[2]);
        }
        return true;
    }

    /// <summary>
    /// The JSON kind selects the form: a string must parse as hex, and anything else goes to the
    /// number reader, whose error then covers the wrong kinds too.
    /// </summary>
    private static bool TryReadColor(JsonElement json, BindContext context, string path, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.String)
        {
            string text = json.GetString() ?? "";
            if (!Color.TryFromHex(text, out Color parsed))
                return Fail(context, path, $"'{text}' is not a colour: expected \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
            value = parsed;
            return true;
        }
        Span<float> n = stackalloc float[4];
        if (!TryReadNumbers(json, n, 3, context, path, "a colour [r, g, b, a] (0 to 1) or \"#RRGGBBAA\"", out int count))
            return false;
        // The count tells a missing alpha from a given one: [1, 0.5, 0] becomes opaque with alpha
        // 1, while [1, 0.5, 0, 0] keeps its 0.
        value = new Color(n[0], n[1], n[2], count == 4 ? n[3] : 1f);
        return true;
    }

    /// <summary>
    /// Reads a key in object or array form. Tangents left out of the object form are 0, while time
    /// and value are required in both.
    /// </summary>
    private static bool TryReadKey(JsonElement json, BindContext context, string path, out Keyframe key)
    {
        key = default;
        if (json.ValueKind == JsonValueKind.Object)
        {
            float time = 0f, value = 0f, inTangent = 0f, outTangent = 0f;
            bool ok = true, hasTime = false, hasValue = false;
            foreach (JsonProperty member in json.EnumerateObject())
            {
                string memberPath = $"{path}.{member.Name}";
                switch (member.Name)
                {
                    case "time":
                        // The inner assignment runs first, so the flag records whether this member
                        // was read, and the same result is then folded into ok.
                        ok &= hasTime = TryReadFloat(member.Value, context, memberPath, out time);
                        break;
                    case "value":
                        ok &= hasValue = TryReadFloat(member.Value, context, memberPath, out value);
                        break;
                    case "inTangent":
                        ok &= TryReadFloat(member.Value, context, memberPath, out inTangent);
                        break;
                    case "outTangent":
                        ok &= TryReadFloat(member.Value, context, memberPath, out outTangent);
                        break;
                    default:
                        ok = Fail(context, memberPath, "a curve key has only time, value, inTangent and outTangent");
                        break;
                }
            }
            // Checked only when no member failed, so a time with a bad value is not also reported
            // as missing.
            if (ok && !(hasTime && hasValue))
                return Fail(context, path, "a curve key needs a time and a value");
            key = new Keyframe(time, value, inTangent, outTangent);
            return ok;
        }
        Span<float> n = stackalloc float[4];
        if (!TryReadNumbers(json, n, 2, context, path, "a curve key [time, value, inTangent, outTangent]", out int count))
            return false;
        // The number reader lets through any length from 2 to 4, so 3 has to be refused here: it
        // would give one tangent without the other.
        if (count == 3)
            return Fail(context, path, "a curve key has 2 numbers (time, value) or 4 (with both tangents), not 3");
        key = new Keyframe(n[0], n[1], n[2], n[3]);
        return true;
    }

    /// <summary>
    /// Builds a new curve from all keys, or leaves the value null if any key is wrong.
    /// </summary>
    private static bool TryReadCurve(JsonElement json, BindContext context, string path, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array)
            return Fail(context, path, $"expected a curve: an array of keys, got {Describe(json)}");
        var keys = new Keyframe[json.GetArrayLength()];
        bool ok = true;
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            ok &= TryReadKey(item, context, $"{path}[{i}]", out keys[i]);
            // Times are compared only while all keys so far are good, since a failed key has no
            // usable time. The negated test refuses equal times as well: for 0, 1, 1 the third key
            // is the error. Later keys are still read for errors of their own.
            if (ok && i > 0 && !(keys[i].Time > keys[i - 1].Time))
                ok = Fail(context, $"{path}[{i}]", $"curve keys must be in increasing time order ({keys[i].Time} follows {keys[i - 1].Time})");
            i++;
        }
        if (ok)
            value = new AnimationCurve(keys);
        return ok;
    }

    /// <summary>
    /// Builds a new array of the JSON's length, which replaces the field's old one; the two are not
    /// merged.
    /// </summary>
    private static bool TryReadArray(JsonElement json, Type type, BindContext context, string path, out object? value)
    {
        value = null;
        Type elementType = type.GetElementType()!;
        if (type.GetArrayRank() != 1)
            return Fail(context, path, $"multi-dimensional arrays ({DescribeType(type)}) cannot be set from a file");
        if (json.ValueKind != JsonValueKind.Array)
            return Fail(context, path, $"expected an array, got {Describe(json)}");
        var array = Array.CreateInstance(elementType, json.GetArrayLength());
        bool ok = true;
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            // No current value is passed, so a record item starts from its type's defaults and not
            // from the old item at that index. A failed item leaves its slot at the default.
            if (TryConvert(item, elementType, null, context, $"{path}[{i}]", out object? element))
                array.SetValue(element, i);
            else
                ok = false;
            i++;
        }
        value = array;
        return ok;
    }

    /// <summary>
    /// Serves List and HashSet with one loop, calling Add by reflection because the element type is
    /// known only at run time.
    /// </summary>
    private static bool TryReadCollection(JsonElement json, Type type, BindContext context, string path, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array)
            return Fail(context, path, $"expected an array, got {Describe(json)}");
        Type elementType = type.GetGenericArguments()[0];
        object collection = Activator.CreateInstance(type)!;
        MethodInfo add = type.GetMethod("Add", [elementType])!;
        bool ok = true;
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            string itemPath = $"{path}[{i}]";
            if (TryConvert(item, elementType, null, context, itemPath, out object? element))
            {
                // List.Add returns nothing, so Invoke gives null, while HashSet.Add returns false
                // for a duplicate. So [1, 2, 1] is accepted for a List<int> and gives an error at
                // index 2 for a HashSet<int>.
                if (add.Invoke(collection, [element]) is false)
                    ok = Fail(context, itemPath, $"{Describe(item)} is already in the set");
            }
            else
            {
                ok = false;
            }
            i++;
        }
        value = collection;
        return ok;
    }

    /// <summary>
    /// Builds a new dictionary, converting each member name to the key type. An entry with a bad
    /// key or value is reported and left out, and the rest are still read.
    /// </summary>
    private static bool TryReadDictionary(JsonElement json, Type type, BindContext context, string path, out object? value)
    {
        value = null;
        Type[] arguments = type.GetGenericArguments();
        Type keyType = arguments[0];
        if (keyType != typeof(string) && keyType != typeof(int) && !keyType.IsEnum)
            return Fail(context, path, $"dictionaries with {DescribeType(keyType)} keys cannot be set from a file (use int, string or enum keys)");
        if (json.ValueKind != JsonValueKind.Object)
            return Fail(context, path, $"expected an object of entries, got {Describe(json)}");
        // The non-generic interface takes boxed keys and values, which avoids reflection calls for
        // each entry.
        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        bool ok = true;
        foreach (JsonProperty member in json.EnumerateObject())
        {
            string itemPath = $"{path}[{member.Name}]";
            object key;
            if (keyType == typeof(string))
            {
                key = member.Name;
            }
            else if (keyType == typeof(int))
            {
                // The invariant culture keeps the result the same on every machine. "-3" is a
                // valid key, while " 3", "3.0" and "1,000" are not.
                if (!int.TryParse(member.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
                {
                    ok = Fail(context, itemPath, $"the key '{member.Name}' is not an int");
                    continue;
                }
                key = number;
            }
            else if (Array.IndexOf(Enum.GetNames(keyType), member.Name) >= 0)
            {
                // The name was checked against the member list first, so numeric text cannot reach
                // the parser.
                key = Enum.Parse(keyType, member.Name);
            }
            else
            {
                ok = Fail(context, itemPath, $"the key '{member.Name}' is not a {DescribeType(keyType)} name ({string.Join(", ", Enum.GetNames(keyType))})");
                continue;
            }
            // Compares converted keys and not their spelling: "1" and "01" are different JSON
            // names but the same int. Without this test Add would throw on the second one.
            if (dictionary.Contains(key))
            {
                ok = Fail(context, itemPath, $"the key '{member.Name}' is given twice");
                continue;
            }
            if (TryConvert(member.Value, arguments[1], null, context, itemPath, out object? element))
                dictionary.Add(key, element);
            else
                ok = false;
        }
        value = dictionary;
        return ok;
    }

    /// <summary>
    /// Decides whether a type may be bound field by field, and gives the reason when it may not.
    /// </summary>
    private static bool IsPlainRecord(Type type, out string why)
    {
        why = "";
        // Types in System namespaces are refused so that a file cannot set their internal fields;
        // DateTime and decimal end here. A type without a namespace passes this test.
        if (type.IsInterface || type.IsAbstract || type.IsPointer || type.IsByRef || type.ContainsGenericParameters
            || typeof(Delegate).IsAssignableFrom(type) || type == typeof(object)
            || (type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false))
        {
            why = $"fields of type {DescribeType(type)} cannot be set from a file";
            return false;
        }
        // A struct can be created without a declared constructor. A class needs one without
        // parameters, which may be private, as the record reader also creates instances through
        // non-public ones.
        if (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            why = $"{DescribeType(type)} needs a parameterless constructor to be set from a file";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Fills a record through BindObject, which makes nested records work to any depth.
    /// </summary>
    private static bool TryReadRecord(JsonElement json, Type type, object? existing, BindContext context, string path, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Object)
            return Fail(context, path, $"expected an object of {DescribeType(type)} fields, got {Describe(json)}");
        object record;
        try
        {
            // Starting from the current value keeps what the file does not mention: if a wheel has
            // radius 0.3 and width 0.2, {"radius": 0.4} leaves the width at 0.2.
            record = existing ?? Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps an exception thrown by the constructor, so the inner message is the
            // one that tells the cause.
            return Fail(context, path, $"creating a {DescribeType(type)} failed: {e.InnerException?.Message ?? e.Message}");
        }
        int errorsBefore = context.Errors.Count;
        // Fields are looked up on the declared type, even if the current instance is of a derived
        // one. An empty path adds no dot, so a top-level record gives "radius" and not ".radius".
        BindObject(type, record, json, context, path.Length == 0 ? "" : path + ".");
        value = record;
        // BindObject returns nothing, so a grown error list is the sign of failure. This relies on
        // nested binds adding to this same list and on nothing removing from it.
        return context.Errors.Count == errorsBefore;
    }

    /// <summary>
    /// Returns false so that a reader can record an error and stop in one statement, or assign the
    /// result to ok and go on with its loop.
    /// </summary>
    private static bool Fail(BindContext context, string path, string message)
    {
        context.Error(path, message);
        return false;
    }

    /// <summary>
    /// Keeps the result to 60 characters: a text of 61 is cut to 57 plus three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 60 ? text : text[..57] + "...";
}
