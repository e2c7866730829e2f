using System.Runtime.CompilerServices;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>Registers the material, texture and sprite loaders before anything can load an asset, and after every reset.</summary>
internal static class RenderingModule
{
#pragma warning disable CA2255 // The engine's loaders must exist before the first asset load, whoever makes it.
    [ModuleInitializer]
    internal static void Initialize()
#pragma warning restore CA2255
    {
        RegisterLoaders();
        // Registered after the asset database's own reset (which clears the loaders), so this one runs later.
        StaticResets.Register("RenderingLoaders", RegisterLoaders);
    }

    private static void RegisterLoaders()
    {
        AssetDatabase.RegisterLoader(typeof(Material), static (path, bytes, _) => MaterialLoader.Load(path, bytes));
        AssetDatabase.RegisterLoader(typeof(Texture2D), static (path, bytes, _) => TextureLoader.Load(path, bytes));
        AssetDatabase.RegisterLoader(typeof(Sprite), static (path, bytes, _) => SpriteLoader.Load(path, bytes));
    }
}
