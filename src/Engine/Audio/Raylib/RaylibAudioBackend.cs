using CrashCourse.Engine.Core;
using RaylibApi = Raylib_cs.Raylib;
using RaylibSound = Raylib_cs.Sound;

namespace CrashCourse.Engine.Audio.Raylib;

/// <summary>
/// Plays through raylib's audio device: one sound per clip, and one alias of it per voice so sources play side by
/// side. Loops are restarted by the voices. Disposing unloads every sound and closes the device.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private static bool warned;
    private readonly Dictionary<AudioClip, RaylibSound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<RaylibAudioVoice> voices = new();
    private bool disposed;

    static RaylibAudioBackend()
    {
        StaticResets.Register(nameof(RaylibAudioBackend), static () => warned = false);
    }

    private RaylibAudioBackend()
    {
    }

    public string Name => "raylib";

    /// <summary>
    /// Opens the audio device and makes this backend <see cref="AudioBackends.Current"/>. Without a ready device the
    /// game stays silent on the null backend, with one warning, and later calls do not retry (until a static
    /// reset); returns whether sound is on.
    /// </summary>
    public static bool TryInitialize()
    {
        if (AudioBackends.Current is RaylibAudioBackend)
            return true;
        if (warned)
            return false;
        try
        {
            RaylibApi.InitAudioDevice();
            if (!RaylibApi.IsAudioDeviceReady())
            {
                WarnSilent("no audio device is ready");
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            WarnSilent(e.Message);
            return false;
        }
        AudioBackends.Current = new RaylibAudioBackend();
        return true;
    }

    public IAudioVoice CreateVoice()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var voice = new RaylibAudioVoice(this);
        voices.Add(voice);
        return voice;
    }

    /// <summary>raylib's master volume.</summary>
    public void SetListenerVolume(float volume)
    {
        if (!disposed)
            RaylibApi.SetMasterVolume(volume);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        // Aliases go before the sounds they share.
        for (int i = voices.Count - 1; i >= 0; i--)
            voices[i].Dispose();
        foreach (RaylibSound sound in sounds.Values)
            RaylibApi.UnloadSound(sound);
        sounds.Clear();
        disposed = true;
        RaylibApi.CloseAudioDevice();
    }

    internal bool IsDisposed => disposed;

    internal void Forget(RaylibAudioVoice voice) => voices.Remove(voice);

    /// <summary>The clip's base sound, loaded on first use; false (logged once per clip) when raylib refuses it.</summary>
    internal bool TryGetSound(AudioClip clip, out RaylibSound sound)
    {
        if (sounds.TryGetValue(clip, out sound))
            return RaylibApi.IsSoundValid(sound);
        var wave = RaylibApi.LoadWaveFromMemory(".wav", clip.FileBytes);
        sound = RaylibApi.LoadSoundFromWave(wave);
        RaylibApi.UnloadWave(wave);
        sounds[clip] = sound;
        if (RaylibApi.IsSoundValid(sound))
            return true;
        Log.Warning($"The sound '{clip.Name}' could not be loaded by the audio device; it stays silent.");
        return false;
    }

    private static void WarnSilent(string reason)
    {
        if (warned)
            return;
        warned = true;
        Log.Warning($"Sound is off: {reason}. The game runs silent.");
    }
}
