using System.Text;
using System.Text.Json;

namespace CrashCourse.Engine.Assets;

/// <summary>How asset JSON is parsed: comments and trailing commas allowed, a byte-order mark skipped.</summary>
internal static class AssetJson
{
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    /// <summary>Parses <paramref name="bytes"/>; null with <paramref name="error"/> set when it is not JSON.</summary>
    public static JsonDocument? TryParse(ReadOnlyMemory<byte> bytes, out string error)
    {
        if (bytes.Span.StartsWith(Encoding.UTF8.Preamble))
            bytes = bytes[3..];
        try
        {
            error = "";
            return JsonDocument.Parse(bytes, Options);
        }
        catch (JsonException e)
        {
            error = $"not valid JSON: {e.Message}";
            return null;
        }
    }
}
