/*
 * Tests SoundSystem and the SoundUtility calls that lead to it, using a table built in code and
 * silent clips. Frames are stepped by hand, so each duration becomes a frame count: 0.5 s is 30
 * frames. Sources are either started by the system, which frees them once they end, or lent out by
 * ObtainSetupAudioSource, in which case the caller starts them and gives them back. Several tests
 * watch the free, playing and obtained counts to see where a source is.
 */
using CrashCourse.Engine.Audio;

namespace CrashCourse.Game.Tests.Sound;

/// <summary>The sound rules on the null backend: frames are 1/60 s of the host clock.</summary>
[Collection(HostCollection.Name)]
public sealed class SoundSystemTests : IDisposable
{
    /// <summary>
    /// Ids 9 to 13 are taken by the impact sounds, and 17 must stay out of the table because a test
    /// uses it as an unknown id.
    /// </summary>
    private const int Short = 1;      // 0.5 s, may not play twice
    private const int Often = 2;      // 0.5 s, may play twice
    private const int Loop = 3;       // loop, 0.5 s fade-out
    private const int FadeIn = 4;     // 0.5 s fade-in to 0.8

    private readonly LogCapture log = new();
    private readonly GameSystemsHost kit;
    private readonly SoundSystem sound;

    public SoundSystemTests()
    {
        StaticResets.ResetAll();
        kit = new GameSystemsHost();
        sound = new SoundSystem();
        SystemEntry.AddSystem(sound);
        var table = new SoundResourceSet();
        table.soundProperties.Add(Entry(Short, "short", 0.5f));
        table.soundProperties.Add(Entry(Often, "often", 0.5f, canDuplicate: true));
        table.soundProperties.Add(Entry(Loop, "loop", 0.5f, isLoop: true, fadeOut: 0.5f));
        table.soundProperties.Add(Entry(FadeIn, "rise", 2f, fadeIn: 0.5f, volume: 0.8f));
        for (int id = 9; id <= 13; id++)
            table.soundProperties.Add(Entry(id, "impact_" + id, 0.5f));
        table.BuildMap();
        // SoundUtility holds the table in a static property, so it is set after the static reset
        // and before any test plays a sound.
        SoundUtility.SoundResourceSet = table;
        kit.Run(1);
    }

    public void Dispose()
    {
        kit.Dispose();
        log.Dispose();
    }

    [Fact]
    public void A_sound_that_may_not_play_twice_is_refused_while_it_plays_and_starts_once_it_ended()
    {
        Assert.NotNull(SoundUtility.PlaySound(Short));
        kit.Run(10);
        // Ten of the clip's 30 frames have passed; the 25 run below bring it to 35, past its end.
        Assert.Null(SoundUtility.PlaySound(Short));
        Assert.NotNull(SoundUtility.PlaySound(Often));
        Assert.NotNull(SoundUtility.PlaySound(Often));

        kit.Run(25);

        Assert.NotNull(SoundUtility.PlaySound(Short));
    }

    [Fact]
    public void Unknown_ids_and_a_missing_table_play_nothing()
    {
        Assert.Null(SoundUtility.PlaySound(17));
        Assert.Null(SoundUtility.ObtainSetupAudioSource(17));
        SoundUtility.StopSound(17);
        SoundUtility.SoundResourceSet = null;
        Assert.Null(SoundUtility.PlaySound(Short));
        Assert.Equal(0, sound.SpawnedAudioSourceCount);
    }

    [Fact]
    public void Four_sounds_at_once_make_four_sources_which_are_reused_last_freed_first()
    {
        var first = new List<GameAudioSource>();
        for (int i = 0; i < 4; i++)
            first.Add(SoundUtility.PlaySound(Often)!);
        Assert.Equal("Audio Source - 4", sound.Root!.Name);

        // The clips end after 30 frames; the two extra leave time for the tick that frees the
        // sources.
        kit.Run(32);
        Assert.Equal((4, 0), (sound.FreeCount, sound.PlayingCount));
        Assert.All(first, s => Assert.Null(s.AudioClip));

        // Freed walking the playing list from its end, so the first source started is the last freed.
        Assert.Same(first[0], SoundUtility.PlaySound(Often));
        Assert.Equal(4, sound.SpawnedAudioSourceCount);
    }

    [Fact]
    public void Stopping_by_id_fades_over_the_fade_out_time_then_stops_and_frees_on_the_next_tick()
    {
        GameAudioSource source = SoundUtility.PlaySound(Loop)!;
        // Sixty frames are twice the clip's length, so only looping keeps it playing.
        kit.Run(60);
        SoundUtility.StopSound(Loop);

        kit.Run(15);
        Assert.True(source.IsPlaying);
        // Halfway through the 30-frame fade the volume is about half of 0.5, or 0.25.
        Assert.InRange(source.Volume, 0.2f, 0.3f);

        kit.Run(16);
        Assert.False(source.IsPlaying);
        kit.Run(1);
        Assert.Equal((1, 0), (sound.FreeCount, sound.PlayingCount));
    }

    [Fact]
    public void A_short_stop_called_every_frame_ends_the_loop_within_its_time_and_a_later_play_is_heard()
    {
        GameAudioSource lent = SoundUtility.ObtainSetupAudioSource(Loop)!;
        lent.Play(0f);
        kit.Run(30);

        // A stop of 0.1 s lasts 6 frames. If each repeated call started the fade afresh it would
        // not end, and the cap of 60 frames keeps that from hanging the test.
        int frames = 0;
        while (lent.IsPlaying && frames < 60)
        {
            lent.Stop(0.1f);
            kit.Run(1);
            frames++;
        }
        Assert.InRange(frames, 1, 6);

        lent.Play(0f);
        kit.Run(60);
        Assert.True(lent.IsPlaying);
        // The earlier fade must not linger: the table volume of 0.5 is back.
        Assert.Equal(0.5f, lent.Volume);
    }

    [Fact]
    public void A_fade_in_starts_at_once_and_ends_at_the_volume_set_last()
    {
        GameAudioSource source = SoundUtility.PlaySound(FadeIn)!;
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Volume);

        kit.Run(15);
        // After 15 of 30 fade frames the volume is near 0.4, half of 0.8.
        Assert.InRange(source.Volume, 0.3f, 0.5f);
        kit.Run(20);
        Assert.Equal(0.8f, source.Volume, 4);

        // This sound may not play twice and its clip lasts 2 s, so at frame 35 it is still
        // refused.
        GameAudioSource again = SoundUtility.PlaySound(FadeIn)!;
        Assert.Null(again);
        sound.StopPlay(SoundUtility.SoundResourceSet!.GetAudio(FadeIn));
        kit.Run(1);
        source = sound.Play(SoundUtility.SoundResourceSet.GetAudio(FadeIn))!;
        // Set during the fade, this volume replaces 0.8 as its target; 40 frames carry the fade
        // past its end.
        source.Volume = 0.3f;
        kit.Run(40);
        Assert.Equal(0.3f, source.Volume, 4);
    }

    [Fact]
    public void A_collision_sound_takes_the_given_volume()
    {
        UniformRandom.Seed(7);

        SoundUtility.PlayRandomCollideSound(0.3f);

        Assert.Equal(1, sound.PlayingCount);
        var sources = new List<AudioSource>();
        sound.Root!.GetComponents(sources);
        Assert.Equal(0.3f, sources[0].Volume);
        // Which impact is drawn depends on the seed, so the pattern accepts 9 to 13.
        Assert.Matches("^impact_(9|1[0-3])$", sources[0].Clip!.Name);
    }

    [Fact]
    public void The_sound_switch_mutes_new_sources_and_unmutes_playing_and_lent_ones()
    {
        kit.Data.IsSoundEnabled = false;
        kit.Run(1);
        GameAudioSource playing = SoundUtility.PlaySound(Loop)!;
        GameAudioSource lent = SoundUtility.ObtainSetupAudioSource(Loop)!;
        Assert.True(playing.Mute && lent.Mute);

        kit.Data.IsSoundEnabled = true;
        kit.Run(1);

        Assert.False(playing.Mute || lent.Mute);
        Assert.Equal(0.5f, playing.Volume);
    }

    [Fact]
    public void A_lent_source_given_back_twice_is_refused_once_and_freed_once()
    {
        GameAudioSource lent = SoundUtility.ObtainSetupAudioSource(Loop)!;
        Assert.Equal(-1, lent.SoundPropertyId);
        Assert.False(lent.IsPlaying);
        lent.Play(0f);

        SoundUtility.ReleaseObtainedAudioSource(lent);
        SoundUtility.ReleaseObtainedAudioSource(lent);

        Assert.False(lent.IsPlaying);
        Assert.Equal((1, 0), (sound.FreeCount, sound.ObtainedCount));
        Assert.Equal(1, log.Count(LogLevel.Warning));
        // One accepted release means one free entry: the first play gets the lent source, the
        // second must get another.
        Assert.Same(lent, SoundUtility.PlaySound(Often));
        Assert.NotSame(lent, SoundUtility.PlaySound(Often));
    }

    [Fact]
    public void A_source_handed_out_again_drops_the_fade_it_had()
    {
        // Fading out when its clip ends by itself: the source is freed with the fade still running.
        GameAudioSource source = SoundUtility.PlaySound(Short)!;
        kit.Run(24);
        // The fade would need 30 frames but the clip has only 6 left, so the clip ends first.
        source.Stop(0.5f);
        kit.Run(8);
        Assert.False(source.IsPlaying);
        kit.Run(1);

        GameAudioSource reused = SoundUtility.PlaySound(Often)!;
        Assert.Same(source, reused);
        // Counted from its start, the old fade would now be 29 frames into its 30 and nearly
        // silent.
        kit.Run(20);

        Assert.True(reused.IsPlaying);
        Assert.Equal(1f, reused.Volume);
    }

    /// <summary>
    /// Loop gets volume 0.5 here whatever the volume argument says.
    /// </summary>
    private static SoundProperty Entry(int id, string clip, float seconds, bool canDuplicate = false, bool isLoop = false, float fadeIn = 0f, float fadeOut = 0f, float volume = 1f) => new()
    {
        index = id,
        clip = GameSystemsHost.Clip(clip, seconds),
        volume = id == Loop ? 0.5f : volume,
        canDuplicate = canDuplicate,
        isLoop = isLoop,
        fadeInTime = fadeIn,
        fadeOutTime = fadeOut,
    };
}
