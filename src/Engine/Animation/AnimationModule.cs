using System.Runtime.CompilerServices;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Animation;

/// <summary>Registers the clip loader before anything can load an asset, and again after every static reset.</summary>
internal static class AnimationModule
{
#pragma warning disable CA2255 // The engine's loaders must exist before the first asset load, whoever makes it.
    [ModuleInitializer]
    internal static void Initialize()
#pragma warning restore CA2255
    {
        RegisterLoader();
        // Registered after the asset database's own reset (which clears the loaders), so this one runs later.
        StaticResets.Register("AnimationClipLoader", RegisterLoader);
    }

    private static void RegisterLoader() =>
        AssetDatabase.RegisterLoader(typeof(AnimationClip), static (path, bytes, _) => AnimationClipLoader.Load(path, bytes));
}
