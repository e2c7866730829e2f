using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Rendering.Raylib;

namespace CrashCourse.Engine.Rendering;

/// <summary>Reads ".png" files as <see cref="Texture2D"/> (decoded on the CPU; no window needed).</summary>
internal static class TextureLoader
{
    public static Texture2D Load(string path, byte[] bytes)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new AssetLoadException(path, "textures are read from '.png' files");
        return RaylibImageDecoder.DecodePng(path, bytes);
    }
}
