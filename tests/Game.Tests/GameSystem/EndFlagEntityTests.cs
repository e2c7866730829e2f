/*
 * Shows the end flag through the asynchronous entity path and checks its sound, particles and
 * vibration pulse, on a first show and again after hiding it. The constructor sets up the sound
 * system, a sound table with the flag's entry and a vibrator whose pulses can be counted. The
 * vibration system is added only in the case that expects pulses.
 */
using CrashCourse.Engine.Rendering;
using CrashCourse.Game.Tests.Sound;
using CrashCourse.Services;

namespace CrashCourse.Game.Tests.GameSystem;

/// <summary>Showing the shipped "EndFlag" entity.</summary>
[Collection(HostCollection.Name)]
public sealed class EndFlagEntityTests : IDisposable
{
    private readonly RunSystemsStage stage = new();
    private readonly SoundSystem sound = new();
    private readonly LocalVibrator vibrator = new();

    public EndFlagEntityTests()
    {
        SystemEntry.AddSystem(sound);
        var table = new SoundResourceSet();
        table.soundProperties.Add(new SoundProperty { index = EndFlagEntity.ShowSoundId, clip = GameSystemsHost.Clip("end_flag", 1f) });
        table.BuildMap();
        SoundUtility.SoundResourceSet = table;
        ServiceRegistry.Vibrator = vibrator;
    }

    public void Dispose() => stage.Dispose();

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Each_show_plays_the_flag_sound_bursts_its_confetti_and_pulses_when_vibration_is_registered(bool vibration, int pulses)
    {
        // Without this block no VibrationSystem is registered, which is the case that expects zero
        // pulses.
        if (vibration)
        {
            var data = new GameDataSystem("0123456789abcdef0123456789abcdef", stage.Folder, scramble: false);
            SystemEntry.AddSystem(data);
            SystemEntry.AddSystem(new VibrationSystem());
            data.IsVibrationEnabled = true;
        }
        stage.RunFrames(12);

        EndFlagEntity flag = Show();

        Assert.Equal(1, sound.PlayingCount);
        Assert.Equal(pulses, vibrator.PulseCount);
        var effects = new List<ParticleSystem>();
        flag.ShowFx!.GetComponentsInChildren(effects);
        // More than one effect is required, so a burst without child systems cannot pass.
        Assert.True(effects.Count > 1 && effects.TrueForAll(fx => fx.IsPlaying), "the burst plays with its children");

        EntityUtility.HideEntity(flag.Entity!);
        // These frames let the first show end: a first sound still playing beside the second would
        // make the count below 2.
        stage.RunFrames(90);
        Assert.Same(flag, Show());
        Assert.Equal(1, sound.PlayingCount);
        // PulseCount adds up over both shows, unlike PlayingCount, which covers only the sounds
        // playing now.
        Assert.Equal(2 * pulses, vibrator.PulseCount);
    }

    private EndFlagEntity Show()
    {
        Task<Framework.Entity.Entity> show = EntityUtility.ShowEntityAsync("Fx/EndFlag", "Fx");
        // A faulted task also counts as completed; its exception then surfaces when Result is
        // read.
        stage.RunUntil(() => show.IsCompleted);
        return Assert.IsType<EndFlagEntity>(show.Result.Logic);
    }
}
