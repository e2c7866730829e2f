/*
 * Checks the string helpers mostly through tables, whose rows hold an operation name, an input and
 * the expected text. The theory's switch turns the name into a call, and Check compares the result
 * or the error it raises. The last switch arm is a catch-all, so a misspelt operation name
 * silently runs that arm's helper instead of failing as unknown. The base class sets de-DE, which
 * exposes a helper that formats or parses with the current culture. Separate facts cover bytes,
 * hashes, JSON, regex timeouts and encryption, where a text table would not fit.
 */
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace CrashCourse.Game.Tests;

/// <summary>The text helpers, one table per family, under a comma-decimal culture. "!" starts an expected error.</summary>
public sealed class StringExtensionsTests : CommaCultureScope
{
    /// <summary>
    /// Unparsable numbers give 0 rather than an error, and so does overflow: 40000 is above the
    /// Int16 maximum of 32767. The comma is a group separator in the invariant culture, so "1,5"
    /// becomes 15 as a decimal, and "(12)" passes as an integer in the accounting style for
    /// negatives. ToBoolean is stricter: unknown words and blank or null input throw. ToEnum
    /// ignores case and falls back to the given default, here Sunday.
    /// </summary>
    public static TheoryData<string, string?, string> Conversions => new()
    {
        { "ToInt32", "42", "42" },
        { "ToInt32", " -7 ", "-7" },
        { "ToInt32", "1.000", "0" },
        { "ToInt32", "x", "0" },
        { "ToInt32", null, "0" },
        { "ToInt64", "9000000000", "9000000000" },
        { "ToInt16", "40000", "0" },
        { "ToInt16", "-123", "-123" },
        { "ToDecimal", "1.5", "1.5" },
        { "ToDecimal", "1,5", "15" },
        { "ToDecimal", "abc", "0" },
        { "ToBoolean", " YeS ", "True" },
        { "ToBoolean", "t", "True" },
        { "ToBoolean", "N", "False" },
        { "ToBoolean", "false", "False" },
        { "ToBoolean", "maybe", "!Invalid boolean" },
        { "ToBoolean", "   ", "!value" },
        { "ToBoolean", null, "!value" },
        { "IsInteger", "1,000", "True" },
        { "IsInteger", "1.5", "False" },
        { "IsInteger", "(12)", "True" },
        { "IsNumeric", "1.5e3", "True" },
        { "IsNumeric", "1,5", "True" },
        { "IsNumeric", "abc", "False" },
        { "IsNumeric", null, "False" },
        { "IsDateTime", "2024-02-29", "True" },
        { "IsDateTime", "2023-02-29", "False" },
        { "IsDateTime", "29.02.2024", "False" },
        { "Format", "{0} m", "1.5 m" },
        { "FormatMany", "{0:0.00}|{1}", "2.50|x" },
        { "SplitTo", "1.5;2;-3", "1.5|2|-3" },
        { "SplitTo", "1;;2", "!FormatException" },
        { "SplitToSkipEmpty", "1;;2", "1|2" },
        { "ToEnum", "monday", "Monday" },
        { "ToEnum", "FRIDAY", "Friday" },
        { "ToEnum", "notaday", "Sunday" },
        { "ToEnumOfInt", "1", "!T" },
    };

    /// <summary>
    /// Results are turned into text with the invariant culture, because 1.5 would otherwise print
    /// as "1,5" here and fail for a reason outside the helper. The Format arms pass their result on
    /// untouched, so there the helper itself must format invariantly. The last arm calls ToEnum
    /// with an int, which is no enum, and expects an error naming T.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conversions))]
    public void Conversions_parse_and_format_in_the_invariant_culture(string operation, string? input, string expected) =>
        Check(expected, () => operation switch
        {
            "ToInt32" => input!.ToInt32().ToString(CultureInfo.InvariantCulture),
            "ToInt64" => input!.ToInt64().ToString(CultureInfo.InvariantCulture),
            "ToInt16" => input!.ToInt16().ToString(CultureInfo.InvariantCulture),
            "ToDecimal" => input!.ToDecimal().ToString(CultureInfo.InvariantCulture),
            "ToBoolean" => input!.ToBoolean().ToString(),
            "IsInteger" => input.IsInteger().ToString(),
            "IsNumeric" => input.IsNumeric().ToString(),
            "IsDateTime" => input!.IsDateTime("yyyy-MM-dd").ToString(),
            "Format" => input!.Format(1.5),
            "FormatMany" => input!.Format(2.5, "x"),
            "SplitTo" => string.Join("|", input!.SplitTo<double>(';').Select(d => d.ToString(CultureInfo.InvariantCulture))),
            "SplitToSkipEmpty" => string.Join("|", input!.SplitTo<int>(StringSplitOptions.RemoveEmptyEntries, ';')),
            "ToEnum" => input!.ToEnum(DayOfWeek.Sunday).ToString(),
            _ => input!.ToEnum(5).ToString(CultureInfo.InvariantCulture),
        });

    /// <summary>
    /// A digit or sign at the end of an operation name is the argument: Truncate3 calls
    /// Truncate(3). Truncate adds its dots after the cut, so "abcdef" becomes six characters, while
    /// a length of 0 gives an empty text without dots. ReplaceLineFeeds strips line breaks at both
    /// ends and removes dots, but keeps the inner break. ReverseSlash turns slashes into
    /// backslashes for 0, the other way for 1, and changes nothing for 2. ToTextElements keeps a
    /// letter with its combining accent, or a surrogate pair, in one piece.
    /// </summary>
    public static TheoryData<string, string?, string> Trims => new()
    {
        { "GetEmptyStringIfNull", null, "" },
        { "GetEmptyStringIfNull", "  a b ", "a b" },
        { "GetNullIfEmptyString", " \t ", "(none)" },
        { "GetNullIfEmptyString", " a ", "a" },
        { "GetDefaultIfEmpty", "", "default" },
        { "GetDefaultIfEmpty", " x ", "x" },
        { "Capitalize", "hELLO wORLD", "Hello world" },
        { "Capitalize", "", "" },
        { "Capitalize", "istanbul", "Istanbul" },
        { "FirstCharacter", "abc", "a" },
        { "FirstCharacter", "", "(none)" },
        { "LastCharacter", "abc", "c" },
        { "LastCharacter", null, "(none)" },
        { "Truncate3", "abcdef", "abc..." },
        { "Truncate3", "abc", "abc" },
        { "Truncate3", null, "" },
        { "Truncate0", "abc", "" },
        { "Replace", "a-b_c-d", "abcd" },
        { "RemoveChars", "a-b_c-d", "abcd" },
        { "Reverse", "abc", "cba" },
        { "ParseStringToCsv", " say \"hi\" ", "\"say \"\"hi\"\"\"" },
        { "ParseStringToCsv", null, "\"\"" },
        { "ReplaceLineFeeds", "\r\n1.2.3\nx.\n\n", "123\nx" },
        { "ReverseSlash0", "a/b\\c", "a\\b\\c" },
        { "ReverseSlash1", "a/b\\c", "a/b/c" },
        { "ReverseSlash2", "a/b\\c", "a/b\\c" },
        { "Left2", "abcd", "ab" },
        { "Right2", "abcd", "cd" },
        { "Left2", "a", "!length cannot be higher than total string length or less than 0" },
        { "Right-1", "abcd", "!length cannot be higher than total string length or less than 0" },
        { "Left2", "", "!val" },
        { "ToTextElements", "e\u0301a😀", "e\u0301|a|😀" },
    };

    /// <summary>
    /// Extension methods can be called on null, so null rows reach the helper itself; the
    /// exclamation mark only quiets the nullable check. Replace with one argument binds to the
    /// helper, since string's own overloads take at least two.
    /// </summary>
    [Theory]
    [MemberData(nameof(Trims))]
    public void Trimming_cutting_and_case_follow_the_table(string operation, string? input, string expected) =>
        Check(expected, () => operation switch
        {
            "GetEmptyStringIfNull" => input.GetEmptyStringIfNull(),
            "GetNullIfEmptyString" => input.GetNullIfEmptyString(),
            "GetDefaultIfEmpty" => input.GetDefaultIfEmpty("default"),
            "Capitalize" => input.Capitalize(),
            "FirstCharacter" => input.FirstCharacter(),
            "LastCharacter" => input.LastCharacter(),
            "Truncate3" => input.Truncate(3),
            "Truncate0" => input.Truncate(0),
            "Replace" => input!.Replace(['-', '_']),
            "RemoveChars" => input!.RemoveChars('-', '_'),
            "Reverse" => input!.Reverse(),
            "ParseStringToCsv" => input.ParseStringToCsv(),
            "ReplaceLineFeeds" => input!.ReplaceLineFeeds(),
            "ReverseSlash0" => input!.ReverseSlash(0),
            "ReverseSlash1" => input!.ReverseSlash(1),
            "ReverseSlash2" => input!.ReverseSlash(2),
            "Left2" => input!.Left(2),
            "Right2" => input!.Right(2),
            "Right-1" => input!.Right(-1),
            _ => string.Join("|", input!.ToTextElements()),
        });

    /// <summary>
    /// The two removals differ when nothing matches: RemovePrefix returns the input, RemoveSuffix
    /// returns null, so a caller of the latter must handle null. The append helpers ignore case
    /// when looking for the affix, so "file.JSON" stays as it is, and they leave an empty input
    /// empty. The IgnoreCase checks throw on null, whereas the DoesNot checks are case-sensitive
    /// and answer true when either side is null.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Affixes => new()
    {
        { "RemovePrefix", "PreText", "pre", "Text" },
        { "RemovePrefix", "Text", "pre", "Text" },
        { "RemovePrefixCase", "PreText", "pre", "PreText" },
        { "RemovePrefix", "", "pre", "" },
        { "RemoveSuffix", "Text.TXT", ".txt", "Text" },
        { "RemoveSuffix", "Text", ".txt", "(none)" },
        { "RemoveSuffix", "", ".txt", "(none)" },
        { "RemoveSuffixCase", "Text.TXT", ".txt", "(none)" },
        { "AppendSuffixIfMissing", "file", ".json", "file.json" },
        { "AppendSuffixIfMissing", "file.JSON", ".json", "file.JSON" },
        { "AppendSuffixIfMissing", "", ".json", "" },
        { "AppendPrefixIfMissing", "path", "/", "/path" },
        { "AppendPrefixIfMissing", "/path", "/", "/path" },
        { "EndsWithIgnoreCase", "Report.PDF", ".pdf", "True" },
        { "EndsWithIgnoreCase", "f", ".pdf", "False" },
        { "EndsWithIgnoreCase", null, ".pdf", "!val parameter is null" },
        { "EndsWithIgnoreCase", "x", null, "!suffix parameter is null" },
        { "StartsWithIgnoreCase", "HTTP://a", "http", "True" },
        { "StartsWithIgnoreCase", "ht", "http", "False" },
        { "StartsWithIgnoreCase", "x", null, "!prefix parameter is null" },
        { "DoesNotStartWith", "abc", "A", "True" },
        { "DoesNotStartWith", "abc", "a", "False" },
        { "DoesNotStartWith", null, "a", "True" },
        { "DoesNotEndWith", "abc", "c", "False" },
        { "DoesNotEndWith", "abc", null, "True" },
    };

    /// <summary>
    /// The operations ending in Case pass ignoreCase: false, which shows that the removals ignore
    /// case by default.
    /// </summary>
    [Theory]
    [MemberData(nameof(Affixes))]
    public void Prefixes_and_suffixes_follow_the_table(string operation, string? input, string? affix, string expected) =>
        Check(expected, () => operation switch
        {
            "RemovePrefix" => input.RemovePrefix(affix!),
            "RemovePrefixCase" => input.RemovePrefix(affix!, ignoreCase: false),
            "RemoveSuffix" => input.RemoveSuffix(affix!),
            "RemoveSuffixCase" => input.RemoveSuffix(affix!, ignoreCase: false),
            "AppendSuffixIfMissing" => input.AppendSuffixIfMissing(affix!),
            "AppendPrefixIfMissing" => input.AppendPrefixIfMissing(affix!),
            "EndsWithIgnoreCase" => input.EndsWithIgnoreCase(affix).ToString(),
            "StartsWithIgnoreCase" => input.StartsWithIgnoreCase(affix).ToString(),
            "DoesNotStartWith" => input.DoesNotStartWith(affix).ToString(),
            _ => input.DoesNotEndWith(affix).ToString(),
        });

    public static TheoryData<string, string?, bool> Validators => new()
    {
        { "IsEmailAddress", "first.last-x@mail.example.com", true },
        { "IsEmailAddress", "a@b.co", true },
        { "IsEmailAddress", "1a@b.co", false },
        { "IsEmailAddress", "a.@b.co", false },
        { "IsEmailAddress", "a@b.c", false },
        { "IsEmailAddress", "a@-b.co", false },
        { "IsEmailAddress", "a@b.co\n", false },
        { "IsEmailAddress", null, false },
        { "IsValidIPv4", "192.168.0.255", true },
        { "IsValidIPv4", "see http://10.0.0.1:8089 now", true },
        { "IsValidIPv4", "256.1.1.1", false },
        { "IsValidIPv4", "1.2.3", false },
        { "IsValidIPv4", "01.2.3.4", false },
        { "IsValidIPv4", "1.2.3.4:8", false },
        { "IsValidIPv4", "x1.2.3.4", false },
        { "IsValidIPv4", "HTTP://1.2.3.4", false },
        { "IsValidIPv4", "", false },
        { "IsAlpha", "   ", true },
        { "IsAlpha", " ab cd ", true },
        { "IsAlpha", "ab1", false },
        { "IsAlpha", "", false },
        { "IsAlphaNumeric", "a b 1 2", true },
        { "IsAlphaNumeric", "a-1", false },
        { "IsAlphaNumeric", null, false },
        { "IsLength", "abc", true },
        { "IsLength", "ab", false },
        { "IsMinLength", "abc", true },
        { "IsMinLength", null, false },
        { "IsMaxLength", "abcd", false },
        { "IsNull", null, true },
        { "IsNullOrEmpty", "", true },
    };

    /// <summary>
    /// These helpers return a bool, so the rows are compared directly and not through Check; an
    /// exception from a validator fails its row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Validators))]
    public void Validators_follow_the_table(string operation, string? input, bool expected)
    {
        bool result = operation switch
        {
            "IsEmailAddress" => input.IsEmailAddress(),
            "IsValidIPv4" => input.IsValidIPv4(),
            "IsAlpha" => input.IsAlpha(),
            "IsAlphaNumeric" => input.IsAlphaNumeric(),
            // The maximum (1) is not consulted: only the exact minimum counts.
            "IsLength" => input.IsLength(3, 1),
            "IsMinLength" => input.IsMinLength(3),
            "IsMaxLength" => input.IsMaxLength(3),
            "IsNull" => input.IsNull(),
            _ => input.IsNullOrEmpty(),
        };

        Assert.Equal(expected, result);
    }

    [Fact]
    public void Lengths_bytes_and_hashes_count_utf16_code_units()
    {
        // The emoji lies outside the basic plane and takes two UTF-16 units, so its length is 2. A
        // null text has no length and gives null, not 0.
        Assert.Equal(2, "😀".GetLength());
        Assert.Null(((string?)null).GetLength());
        // The bytes are little-endian UTF-16: "a" is 61 00, and the surrogates D83D and DE00
        // become 3D D8 and 00 DE.
        Assert.Equal(new byte[] { 0x61, 0x00, 0x3D, 0xD8, 0x00, 0xDE }, "a😀".ToBytes());
        // UTF-8 needs one byte for "a" and four for the emoji.
        Assert.Equal(5, "a😀".GetByteSize(Encoding.UTF8));
        Assert.Equal("val", Assert.ThrowsAny<ArgumentException>(() => ((string)null!).GetByteSize(Encoding.UTF8)).ParamName);
        Assert.Equal("encoding", Assert.ThrowsAny<ArgumentException>(() => "a".GetByteSize(null!)).ParamName);
        // SHA-256 of the UTF-16LE bytes of "abc" (61 00 62 00 63 00), not of its UTF-8 bytes.
        Assert.Equal("a1b4de6fd15bdc4f7e0aa5e3c0d28b63ea6e3fff5f3fe4cab2b2bfd5c734ec71".Length, "abc".CreateHashSha256().Length);
        // The expected value is computed from explicit bytes, which pins both the encoding and the
        // lower-case hex form. Changing either would make stored hashes stop matching.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(new byte[] { 0x61, 0, 0x62, 0, 0x63, 0 })), "abc".CreateHashSha256());
        Assert.NotEqual(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("abc"u8)), "abc".CreateHashSha256());
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA512.HashData(new byte[] { 0x61, 0 })), "a".CreateHashSha512());
        // ThrowsAny is used because null may raise ArgumentNullException, a subclass that an exact
        // Throws for ArgumentException would reject.
        Assert.Equal("val", Assert.ThrowsAny<ArgumentException>(() => "".CreateHashSha512()).ParamName);
        Assert.Equal("val", Assert.ThrowsAny<ArgumentException>(() => ((string)null!).CreateHashSha256()).ParamName);
    }

    [Fact]
    public void Text_elements_are_checked_when_enumeration_starts()
    {
        // The null text does not throw here: the helper is a lazy iterator, whose body starts with
        // the first element asked for. If it checked its argument eagerly, the exception would
        // escape on this line and fail the test.
        IEnumerable<string> elements = ((string)null!).ToTextElements();

        Assert.Equal("val", Assert.Throws<ArgumentNullException>(() => elements.First()).ParamName);
    }

    /// <summary>
    /// A text without "?" or without any "=" gives null, but once one pair has "=", a pair lacking
    /// it is an error. The question mark is removed, not the text before it, so "page?a" becomes
    /// the key "pagea". A value ends at a second "=", as "a=1=2" gives 1. Keys are trimmed and
    /// lower-cased, values keep their spaces, and because of the lower-casing "a" and "A" count as
    /// duplicates.
    /// </summary>
    public static TheoryData<string?, string> Queries => new()
    {
        { "?A=1&b=2", "a=1;b=2" },
        { "?x = y &Key= v ", "x= y ;key= v " },
        { "page?a=1=2", "pagea=1" },
        { "  ", "(none)" },
        { "a=1&b=2", "(none)" },
        { "?a&b", "(none)" },
        { "?a=1&b", "!The query pair 'b' has no '='." },
        { "?a=1&A=2", "!The query gives the key 'a' twice." },
    };

    /// <summary>
    /// The pairs are joined in the dictionary's enumeration order, so the expected text also fixes
    /// the order of the query. A null dictionary becomes null text, which Check reads as "(none)".
    /// </summary>
    [Theory]
    [MemberData(nameof(Queries))]
    public void A_query_becomes_lower_case_keys_or_none_or_an_error(string? query, string expected) =>
        Check(expected, () => query.QueryStringToDictionary() is { } pairs ? string.Join(";", pairs.Select(p => p.Key + "=" + p.Value)) : null);

    /// <summary>
    /// Each entry becomes a prefix match, joined by "and" or "or". In a value a quote is doubled
    /// and %, _, [ and the backslash get a backslash, so "100% a_b" matches literally and only the
    /// final % is a wildcard. Values are trimmed, a null value matches any text, and an entry with
    /// an empty key is skipped. Keys enter the clause unquoted, which is why anything but a plain
    /// column name throws, including one with a trailing line feed. Empty or null input gives an
    /// empty clause.
    /// </summary>
    public static TheoryData<string?, bool, string> Filters => new()
    {
        { """{"name": " Bob ", "city": "Köln"}""", false, "name LIKE 'Bob%' ESCAPE '\\' and city LIKE 'Köln%' ESCAPE '\\'" },
        { """{"a": "x", "": "skipped", "b": 2}""", true, "a LIKE 'x%' ESCAPE '\\' or b LIKE '2%' ESCAPE '\\'" },
        { """{"q": "O'Brien 100% a_b [x] c\\d"}""", false, "q LIKE 'O''Brien 100\\% a\\_b \\[x] c\\\\d%' ESCAPE '\\'" },
        { """{"q": null}""", false, "q LIKE '%' ESCAPE '\\'" },
        { """{"name; DROP TABLE t; --": "x"}""", false, "!The filter key 'name; DROP TABLE t; --' is not a column name" },
        { """{"1abc": "x"}""", false, "!The filter key '1abc'" },
        { """{"a\n": "x"}""", false, "!The filter key 'a\n'" },
        { "[1]", false, "!The filter is not a JSON object." },
        { "", false, "" },
        { null, true, "" },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void A_filter_clause_quotes_values_as_literals_and_refuses_keys_that_are_not_column_names(string? json, bool useOr, string expected) =>
        Check(expected, () => json.CreateParameters(useOr));

    [Fact]
    public void A_filter_key_is_a_column_name_of_at_most_64_characters()
    {
        // The underscore and 63 letters make exactly 64 characters, the longest accepted key; the
        // second call adds one letter and must throw.
        string longest = "_" + new string('a', 63);

        Assert.Equal(longest + " LIKE 'v%' ESCAPE '\\'", ("{\"" + longest + "\": \"v\"}").CreateParameters(false));
        Assert.Throws<ArgumentException>(() => ("{\"" + longest + "a\": \"v\"}").CreateParameters(false));
    }

    [Fact]
    public void Json_reads_into_maps_and_plain_objects_without_type_names()
    {
        Dictionary<string, object?> map = """{"s": "x", "i": 3, "d": 1.5, "b": true, "n": null, "o": {"k": 1}}""".JsonToDictionary();

        // Whole numbers arrive as long and fractions as double, so a caller that unboxes "i" as
        // int would get an InvalidCastException.
        Assert.Equal(["x", 3L, 1.5, true, null], new[] { map["s"], map["i"], map["d"], map["b"], map["n"] });
        // A nested object is not turned into another dictionary but stays a JsonNode.
        Assert.Equal("""{"k":1}""", Assert.IsAssignableFrom<JsonNode>(map["o"]).ToJsonString());
        Assert.Equal("val", Assert.ThrowsAny<ArgumentException>(() => "".JsonToDictionary()).ParamName);
        Assert.Equal("val", Assert.ThrowsAny<ArgumentException>(() => ((string)null!).JsonToDictionary()).ParamName);

        // The type name in the text must have no effect: the result is exactly the requested
        // Shape, and the metadata keys are passed over. Otherwise the input could choose which
        // class gets created.
        Shape? shape = """{"$type": "Circle", "$id": "1", "Name": "box", "Size": 2.5}""".JsonToObject<Shape>();

        Assert.Equal(typeof(Shape), shape!.GetType());
        Assert.Equal(("box", 2.5f), (shape.Name, shape.Size));
    }

    [Fact]
    public void Counting_matches_ignores_case_and_a_catastrophic_pattern_or_input_gives_up_in_time()
    {
        Assert.Equal(3, "Ab ab AB".CountOccurrences("ab"));
        // The argument is a regular expression, not literal text: the runs "1" and "22" count as
        // two matches. A caller searching for literal text with special characters has to escape
        // it.
        Assert.Equal(2, "x1y22".CountOccurrences(@"[0-9]+"));

        // The nested quantifier can split 5000 letters in exponentially many ways, and the final
        // "!" makes each of them fail. Only a match timeout ends the search, and the exception is
        // expected to reach the caller.
        string hostile = new string('a', 5000) + "!";
        Assert.Throws<RegexMatchTimeoutException>(() => hostile.CountOccurrences("^(a+)+$"));
        // About 200,000 characters that look like a domain until the final hyphen. Unlike
        // CountOccurrences, the validators must answer false here and not throw.
        string longAddress = "a@" + string.Concat(Enumerable.Repeat("a.", 100_000)) + "-";
        Assert.False(longAddress.IsEmailAddress());
        Assert.False((string.Concat(Enumerable.Repeat("1.", 50_000)) + "x").IsValidIPv4());
    }

    [Fact]
    public void Encryption_with_key_containers_is_refused_off_windows()
    {
        // Key containers belong to the Windows cryptographic provider, so the round trip can only
        // run there. The return keeps the refusal checks below from running on Windows.
        if (OperatingSystem.IsWindows())
        {
            string secret = "secret".Encrypt("CrashCourseTest");
            // The cipher text is upper-case hex pairs joined by hyphens, the form Decrypt takes
            // back with the same container name.
            Assert.Matches("^[0-9A-F]{2}(-[0-9A-F]{2})+$", secret);
            Assert.Equal("secret", secret.Decrypt("CrashCourseTest"));
            return;
        }

        Assert.Throws<PlatformNotSupportedException>(() => "secret".Encrypt("CrashCourseTest"));
        // The input has the right hex form, so the expected exception is due to the platform and
        // not to a parsing error.
        Assert.Throws<PlatformNotSupportedException>(() => "0A-0B".Decrypt("CrashCourseTest"));
    }

    /// <summary>Compares a result, "(none)" for none, or the error: "!" + its message start or parameter name or type name.</summary>
    private static void Check(string expected, Func<string?> operation)
    {
        // Because "!" marks an error, a result that itself begins with "!" cannot be expressed in
        // these tables. In the same way null and the literal text "(none)" look alike.
        if (!expected.StartsWith('!'))
        {
            Assert.Equal(expected, operation() ?? "(none)");
            return;
        }
        // The operation runs inside the assertion, so a row that expects an error fails if the
        // helper returns normally.
        Exception error = Assert.ThrowsAny<Exception>(() => operation());
        string wanted = expected[1..];
        // One match of three is enough: "Invalid boolean" is a message start, "value" a parameter
        // name and "FormatException" a type name. Only the start of a message is compared, since
        // ArgumentException appends the parameter name to its own.
        bool matches = error.Message.StartsWith(wanted, StringComparison.Ordinal)
            || (error as ArgumentException)?.ParamName == wanted
            || error.GetType().Name == wanted;
        Assert.True(matches, $"expected an error '{wanted}', got {error.GetType().Name}: {error.Message}");
    }

    /// <summary>
    /// The target for JsonToObject. Its property names match the JSON keys, and the public setters
    /// let the deserializer fill them.
    /// </summary>
    public sealed class Shape
    {
        public string Name { get; set; } = "";

        public float Size { get; set; }
    }
}
