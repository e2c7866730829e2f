/*
 * Sets up the headless environment for sound tests: a host, the framework and system registry
 * components, and a save data system given a temporary folder. Tests can register further systems,
 * step time with Run and make clips with Clip, which builds a WAV file in memory. Dispose shuts
 * the host down before deleting the folder.
 */
using CrashCourse.Engine.Audio;
using CrashCourse.Engine.Hosting;
using CrashCourse.Framework;

namespace CrashCourse.Game.Tests.Sound;

/// <summary>A headless host over a temporary data folder with the framework, the registry and the save data system.</summary>
internal sealed class GameSystemsHost : IDisposable
{
    private readonly string folder;

    public GameSystemsHost()
    {
        folder = Directory.CreateTempSubdirectory("crashcourse-sound-").FullName;
        Host = new HeadlessHost(new HostOptions { DataDir = folder, LogToFile = false });
        new GameObject("Framework").AddComponent<FrameworkEntry>();
        new GameObject("Registry").AddComponent<SystemEntry>();
        Data = new GameDataSystem("0123456789abcdef0123456789abcdef", folder, scramble: false);
        SystemEntry.AddSystem(Data);
    }

    public HeadlessHost Host { get; }

    public GameDataSystem Data { get; }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
            Host.RunFrame();
    }

    /// <summary>A silent 16-bit mono clip of <paramref name="seconds"/>.</summary>
    public static AudioClip Clip(string name, float seconds)
    {
        // At 1000 samples per second, 0.5 s gives 500 frames and, at two bytes each, 1000 bytes of
        // data.
        int frames = (int)Math.Round(seconds * 1000);
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte preamble: 4 bytes for WAVE, 24 for the fmt chunk
        // and 8 for the data header make 36.
        writer.Write(36 + frames * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(1000);
        writer.Write(2000);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(frames * 2);
        writer.Write(new byte[frames * 2]);
        writer.Flush();
        return AudioClip.FromWav($"Sound/{name}.wav", stream.ToArray());
    }

    public void Dispose()
    {
        Host.Dispose();
        // An IOException during cleanup is swallowed so that leftover files do not fail a test
        // that passed.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
