using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// An RGBA image kept on the CPU and uploaded by the backend. Pixels run row by row from the <b>bottom-left</b>
/// (row 0 is the bottom, matching UV v = 0). Pixel edits show after <see cref="Apply"/>, which bumps
/// <see cref="Version"/>. PNG files load as textures (and as <see cref="Sprite"/>s).
/// </summary>
public sealed class Texture2D : EngineObject
{
    private static Texture2D? white;
    private readonly Color[] pixels;
    private FilterMode filterMode = FilterMode.Bilinear;
    private TextureWrapMode wrapMode = TextureWrapMode.Repeat;

    static Texture2D()
    {
        StaticResets.Register(nameof(Texture2D), static () => white = null);
    }

    /// <summary>A texture of <paramref name="width"/> × <paramref name="height"/> pixels, all transparent black.</summary>
    public Texture2D(int width, int height, string name = "Texture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Name = name;
        pixels = new Color[width * height];
    }

    /// <summary>A shared 1 × 1 white texture (what "no texture" samples as). Do not edit or destroy it.</summary>
    public static Texture2D White
    {
        get
        {
            if (white is null || white.IsDestroyed)
            {
                white = new Texture2D(1, 1, "White");
                white.pixels[0] = Color.White;
            }
            return white;
        }
    }

    public int Width { get; }

    public int Height { get; }

    public FilterMode FilterMode
    {
        get => filterMode;
        set
        {
            filterMode = value;
            Version++;
        }
    }

    public TextureWrapMode WrapMode
    {
        get => wrapMode;
        set
        {
            wrapMode = value;
            Version++;
        }
    }

    /// <summary>Bumped by <see cref="Apply"/> and sampler changes; the backend re-uploads when it differs.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's GPU texture; freed by the backend.</summary>
    internal object? BackendData { get; set; }

    /// <summary>The pixels, for the backend's upload (row 0 at the bottom).</summary>
    internal ReadOnlySpan<Color> PixelData => pixels;

    /// <summary>Raised once when the texture is destroyed, so the backend frees its copy.</summary>
    internal static event Action<Texture2D>? Destroyed;

    /// <summary>A copy of every pixel.</summary>
    public Color[] GetPixels() => (Color[])pixels.Clone();

    public Color GetPixel(int x, int y)
    {
        CheckPixel(x, y);
        return pixels[y * Width + x];
    }

    public void SetPixel(int x, int y, Color color)
    {
        CheckPixel(x, y);
        pixels[y * Width + x] = color;
    }

    /// <summary>Replaces every pixel (exactly <see cref="Width"/> × <see cref="Height"/>); shows after <see cref="Apply"/>.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != pixels.Length)
            throw new ArgumentException(
                $"Texture '{Name}' is {Width}×{Height} ({pixels.Length} pixels), given {colors.Length}.", nameof(colors));
        colors.CopyTo(pixels);
    }

    /// <summary>Marks the pixels changed: the backend uploads them before the next draw that uses the texture.</summary>
    public void Apply() => Version++;

    /// <summary>Writes the pixels as 8-bit RGBA (row 0 at the bottom) into <paramref name="destination"/> (4 bytes a pixel).</summary>
    internal void CopyRgba32(Span<byte> destination)
    {
        if (destination.Length < pixels.Length * 4)
            throw new ArgumentException($"Texture '{Name}' needs {pixels.Length * 4} bytes.", nameof(destination));
        for (int i = 0; i < pixels.Length; i++)
        {
            Color c = pixels[i];
            destination[i * 4] = ToByte(c.R);
            destination[i * 4 + 1] = ToByte(c.G);
            destination[i * 4 + 2] = ToByte(c.B);
            destination[i * 4 + 3] = ToByte(c.A);
        }
    }

    /// <summary>A texture from 8-bit RGBA rows listed top row first (as image files store them).</summary>
    internal static Texture2D FromRgba32TopDown(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var texture = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
        {
            int sourceRow = (height - 1 - y) * width * 4;
            for (int x = 0; x < width; x++)
            {
                int s = sourceRow + x * 4;
                texture.pixels[y * width + x] = Color.FromBytes(rgba[s], rgba[s + 1], rgba[s + 2], rgba[s + 3]);
            }
        }
        texture.Version++;
        return texture;
    }

    internal override void DestroyNow()
    {
        Destroyed?.Invoke(this);
        BackendData = null;
        IsDestroyed = true;
    }

    private static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);

    private void CheckPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{Name}' ({Width}×{Height}).");
    }
}
