namespace CrashCourse.Game;

/// <summary>Plays the game's sounds by sound id through the registered <see cref="SoundSystem"/>.</summary>
public static class SoundUtility
{
    public const string SoundSetPath = "Setting/SoundSet.asset";

    private const int FirstCollideSoundId = 9;
    private const int LastCollideSoundId = 13;
    private const int ButtonClickSoundId = 1;

    static SoundUtility()
    {
        StaticResets.Register(nameof(SoundUtility), static () => SoundResourceSet = null);
    }

    /// <summary>The loaded sound table; null until <see cref="InitialLoadAsync"/> finished.</summary>
    public static SoundResourceSet? SoundResourceSet { get; set; }

    /// <summary>Loads the sound table (in a later frame, through the resource manager) and keeps it.</summary>
    public static async Task InitialLoadAsync()
    {
        SoundResourceSet = await ResourceUtility.LoadAssetAsync<SoundResourceSet>(SoundSetPath);
    }

    public static GameAudioSource? PlaySound(int soundId)
    {
        SoundProperty? entry = SoundResourceSet?.GetAudio(soundId);
        return entry is null ? null : RequireSystem(soundId).Play(entry);
    }

    public static void StopSound(int soundId)
    {
        SoundProperty? entry = SoundResourceSet?.GetAudio(soundId);
        if (entry is not null)
            RequireSystem(soundId).StopPlay(entry);
    }

    /// <summary>One of the collision sounds 9 to 13, chosen uniformly, at <paramref name="volume"/> (0 to 1).</summary>
    public static void PlayRandomCollideSound(float volume)
    {
        GameAudioSource? source = PlaySound(UniformRandom.Range(FirstCollideSoundId, LastCollideSoundId + 1));
        if (source is not null)
            source.Volume = volume;
    }

    public static void PlayButtonClickAudio() => PlaySound(ButtonClickSoundId);

    /// <summary>A lent source set up for the sound; give it back with <see cref="ReleaseObtainedAudioSource"/>.</summary>
    public static GameAudioSource? ObtainSetupAudioSource(int soundId)
    {
        SoundProperty? entry = SoundResourceSet?.GetAudio(soundId);
        return entry is null ? null : RequireSystem(soundId).ObtainAudioSource(entry);
    }

    public static void ReleaseObtainedAudioSource(GameAudioSource? gameAudioSource)
    {
        if (gameAudioSource is null)
            return;
        SoundSystem.Get()?.ReleaseObtainedAudioSource(gameAudioSource);
    }

    private static SoundSystem RequireSystem(int soundId) =>
        SoundSystem.Get() ?? throw new GameLogicException($"Sound {soundId} cannot play: the SoundSystem is not registered.");
}
