using System.Runtime.CompilerServices;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Audio;

/// <summary>Registers the WAV loader before anything can load an asset, and again after every static reset.</summary>
internal static class AudioModule
{
#pragma warning disable CA2255 // The engine's loaders must exist before the first asset load, whoever makes it.
    [ModuleInitializer]
    internal static void Initialize()
#pragma warning restore CA2255
    {
        RegisterLoader();
        // Registered after the asset database's own reset (which clears the loaders), so this one runs later.
        StaticResets.Register("AudioClipLoader", RegisterLoader);
    }

    private static void RegisterLoader() =>
        AssetDatabase.RegisterLoader(typeof(AudioClip), static (path, bytes, _) => AudioClip.FromWav(path, bytes));
}
