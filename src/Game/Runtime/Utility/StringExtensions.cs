using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace CrashCourse.Game;

/// <summary>
/// Text helpers. Lengths count UTF-16 code units. Parsing, formatting and case changes use the invariant culture,
/// so results do not depend on the player's language. Regular expressions give up after
/// <see cref="RegexTimeoutMilliseconds"/>: the validators then answer false. No code of the game calls these yet.
/// </summary>
public static partial class StringExtensions
{
    public const int RegexTimeoutMilliseconds = 100;

    private static readonly TimeSpan RegexTimeout = TimeSpan.FromMilliseconds(RegexTimeoutMilliseconds);

    // Reads plain documents only: no type names, no reference metadata, loops in the model are not followed.
    private static readonly JsonSerializerOptions ObjectOptions = new()
    {
        ReferenceHandler = ReferenceHandler.IgnoreCycles,
        IncludeFields = true,
    };

    /// <summary>Whether <paramref name="data"/> parses exactly in <paramref name="dateFormat"/> (invariant culture).</summary>
    public static bool IsDateTime(this string data, string dateFormat) =>
        DateTime.TryParseExact(data, dateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _);

    /// <summary>The number in <paramref name="value"/> (invariant culture); 0 when it does not parse.</summary>
    public static int ToInt32(this string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int result) ? result : 0;

    /// <inheritdoc cref="ToInt32"/>
    public static long ToInt64(this string value) =>
        long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long result) ? result : 0;

    /// <inheritdoc cref="ToInt32"/>
    public static short ToInt16(this string value) =>
        short.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out short result) ? result : (short)0;

    /// <inheritdoc cref="ToInt32"/>
    public static decimal ToDecimal(this string value) =>
        decimal.TryParse(value, NumberStyles.Number, CultureInfo.InvariantCulture, out decimal result) ? result : 0m;

    /// <summary>
    /// "true", "t", "yes", "y" and "false", "f", "no", "n", in any case, with spaces around. Anything else is an
    /// argument error "Invalid boolean"; none, empty or blank an argument error naming "value".
    /// </summary>
    public static bool ToBoolean(this string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(value);
        return value.Trim().ToLowerInvariant() switch
        {
            "true" or "t" or "yes" or "y" => true,
            "false" or "f" or "no" or "n" => false,
            _ => throw new ArgumentException("Invalid boolean"),
        };
    }

    /// <summary>The parts between the separator characters, each converted to <typeparamref name="T"/> (invariant culture) as it is read.</summary>
    public static IEnumerable<T> SplitTo<T>(this string str, params char[] separator) where T : IConvertible =>
        str.SplitTo<T>(StringSplitOptions.None, separator);

    /// <inheritdoc cref="SplitTo{T}(string, char[])"/>
    public static IEnumerable<T> SplitTo<T>(this string str, StringSplitOptions options, params char[] separator) where T : IConvertible
    {
        ArgumentNullException.ThrowIfNull(str);
        foreach (string part in str.Split(separator, options))
            yield return (T)Convert.ChangeType(part, typeof(T), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The enumeration value named (or numbered) by <paramref name="value"/>, in any case; <paramref name="defaultValue"/>
    /// when it does not parse. <typeparamref name="T"/> must be an enumeration.
    /// </summary>
    public static T ToEnum<T>(this string value, T defaultValue) where T : struct
    {
        if (!typeof(T).IsEnum)
            throw new ArgumentException($"{typeof(T).Name} is not an enumeration.", nameof(T));
        return Enum.TryParse(value, ignoreCase: true, out T result) ? result : defaultValue;
    }

    /// <summary>Composite formatting of <paramref name="value"/> (invariant culture).</summary>
    public static string Format(this string value, object? arg0) => string.Format(CultureInfo.InvariantCulture, value, arg0);

    /// <inheritdoc cref="Format(string, object?)"/>
    public static string Format(this string value, params object?[] args) => string.Format(CultureInfo.InvariantCulture, value, args);

    /// <summary>"" for none; otherwise the text trimmed.</summary>
    public static string GetEmptyStringIfNull(this string? val) => val?.Trim() ?? string.Empty;

    /// <summary>None for none, empty or blank; otherwise the text trimmed.</summary>
    public static string? GetNullIfEmptyString(this string? myValue) => string.IsNullOrWhiteSpace(myValue) ? null : myValue.Trim();

    /// <summary>Whether the text parses as a 32-bit integer in any number style (invariant culture).</summary>
    public static bool IsInteger(this string? val) => int.TryParse(val, NumberStyles.Any, CultureInfo.InvariantCulture, out _);

    /// <summary>Whether the text parses as a double in any number style (invariant culture).</summary>
    public static bool IsNumeric(this string? val) => double.TryParse(val, NumberStyles.Any, CultureInfo.InvariantCulture, out _);

    /// <summary>The first character in upper case, the rest in lower case; none and "" as they are.</summary>
    public static string? Capitalize(this string? s) =>
        string.IsNullOrEmpty(s) ? s : char.ToUpperInvariant(s[0]) + s[1..].ToLowerInvariant();

    /// <summary>The first character as text; none for none or "".</summary>
    public static string? FirstCharacter(this string? val) => string.IsNullOrEmpty(val) ? null : val[..1];

    /// <summary>The last character as text; none for none or "".</summary>
    public static string? LastCharacter(this string? val) => string.IsNullOrEmpty(val) ? null : val[^1..];

    /// <summary>Invariant-culture, case-insensitive test; false when <paramref name="val"/> is shorter than <paramref name="suffix"/>.</summary>
    public static bool EndsWithIgnoreCase(this string? val, string? suffix)
    {
        if (val is null)
            throw new ArgumentException("val parameter is null");
        if (suffix is null)
            throw new ArgumentException("suffix parameter is null");
        return val.Length >= suffix.Length && val.EndsWith(suffix, StringComparison.InvariantCultureIgnoreCase);
    }

    /// <summary>Invariant-culture, case-insensitive test; false when <paramref name="val"/> is shorter than <paramref name="prefix"/>.</summary>
    public static bool StartsWithIgnoreCase(this string? val, string? prefix)
    {
        if (val is null)
            throw new ArgumentException("val parameter is null");
        if (prefix is null)
            throw new ArgumentException("prefix parameter is null");
        return val.Length >= prefix.Length && val.StartsWith(prefix, StringComparison.InvariantCultureIgnoreCase);
    }

    /// <summary>
    /// <paramref name="s"/> without any of <paramref name="chars"/>. Called with exactly two characters, C# picks
    /// the string's own <c>Replace(char, char)</c>: pass an array then.
    /// </summary>
    public static string Replace(this string s, params char[] chars) => s.RemoveChars(chars);

    /// <inheritdoc cref="Replace(string, char[])"/>
    public static string RemoveChars(this string s, params char[] chars)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(chars);
        var builder = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (Array.IndexOf(chars, c) < 0)
                builder.Append(c);
        }
        return builder.ToString();
    }

    /// <summary>
    /// A letter, then letters, digits, '_', '.' or '-' ending in a letter or digit; '@'; a domain of the same
    /// characters starting and ending with a letter or digit; '.'; a top level of two or more letters and dots that
    /// starts and ends with a letter. False for none, and when the check runs out of time.
    /// </summary>
    public static bool IsEmailAddress(this string? email) => email is not null && Matches(EmailPattern(), email);

    /// <summary>The text when it is at most <paramref name="maxLength"/> long, else its start followed by "..."; "" for none, "" or a length ≤ 0.</summary>
    public static string Truncate(this string? s, int maxLength)
    {
        if (maxLength <= 0 || string.IsNullOrEmpty(s))
            return string.Empty;
        return s.Length <= maxLength ? s : s[..maxLength] + "...";
    }

    /// <summary>The text trimmed; <paramref name="defaultValue"/> for none, empty or blank.</summary>
    public static string GetDefaultIfEmpty(this string? myValue, string defaultValue) =>
        string.IsNullOrWhiteSpace(myValue) ? defaultValue : myValue.Trim();

    /// <summary>The text's UTF-16 code units, two bytes each, low byte first.</summary>
    public static byte[] ToBytes(this string val)
    {
        ArgumentNullException.ThrowIfNull(val);
        return Encoding.Unicode.GetBytes(val);
    }

    /// <summary>The code units in reverse order (a pair of surrogates comes out swapped).</summary>
    public static string Reverse(this string val)
    {
        ArgumentNullException.ThrowIfNull(val);
        char[] chars = val.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    /// <summary>A CSV field: the trimmed text with every '"' doubled, in double quotes; "\"\"" for none.</summary>
    public static string ParseStringToCsv(this string? val) => "\"" + val.GetEmptyStringIfNull().Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    /// <summary>
    /// RSA with OAEP padding under the persisted key container named <paramref name="key"/>, over the UTF-8 bytes,
    /// as upper-case hex pairs joined by "-". Key containers exist on Windows only: elsewhere this throws
    /// <see cref="PlatformNotSupportedException"/>.
    /// </summary>
    public static string Encrypt(this string stringToEncrypt, string key)
    {
        ArgumentNullException.ThrowIfNull(stringToEncrypt);
        using RSACryptoServiceProvider rsa = KeyContainer(key);
        return BitConverter.ToString(rsa.Encrypt(Encoding.UTF8.GetBytes(stringToEncrypt), fOAEP: true));
    }

    /// <summary>The reverse of <see cref="Encrypt"/> with the same container; Windows only.</summary>
    public static string Decrypt(this string stringToDecrypt, string key)
    {
        ArgumentNullException.ThrowIfNull(stringToDecrypt);
        using RSACryptoServiceProvider rsa = KeyContainer(key);
        string[] pairs = stringToDecrypt.Split('-');
        var bytes = new byte[pairs.Length];
        for (int i = 0; i < pairs.Length; i++)
            bytes[i] = byte.Parse(pairs[i], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        return Encoding.UTF8.GetString(rsa.Decrypt(bytes, fOAEP: true));
    }

    /// <summary>
    /// How often <paramref name="stringToMatch"/>, a regular expression, matches in <paramref name="val"/>, ignoring
    /// case. Throws <see cref="RegexMatchTimeoutException"/> when the count takes longer than the time-out.
    /// </summary>
    public static int CountOccurrences(this string val, string stringToMatch)
    {
        ArgumentNullException.ThrowIfNull(val);
        var regex = new Regex(stringToMatch, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, RegexTimeout);
        return regex.Matches(val).Count;
    }

    /// <summary>
    /// A JSON object as a map: strings, booleans, whole numbers (as long), other numbers (as double) and null as
    /// themselves, nested objects and arrays as JSON nodes. None or "" is an argument error naming "val".
    /// </summary>
    public static Dictionary<string, object?> JsonToDictionary(this string val)
    {
        ArgumentException.ThrowIfNullOrEmpty(val);
        if (JsonNode.Parse(val) is not JsonObject json)
            throw new JsonException("The text is JSON but not a JSON object.");
        var map = new Dictionary<string, object?>(json.Count);
        foreach (KeyValuePair<string, JsonNode?> member in json)
            map.Add(member.Key, PlainValue(member.Value));
        return map;
    }

    /// <summary>A JSON document as a <typeparamref name="T"/>: no type names are honoured and loops are not followed.</summary>
    public static T? JsonToObject<T>(this string json) => JsonSerializer.Deserialize<T>(json, ObjectOptions);

    /// <summary><paramref name="val"/> without <paramref name="prefix"/> when it starts with it; otherwise, and for none or "", as it is.</summary>
    public static string? RemovePrefix(this string? val, string prefix, bool ignoreCase = true)
    {
        if (string.IsNullOrEmpty(val) || !val.StartsWith(prefix, Comparison(ignoreCase)))
            return val;
        return val[prefix.Length..];
    }

    /// <summary><paramref name="val"/> without <paramref name="suffix"/> when it ends with it; otherwise, and for none or "", none.</summary>
    public static string? RemoveSuffix(this string? val, string suffix, bool ignoreCase = true)
    {
        if (string.IsNullOrEmpty(val) || !val.EndsWith(suffix, Comparison(ignoreCase)))
            return null;
        return val[..^suffix.Length];
    }

    /// <summary><paramref name="val"/> with <paramref name="suffix"/> appended unless it ends with it; none and "" as they are.</summary>
    public static string? AppendSuffixIfMissing(this string? val, string suffix, bool ignoreCase = true)
    {
        if (string.IsNullOrEmpty(val) || val.EndsWith(suffix, Comparison(ignoreCase)))
            return val;
        return val + suffix;
    }

    /// <summary><paramref name="val"/> with <paramref name="prefix"/> in front unless it starts with it; none and "" as they are.</summary>
    public static string? AppendPrefixIfMissing(this string? val, string prefix, bool ignoreCase = true)
    {
        if (string.IsNullOrEmpty(val) || val.StartsWith(prefix, Comparison(ignoreCase)))
            return val;
        return prefix + val;
    }

    /// <summary>Whether every character but spaces is a letter; false for none or "", true for spaces only.</summary>
    public static bool IsAlpha(this string? val) => AllBut(val, ' ', char.IsLetter);

    /// <summary>Whether every character but spaces is a letter or digit; false for none or "", true for spaces only.</summary>
    public static bool IsAlphaNumeric(this string? val) => AllBut(val, ' ', char.IsLetterOrDigit);

    /// <summary>SHA-512 of <see cref="ToBytes"/> as lower-case hex; none or "" is an argument error naming "val".</summary>
    public static string CreateHashSha512(this string val)
    {
        ArgumentException.ThrowIfNullOrEmpty(val);
        return Convert.ToHexStringLower(SHA512.HashData(val.ToBytes()));
    }

    /// <summary>SHA-256 of <see cref="ToBytes"/> as lower-case hex; none or "" is an argument error naming "val".</summary>
    public static string CreateHashSha256(this string val)
    {
        ArgumentException.ThrowIfNullOrEmpty(val);
        return Convert.ToHexStringLower(SHA256.HashData(val.ToBytes()));
    }

    /// <summary>
    /// The pairs of a query ("?a=1&amp;b=2"): every "?" removed, pairs split at "&amp;" and "="; keys trimmed and
    /// lower-cased, values the part after the first "=". None for a blank text, one without "?" or one without "=";
    /// a pair without "=" or a key given twice is an argument error naming it.
    /// </summary>
    public static Dictionary<string, string>? QueryStringToDictionary(this string? queryString)
    {
        if (string.IsNullOrWhiteSpace(queryString) || !queryString.Contains('?') || !queryString.Contains('='))
            return null;
        var pairs = new Dictionary<string, string>();
        foreach (string pair in queryString.Replace("?", "", StringComparison.Ordinal).Split('&'))
        {
            string[] parts = pair.Split('=');
            if (parts.Length < 2)
                throw new ArgumentException($"The query pair '{pair}' has no '='.", nameof(queryString));
            string key = parts[0].Trim().ToLowerInvariant();
            if (!pairs.TryAdd(key, parts[1]))
                throw new ArgumentException($"The query gives the key '{key}' twice.", nameof(queryString));
        }
        return pairs;
    }

    /// <summary>Direction 1: every '\' becomes '/'; direction 0: every '/' becomes '\'; other directions: as it is.</summary>
    public static string ReverseSlash(this string val, int direction) => direction switch
    {
        0 => val.Replace('/', '\\'),
        1 => val.Replace('\\', '/'),
        _ => val,
    };

    /// <summary>The text without its leading and trailing line breaks and without any '.'.</summary>
    public static string ReplaceLineFeeds(this string val)
    {
        ArgumentNullException.ThrowIfNull(val);
        return val.Trim('\r', '\n').Replace(".", "", StringComparison.Ordinal);
    }

    /// <summary>
    /// Whether the text holds, between white space or its ends, an optional scheme of 3 to 6 lower-case letters
    /// with "://", four dot-separated numbers 0 to 255 and an optional ":" with 2 to 5 digits. False for none or
    /// "", and when the check runs out of time.
    /// </summary>
    public static bool IsValidIPv4(this string? val) => !string.IsNullOrEmpty(val) && Matches(IPv4Pattern(), val);

    /// <summary>The byte count of <paramref name="val"/> in <paramref name="encoding"/>.</summary>
    public static int GetByteSize(this string val, Encoding encoding)
    {
        ArgumentNullException.ThrowIfNull(val);
        ArgumentNullException.ThrowIfNull(encoding);
        return encoding.GetByteCount(val);
    }

    /// <summary>The first <paramref name="length"/> characters.</summary>
    public static string Left(this string val, int length)
    {
        CheckCut(val, length);
        return val[..length];
    }

    /// <summary>The last <paramref name="length"/> characters.</summary>
    public static string Right(this string val, int length)
    {
        CheckCut(val, length);
        return val[^length..];
    }

    /// <summary>The text elements (a base character with its combining marks); none is an error when enumeration starts.</summary>
    public static IEnumerable<string> ToTextElements(this string val)
    {
        ArgumentNullException.ThrowIfNull(val);
        TextElementEnumerator elements = StringInfo.GetTextElementEnumerator(val);
        while (elements.MoveNext())
            yield return elements.GetTextElement();
    }

    /// <summary>Negated case-sensitive, invariant-culture test; true when either is none.</summary>
    public static bool DoesNotStartWith(this string? val, string? prefix) =>
        val is null || prefix is null || !val.StartsWith(prefix, StringComparison.InvariantCulture);

    /// <summary>Negated case-sensitive, invariant-culture test; true when either is none.</summary>
    public static bool DoesNotEndWith(this string? val, string? suffix) =>
        val is null || suffix is null || !val.EndsWith(suffix, StringComparison.InvariantCulture);

    public static bool IsNull(this string? val) => val is null;

    public static bool IsNullOrEmpty(this string? val) => string.IsNullOrEmpty(val);

    public static bool IsMinLength(this string? val, int minCharLength) => val is not null && val.Length >= minCharLength;

    public static bool IsMaxLength(this string? val, int maxCharLength) => val is not null && val.Length <= maxCharLength;

    /// <summary>Whether the text is exactly <paramref name="minCharLength"/> long; <paramref name="maxCharLength"/> is not consulted.</summary>
    public static bool IsLength(this string? val, int minCharLength, int maxCharLength) => val is not null && val.Length == minCharLength;

    public static int? GetLength(this string? val) => val?.Length;

    /// <summary>
    /// A filter clause from a JSON object of column → prefix: for each non-empty key,
    /// <c>key LIKE 'prefix%' ESCAPE '\'</c> with the trimmed value as an escaped literal ('\', '%', '_' and '[' escaped
    /// by '\', quotes doubled), joined by " or " or " and ". A key must be a plain column name
    /// (<c>[A-Za-z_][A-Za-z0-9_]*</c>, at most 64 characters), else an argument error names it. "" for none or "".
    /// </summary>
    public static string CreateParameters(this string? value, bool useOr)
    {
        if (string.IsNullOrEmpty(value))
            return string.Empty;
        if (JsonNode.Parse(value) is not JsonObject filter)
            throw new ArgumentException("The filter is not a JSON object.", nameof(value));
        var conditions = new List<string>(filter.Count);
        foreach (KeyValuePair<string, JsonNode?> member in filter)
        {
            if (member.Key.Length == 0)
                continue;
            if (!ColumnPattern().IsMatch(member.Key))
                throw new ArgumentException($"The filter key '{member.Key}' is not a column name (a letter or '_', then letters, digits or '_', 64 at most).", nameof(value));
            conditions.Add($"{member.Key} LIKE '{EscapeLike(ValueText(member.Value).Trim())}%' ESCAPE '\\'");
        }
        return string.Join(useOr ? " or " : " and ", conditions);
    }

    private static StringComparison Comparison(bool ignoreCase) => ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private static bool AllBut(string? val, char skipped, Func<char, bool> test)
    {
        if (string.IsNullOrEmpty(val))
            return false;
        foreach (char c in val.Trim())
        {
            if (c != skipped && !test(c))
                return false;
        }
        return true;
    }

    private static bool Matches(Regex regex, string text)
    {
        try
        {
            return regex.IsMatch(text);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    private static void CheckCut(string val, int length)
    {
        ArgumentException.ThrowIfNullOrEmpty(val);
        if (length < 0 || length > val.Length)
            throw new ArgumentException("length cannot be higher than total string length or less than 0");
    }

    // Each arm is cast to object: texts, booleans and numbers would otherwise all convert to JsonNode.
    private static object? PlainValue(JsonNode? node) => node?.GetValueKind() switch
    {
        null or JsonValueKind.Null => null,
        JsonValueKind.String => (object)node.GetValue<string>(),
        JsonValueKind.True => (object)true,
        JsonValueKind.False => (object)false,
        JsonValueKind.Number => node.AsValue().TryGetValue(out long whole) ? (object)whole : (object)node.GetValue<double>(),
        _ => node,
    };

    private static string ValueText(JsonNode? node) => node?.GetValueKind() switch
    {
        null or JsonValueKind.Null => string.Empty,
        JsonValueKind.String => node.GetValue<string>(),
        _ => node.ToJsonString(),
    };

    // '\' first, so the escapes added after it stay single.
    private static string EscapeLike(string text) => text
        .Replace("\\", "\\\\", StringComparison.Ordinal)
        .Replace("%", "\\%", StringComparison.Ordinal)
        .Replace("_", "\\_", StringComparison.Ordinal)
        .Replace("[", "\\[", StringComparison.Ordinal)
        .Replace("'", "''", StringComparison.Ordinal);

    [SupportedOSPlatformGuard("windows")]
    private static bool HasKeyContainers => OperatingSystem.IsWindows();

    private static RSACryptoServiceProvider KeyContainer(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (!HasKeyContainers)
            throw new PlatformNotSupportedException("RSA key containers exist on Windows only; Encrypt and Decrypt cannot run on this platform.");
        return new RSACryptoServiceProvider(new CspParameters { KeyContainerName = key }) { PersistKeyInCsp = true };
    }

    [GeneratedRegex(@"\A[A-Za-z](?:[A-Za-z0-9_.\-]*[A-Za-z0-9])?@[A-Za-z0-9](?:[A-Za-z0-9_.\-]*[A-Za-z0-9])?\.[A-Za-z](?:[A-Za-z.]*[A-Za-z])\z", RegexOptions.CultureInvariant, RegexTimeoutMilliseconds)]
    private static partial Regex EmailPattern();

    [GeneratedRegex(@"(?<![^\s])(?:[a-z]{3,6}://)?(?:(?:25[0-5]|2[0-4][0-9]|1[0-9][0-9]|[1-9]?[0-9])\.){3}(?:25[0-5]|2[0-4][0-9]|1[0-9][0-9]|[1-9]?[0-9])(?::[0-9]{2,5})?(?![^\s])", RegexOptions.CultureInvariant, RegexTimeoutMilliseconds)]
    private static partial Regex IPv4Pattern();

    [GeneratedRegex(@"\A[A-Za-z_][A-Za-z0-9_]{0,63}\z", RegexOptions.CultureInvariant, RegexTimeoutMilliseconds)]
    private static partial Regex ColumnPattern();
}
