using CrashCourse.Engine.Audio;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// Plays the sound table's entries on a pool of audio sources kept on one scene object. Finished sources return to
/// the pool on the next tick; lent sources are the borrower's until given back. Everything is muted while the
/// player's sound switch is off. Sources are never destroyed.
/// </summary>
public sealed class SoundSystem : SystemBase
{
    private const string RootName = "Audio Source - {0}";

    private readonly List<GameAudioSource> freeGameAudioSources = new();
    private readonly List<GameAudioSource> playingGameAudioSources = new();
    private readonly HashSet<GameAudioSource> obtainedGameAudioSources = new();
    private readonly EventHandler<GameEventArgs> onSoundStatusChanged;
    private GameObject? root;
    private int spawnedAudioSourceCount;

    public SoundSystem()
    {
        available = true;
        onSoundStatusChanged = OnSoundStatusChanged;
    }

    public override int ID => SystemID.SoundSystem;

    /// <summary>The scene object holding every source (null before <see cref="OnAdd"/>).</summary>
    public GameObject? Root => root;

    public int SpawnedAudioSourceCount => spawnedAudioSourceCount;

    public int FreeCount => freeGameAudioSources.Count;

    public int PlayingCount => playingGameAudioSources.Count;

    public int ObtainedCount => obtainedGameAudioSources.Count;

    public static SoundSystem? Get() => SystemEntry.GetSystem<SoundSystem>(SystemID.SoundSystem);

    public override void OnAdd()
    {
        root = new GameObject(string.Format(CultureInfo.InvariantCulture, RootName, 0));
        EventHub? hub = FrameworkEntry.Event;
        if (hub is null)
            Log.Warning("SoundSystem: there is no event hub, so the sound switch will not reach playing sounds.");
        else
            hub.Subscribe(GameEventID.OnSoundStatusChanged, onSoundStatusChanged);
    }

    public override void OnRemove()
    {
        available = false;
        EventHub? hub = FrameworkEntry.Event;
        hub?.TryUnsubscribe(GameEventID.OnSoundStatusChanged, onSoundStatusChanged);
    }

    /// <summary>Returns playing sources that fell silent to the free list.</summary>
    public override void OnUpdate(float deltaTime)
    {
        for (int i = playingGameAudioSources.Count - 1; i >= 0; i--)
        {
            GameAudioSource source = playingGameAudioSources[i];
            if (source.AudioSource.Exists() && source.IsPlaying)
                continue;
            playingGameAudioSources.RemoveAt(i);
            if (!source.AudioSource.Exists())
                continue;
            source.AudioClip = null;
            freeGameAudioSources.Add(source);
        }
    }

    /// <summary>Starts the entry on a free source; null for no entry, or a non-duplicable clip already playing.</summary>
    public GameAudioSource? Play(SoundProperty? soundProperty)
    {
        if (soundProperty is null)
            return null;
        if (!soundProperty.canDuplicate && IsClipPlaying(soundProperty.clip))
            return null;
        GameAudioSource source = GetFreeAudioSource(soundProperty.index);
        source.AudioClip = soundProperty.clip;
        source.Volume = soundProperty.volume;
        source.Loop = soundProperty.isLoop;
        source.Play(soundProperty.fadeInTime);
        playingGameAudioSources.Add(source);
        return source;
    }

    /// <summary>Stops (or fades out over the entry's fade-out time) every playing source of the entry's id.</summary>
    public void StopPlay(SoundProperty? soundProperty)
    {
        if (soundProperty is null)
            return;
        for (int i = 0; i < playingGameAudioSources.Count; i++)
        {
            GameAudioSource source = playingGameAudioSources[i];
            if (source.SoundPropertyId == soundProperty.index)
                source.Stop(soundProperty.fadeOutTime);
        }
    }

    /// <summary>A source set up with the entry and lent out unplayed; give it back with <see cref="ReleaseObtainedAudioSource"/>.</summary>
    public GameAudioSource ObtainAudioSource(SoundProperty soundProperty)
    {
        ArgumentNullException.ThrowIfNull(soundProperty);
        GameAudioSource source = GetFreeAudioSource(-1);
        source.AudioClip = soundProperty.clip;
        source.Volume = soundProperty.volume;
        source.Loop = soundProperty.isLoop;
        obtainedGameAudioSources.Add(source);
        return source;
    }

    /// <summary>A blank lent source.</summary>
    public GameAudioSource ObtainAudioSource()
    {
        GameAudioSource source = GetFreeAudioSource(-1);
        obtainedGameAudioSources.Add(source);
        return source;
    }

    /// <summary>Stops a lent source and takes it back. A source that is not out on loan is refused with a warning.</summary>
    public void ReleaseObtainedAudioSource(GameAudioSource? gameAudioSource)
    {
        if (gameAudioSource is null)
            return;
        if (!obtainedGameAudioSources.Remove(gameAudioSource))
        {
            Log.Warning("SoundSystem: a sound source that is not lent out was given back (twice?); it was ignored.");
            return;
        }
        gameAudioSource.Stop(0f);
        freeGameAudioSources.Add(gameAudioSource);
    }

    /// <summary>The last free source, or a new one; reset to a stopped 2D source muted per the sound switch.</summary>
    public GameAudioSource GetFreeAudioSource(int soundPropertyId)
    {
        GameAudioSource? source = null;
        while (source is null && freeGameAudioSources.Count > 0)
        {
            int last = freeGameAudioSources.Count - 1;
            source = freeGameAudioSources[last];
            freeGameAudioSources.RemoveAt(last);
            if (!source.AudioSource.Exists())
                source = null;
        }
        if (source is null)
        {
            GameObject host = EnsureRoot();
            source = new GameAudioSource(host.AddComponent<AudioSource>());
            spawnedAudioSourceCount++;
            host.Name = string.Format(CultureInfo.InvariantCulture, RootName, spawnedAudioSourceCount);
            // Room for every source in either list, so a sound's start or end in a later tick never grows one.
            freeGameAudioSources.EnsureCapacity(spawnedAudioSourceCount);
            playingGameAudioSources.EnsureCapacity(spawnedAudioSourceCount);
        }
        source.SoundPropertyId = soundPropertyId;

        // A fade left from the last use must not reach the next sound.
        source.DropFades();
        AudioSource audioSource = source.AudioSource;
        audioSource.SpatialBlend = 0f;
        audioSource.Loop = false;
        source.Volume = 1f;
        audioSource.PlayOnAwake = false;
        audioSource.Mute = !IsSoundEnabled();
        audioSource.Stop();
        return source;
    }

    public void OnSoundStatusChanged(object? sender, GameEventArgs e)
    {
        if (e is not OnSoundStatusChangedEventArgs args)
            return;
        bool mute = !args.isSoundEnabled;
        for (int i = 0; i < playingGameAudioSources.Count; i++)
            playingGameAudioSources[i].Mute = mute;
        foreach (GameAudioSource source in obtainedGameAudioSources)
            source.Mute = mute;
    }

    private bool IsClipPlaying(AudioClip? clip)
    {
        for (int i = 0; i < playingGameAudioSources.Count; i++)
        {
            if (ReferenceEquals(playingGameAudioSources[i].PlayingAudioClip, clip) && playingGameAudioSources[i].IsPlaying)
                return true;
        }
        return false;
    }

    // Without the save data system (tests, tools) the switch counts as on.
    private static bool IsSoundEnabled() => GameDataSystem.Get()?.IsSoundEnabled ?? true;

    private GameObject EnsureRoot() =>
        root.Exists() ? root! : root = new GameObject(string.Format(CultureInfo.InvariantCulture, RootName, spawnedAudioSourceCount));
}
