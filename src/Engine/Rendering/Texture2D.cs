using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// An RGBA image kept on the CPU as 8-bit channels and uploaded by the backend. Pixels run row by row from the
/// <b>bottom-left</b> (row 0 is the bottom, matching UV v = 0). Pixel edits show after <see cref="Apply"/>, which
/// bumps <see cref="Version"/>. PNG files load as textures (and as <see cref="Sprite"/>s); a loaded file keeps only
/// its size until something reads or uploads its pixels, which are then decoded once.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private static Texture2D? white;
    private byte[]? rgba;
    private Func<byte[]>? decodePixels;
    private FilterMode filterMode = FilterMode.Bilinear;
    private TextureWrapMode wrapMode = TextureWrapMode.Repeat;

    static Texture2D()
    {
        StaticResets.Register(nameof(Texture2D), static () => white = null);
    }

    /// <summary>A texture of <paramref name="width"/> × <paramref name="height"/> pixels, all transparent black.</summary>
    public Texture2D(int width, int height, string name = "Texture")
        : this(width, height, name, null)
    {
        rgba = new byte[width * height * 4];
    }

    private Texture2D(int width, int height, string name, Func<byte[]>? decodePixels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Name = name;
        this.decodePixels = decodePixels;
    }

    /// <summary>A shared 1 × 1 white texture (what "no texture" samples as). Do not edit or destroy it.</summary>
    public static Texture2D White
    {
        get
        {
            if (white is null || white.IsDestroyed)
            {
                white = new Texture2D(1, 1, "White");
                white.rgba!.AsSpan().Fill(255);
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

    /// <summary>Whether the pixels are in memory (a loaded file holds only its size until they are needed).</summary>
    internal bool HasPixelData => rgba is not null;

    /// <summary>The pixels as 8-bit RGBA, 4 bytes a pixel, row 0 at the bottom: what the backend uploads.</summary>
    internal ReadOnlySpan<byte> Rgba32 => Pixels;

    /// <summary>Raised once when the texture is destroyed, so the backend frees its copy.</summary>
    internal static event Action<Texture2D>? Destroyed;

    private byte[] Pixels
    {
        get
        {
            if (rgba is null)
            {
                byte[] decoded = decodePixels!();
                if (decoded.Length != Width * Height * 4)
                    throw new InvalidOperationException($"Texture '{Name}' decoded to {decoded.Length} bytes, not {Width}×{Height}×4.");
                rgba = decoded;
                decodePixels = null;
            }
            return rgba;
        }
    }

    /// <summary>A copy of every pixel.</summary>
    public Color[] GetPixels()
    {
        byte[] pixels = Pixels;
        var colors = new Color[Width * Height];
        for (int i = 0; i < colors.Length; i++)
            colors[i] = ColorAt(pixels, i);
        return colors;
    }

    public Color GetPixel(int x, int y)
    {
        CheckPixel(x, y);
        return ColorAt(Pixels, y * Width + x);
    }

    /// <summary>Sets one pixel, stored as 8-bit channels (each rounded to the nearest 1/255); shows after <see cref="Apply"/>.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        CheckPixel(x, y);
        Store(Pixels, y * Width + x, color);
    }

    /// <summary>Replaces every pixel (exactly <see cref="Width"/> × <see cref="Height"/>); shows after <see cref="Apply"/>.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height)
            throw new ArgumentException(
                $"Texture '{Name}' is {Width}×{Height} ({Width * Height} pixels), given {colors.Length}.", nameof(colors));
        byte[] pixels = rgba ??= new byte[Width * Height * 4];
        decodePixels = null;
        for (int i = 0; i < colors.Length; i++)
            Store(pixels, i, colors[i]);
    }

    /// <summary>Marks the pixels changed: the backend uploads them before the next draw that uses the texture.</summary>
    public void Apply() => Version++;

    /// <summary>A texture from 8-bit RGBA rows listed top row first (as image files store them).</summary>
    internal static Texture2D FromRgba32TopDown(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var texture = new Texture2D(width, height, name, null) { rgba = FlipRows(width, height, rgba) };
        texture.Version++;
        return texture;
    }

    /// <summary>
    /// A texture of a known size whose pixels <paramref name="decode"/> gives (8-bit RGBA, row 0 at the bottom, as
    /// <see cref="FlipRows"/> makes them) the first time something reads or uploads them.
    /// </summary>
    internal static Texture2D Deferred(string name, int width, int height, Func<byte[]> decode)
    {
        var texture = new Texture2D(width, height, name, decode);
        texture.Version++;
        return texture;
    }

    internal override void DestroyNow()
    {
        Destroyed?.Invoke(this);
        BackendData = null;
        IsDestroyed = true;
    }

    /// <summary>8-bit RGBA rows top first (as files store them) copied to rows bottom first.</summary>
    internal static byte[] FlipRows(int width, int height, ReadOnlySpan<byte> topDown)
    {
        int row = width * 4;
        if (topDown.Length != row * height)
            throw new ArgumentException($"{width}×{height} RGBA needs {row * height} bytes, given {topDown.Length}.", nameof(topDown));
        var bottomUp = new byte[row * height];
        for (int y = 0; y < height; y++)
            topDown.Slice((height - 1 - y) * row, row).CopyTo(bottomUp.AsSpan(y * row, row));
        return bottomUp;
    }

    private static Color ColorAt(byte[] pixels, int index)
    {
        int i = index * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    private static void Store(byte[] pixels, int index, Color color)
    {
        int i = index * 4;
        pixels[i] = ToByte(color.R);
        pixels[i + 1] = ToByte(color.G);
        pixels[i + 2] = ToByte(color.B);
        pixels[i + 3] = ToByte(color.A);
    }

    private static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);

    private void CheckPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{Name}' ({Width}×{Height}).");
    }
}
