using System.Text;

namespace CrashCourse.Engine.Assets;

/// <summary>Any file as bytes; tables (".bytes") load as this. The bytes belong to the asset: do not change them.</summary>
public sealed class TextAsset
{
    private string? text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    /// <summary>The file name without its extensions ("Car" for "Table/Car.bytes").</summary>
    public string Name { get; }

    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8 (a leading byte-order mark is dropped), decoded on first use.</summary>
    public string Text => text ??= DecodeUtf8(Bytes);

    internal static string DecodeUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Encoding.UTF8.Preamble))
            span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => Name;
}
