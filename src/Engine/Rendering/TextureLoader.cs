using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Rendering.Raylib;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Reads ".png" files as <see cref="Texture2D"/> (decoded on the CPU; no window needed). While a window draws
/// (<see cref="KeepsPixels"/>) a loaded texture keeps its decoded pixels for the upload; headless it keeps only its
/// size and decodes the pixels again if something reads them.
/// </summary>
internal static class TextureLoader
{
    /// <summary>Set while a drawing backend is up: every loaded texture will be uploaded, so its pixels are kept.</summary>
    public static bool KeepsPixels { get; set; }

    public static Texture2D Load(string path, byte[] bytes)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new AssetLoadException(path, "textures are read from '.png' files");
        return RaylibImageDecoder.DecodePng(path, bytes, KeepsPixels);
    }
}
