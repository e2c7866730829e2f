/*
 * Checks the synthesized sound clips against the fresh renders held by RenderedSounds. One test
 * compares the committed sound directory with those renders, while the others look at rendered
 * bytes, decoded samples or the recipe's raw output. One-shots must begin and end near zero, and
 * loops are tested where the last sample is followed by the first. The theories receive clip names
 * and look the data up by name, so a clip must be in the matching name list to be covered.
 */
using CrashCourse.Tools.Sound;

namespace CrashCourse.Game.Tests;

public sealed class SoundClipFileTests
{
    [Fact]
    public void Committed_clips_equal_a_fresh_render()
    {
        string? repository = SoundSynthesizer.FindRepository(AppContext.BaseDirectory);
        Assert.NotNull(repository);
        IReadOnlyList<string> errors = SoundSynthesizer.Check(SoundSynthesizer.SoundDirectory(repository), RenderedSounds.Files);
        Assert.True(errors.Count == 0, string.Join("\n", errors) + "\nRender them with: dotnet run --project tools/SoundSynth");
    }

    [Fact]
    public void Every_sound_id_the_game_plays_has_one_clip()
    {
        var ids = new List<int>();
        foreach (ClipRecipe recipe in SoundSynthesizer.Clips)
            ids.Add(recipe.SoundId);
        // The comparison is ordered, so recipes must be listed by ascending id as well as be
        // complete. Id 17 has no recipe, and a repeated id fails too.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 18, 19], ids);
    }

    [Theory]
    [MemberData(nameof(RenderedSounds.AllClips), MemberType = typeof(RenderedSounds))]
    public void Clip_is_short_mono_pcm_peaking_near_minus_one_dBFS_without_dc(string name)
    {
        byte[] wav = RenderedSounds.Files[name];
        (int rate, short[] samples) = WavFile.Decode(wav, name);
        ClipAnalysis clip = RenderedSounds.Analysis(name);

        Assert.Equal(SoundSynthesizer.SampleRate, rate);
        // The lower bound is the header plus one 16-bit sample, so a file without samples fails;
        // the upper bound is 102,400 bytes.
        Assert.InRange(wav.Length, WavFile.HeaderSize + 2, 100 * 1024);
        Assert.InRange(clip.Seconds, 0.03, 2.0);
        Assert.InRange(ClipAnalysis.Decibels(clip.Peak()), -3.0, 0.0);
        Assert.DoesNotContain((short)-32768, samples);
        Assert.InRange(clip.Mean(), -0.005, 0.005);
    }

    [Theory]
    [MemberData(nameof(RenderedSounds.OneShots), MemberType = typeof(RenderedSounds))]
    public void One_shot_starts_and_ends_in_silence(string name)
    {
        double[] x = RenderedSounds.Analysis(name).Samples;
        Assert.InRange(Math.Abs(x[0]), 0.0, 0.001);
        Assert.InRange(Math.Abs(x[^1]), 0.0, 0.001);
    }

    [Theory]
    [MemberData(nameof(RenderedSounds.Loops), MemberType = typeof(RenderedSounds))]
    public void Loop_joins_its_end_to_its_start_like_any_other_point(string name)
    {
        ClipAnalysis clip = RenderedSounds.Analysis(name);
        double[] x = clip.Samples;

        // The seam's step is no larger than the clip's own steps mostly are.
        var steps = new double[x.Length - 1];
        for (int i = 1; i < x.Length; i++)
            steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
        Array.Sort(steps);
        double seamStep = Math.Abs(x[0] - x[^1]);
        // With 1,000 sorted steps the index is 990, so the seam may be as large as the 991st
        // smallest step. The 0.05 floor keeps a very smooth loop from failing on a tiny seam.
        Assert.True(seamStep <= Math.Max(0.05, steps[(int)(steps.Length * 0.99)]), $"{name}: seam step {seamStep:0.000}");

        // The level change across the seam (10 ms either side) is no larger than between any two windows inside.
        int window = SoundSynthesizer.SampleRate / 100;
        double seamDb = Math.Abs(Db(clip.Rms(0, window)) - Db(clip.Rms(x.Length - window, window)));
        var changes = new List<double>();
        // Windows advance by a quarter of their length, so the compared pairs overlap and cover
        // the clip at 2.5 ms spacing.
        for (int at = window; at + window <= x.Length; at += window / 4)
            changes.Add(Math.Abs(Db(clip.Rms(at, window)) - Db(clip.Rms(at - window, window))));
        changes.Sort();
        double largest = changes[^1];
        Assert.True(seamDb <= Math.Max(1.5, largest), $"{name}: {seamDb:0.00} dB across the seam, largest inside {largest:0.00} dB");
    }

    [Theory]
    [MemberData(nameof(RenderedSounds.Loops), MemberType = typeof(RenderedSounds))]
    public void Loop_render_has_settled_into_repeating_its_period(string name)
    {
        ClipRecipe recipe = RenderedSounds.Recipe(name);
        double[] raw = recipe.Render();
        int period = recipe.LoopSamples;
        Assert.Equal(3 * period, raw.Length);
        double peak = 0.0, difference = 0.0;
        // The first period may still hold the start-up of the sound, so it is left out; the third
        // is compared with the second, sample by sample.
        for (int i = 0; i < period; i++)
        {
            peak = Math.Max(peak, Math.Abs(raw[2 * period + i]));
            difference = Math.Max(difference, Math.Abs(raw[2 * period + i] - raw[period + i]));
        }
        Assert.True(difference <= 1e-3 * peak, $"{name}: the last two periods differ by {difference / peak:0.00000} of the peak");
    }

    [Fact]
    public void Decoding_names_the_wrong_field()
    {
        byte[] wav = (byte[])RenderedSounds.Files["click.wav"].Clone();
        // Byte 22 is the low byte of the little-endian channel count in the WAV header. The array
        // is a clone because the rendered files are shared between tests.
        wav[22] = 2;
        InvalidDataException error = Assert.Throws<InvalidDataException>(() => WavFile.Decode(wav, "click.wav"));
        Assert.Contains("click.wav: channels is 2", error.Message);
    }

    private static double Db(double rms) => ClipAnalysis.Decibels(rms);
}
