/*
 * Holds a colour as four floats and converts it to and from bytes, hex text and Vector4. FromHex
 * relies on TryFromHex, which packs the digits into one uint and hands its bytes to FromBytes;
 * ToHex goes back through ToByte, where out-of-range channels are clamped. No gamma curve is
 * applied in either direction. The operators and blends treat alpha like the other channels, so
 * adding two opaque colours gives an alpha of 2.
 */
using System.Globalization;
using System.Numerics;

namespace CrashCourse.Engine.Core;

/// <summary>
/// A linear RGBA colour with float channels, 0 to 1 for displayable values (not clamped, so tweens can overshoot).
/// </summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>A colour from 0–255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (hex digits, either case). Throws <see cref="FormatException"/> naming the text.</summary>
    public static Color FromHex(string hex) =>
        TryFromHex(hex, out Color color)
            ? color
            : throw new FormatException($"'{hex}' is not a colour: expected \"#RRGGBB\" or \"#RRGGBBAA\".");

    public static bool TryFromHex(string? hex, out Color color)
    {
        // A failed parse leaves transparent black in the out parameter.
        color = default;
        if (hex is null || hex.Length is not (7 or 9) || hex[0] != '#')
            return false;
        // The length check leaves 6 or 8 digits, which always fit a uint; this number style also
        // rejects spaces, signs and a 0x prefix.
        if (!uint.TryParse(hex.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
            return false;
        // Six digits move up one byte to make room for full alpha: "#336699" becomes 0x336699FF.
        if (hex.Length == 7)
            value = (value << 8) | 0xFF;
        color = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    /// <summary>"#RRGGBBAA" of the channels clamped to 0..1 and rounded to bytes.</summary>
    public string ToHex() =>
        string.Create(CultureInfo.InvariantCulture, $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}");

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Blends from <paramref name="a"/> to <paramref name="b"/>; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// A t outside 0 to 1 extrapolates: from 0 to 1 with t = 1.5 gives 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Scales alpha as well, so White * 0.5f is half transparent; follow with WithAlpha to keep the
    /// opacity.
    /// </summary>
    public static Color operator *(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A * f);

    /// <summary>
    /// Clamping first keeps the cast within a byte. Halves round to the even number, so 0.5 becomes
    /// 127.5 and then 128.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
