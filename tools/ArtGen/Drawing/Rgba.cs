using System.Globalization;

namespace CrashCourse.Tools.Art;

/// <summary>A straight (not premultiplied) colour with channels in [0, 1].</summary>
public readonly record struct Rgba(double R, double G, double B, double A = 1.0)
{
    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        if (hex.Length is not (7 or 9) || hex[0] != '#')
            throw new FormatException($"Colour '{hex}' is not #RRGGBB or #RRGGBBAA.");
        int Channel(int at) => int.Parse(hex.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Rgba(Channel(1) / 255.0, Channel(3) / 255.0, Channel(5) / 255.0, hex.Length == 9 ? Channel(7) / 255.0 : 1.0);
    }

    public Rgba WithAlpha(double a) => this with { A = a };

    /// <summary>Mixes towards black by <paramref name="amount"/> (0–1).</summary>
    public Rgba Darken(double amount) => Mix(this, new Rgba(0, 0, 0, A), amount);

    /// <summary>Mixes towards white by <paramref name="amount"/> (0–1).</summary>
    public Rgba Lighten(double amount) => Mix(this, new Rgba(1, 1, 1, A), amount);

    public static Rgba Mix(Rgba a, Rgba b, double t) => new(
        ArtMath.Lerp(a.R, b.R, t), ArtMath.Lerp(a.G, b.G, t), ArtMath.Lerp(a.B, b.B, t), ArtMath.Lerp(a.A, b.A, t));
}
