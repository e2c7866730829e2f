namespace CrashCourse.Game;

/// <summary>
/// The save's scramble: the first bytes of the file are XORed with the key, repeated when the key is shorter.
/// The same call scrambles and unscrambles. Obfuscation only: it keeps a file from loading on another device.
/// </summary>
internal static class SaveScrambler
{
    /// <summary>
    /// XORs bytes 0 to min(<paramref name="length"/>, data length) − 1 of <paramref name="data"/> in place with
    /// <paramref name="key"/>[i mod key length]; later bytes stay plain. An empty key is refused.
    /// </summary>
    public static void Scramble(Span<byte> data, ReadOnlySpan<byte> key, int length)
    {
        if (key.Length == 0)
            throw new ArgumentException("Code length is invalid.", nameof(key));
        int count = Math.Min(length, data.Length);
        for (int i = 0; i < count; i++)
            data[i] ^= key[i % key.Length];
    }
}
