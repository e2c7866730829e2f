/*
 * Judges the rendered clips by figures from ClipAnalysis rather than by ear. Spectrum figures
 * separate heavy, pitched and noisy sounds, while sample and envelope data check length, the
 * direction of a sweep and how far the impacts differ. Clips come through RenderedSounds, which
 * shares one render among the tests.
 */
using CrashCourse.Tools.Sound;

namespace CrashCourse.Game.Tests;

/// <summary>Coarse listening by numbers: each clip has the character its use asks for.</summary>
public sealed class SoundCharacterTests
{
    [Theory]
    [InlineData("impact_1.wav")]
    [InlineData("impact_2.wav")]
    [InlineData("impact_3.wav")]
    [InlineData("impact_4.wav")]
    [InlineData("impact_5.wav")]
    [InlineData("engine_loop.wav")]
    [InlineData("first_touch.wav")]
    public void Heavy_sounds_carry_their_weight_below_300_Hz(string name)
    {
        Assert.InRange(RenderedSounds.Analysis(name).BandShare(0.0, 300.0), 0.5, 1.0);
    }

    [Theory]
    [InlineData("coin.wav", 1318.51)]
    [InlineData("end_flag.wav", 1567.98)]
    [InlineData("count_up_loop.wav", 1760.0)]
    public void Chimes_have_a_clear_pitch(string name, double hz)
    {
        ClipAnalysis clip = RenderedSounds.Analysis(name);
        // The analysis resolves frequency in steps of BinHz, so the peak may lie up to two steps
        // from the nominal pitch.
        Assert.InRange(clip.DominantHz(), hz - 2 * clip.BinHz, hz + 2 * clip.BinHz);
        Assert.True(clip.PeakToMean() > 40.0, $"{name}: peak to mean {clip.PeakToMean():0}");
    }

    [Theory]
    [InlineData("skid_loop.wav", 1000.0, 3000.0)]
    [InlineData("high_speed_loop.wav", 400.0, 2000.0)]
    [InlineData("nitrogen_loop.wav", 1500.0, 5000.0)]
    [InlineData("announce_in.wav", 1500.0, 5000.0)]
    public void Noises_are_broad_and_centred_where_they_belong(string name, double lowHz, double highHz)
    {
        ClipAnalysis clip = RenderedSounds.Analysis(name);
        Assert.InRange(clip.CentroidHz(), lowHz, highHz);
        Assert.True(clip.PeakToMean() < 150.0, $"{name}: peak to mean {clip.PeakToMean():0} is tonal");
    }

    [Fact]
    public void Click_is_over_within_60_ms()
    {
        Assert.True(RenderedSounds.Analysis("click.wav").AudibleSeconds() < 0.06);
    }

    [Theory]
    [InlineData("announce_in.wav", true)]
    [InlineData("announce_out.wav", false)]
    public void Whooshes_move_the_right_way(string name, bool rising)
    {
        double[] x = RenderedSounds.Analysis(name).Samples;
        // One tenth of a second of samples, despite the name. The windows below cover 0.05 to 0.15
        // s and 0.3 to 0.4 s, so the clip must last at least 0.4 s.
        int quarter = SoundSynthesizer.SampleRate / 10;
        double early = Crossings(x, SoundSynthesizer.SampleRate / 20, quarter);
        double late = Crossings(x, SoundSynthesizer.SampleRate * 3 / 10, quarter);
        // A higher pitch crosses zero more often. With 100 early crossings, a rising sound needs
        // more than 150 late ones.
        Assert.True(rising ? late > 1.5 * early : early > 1.5 * late, $"{name}: {early:0} then {late:0} crossings");
    }

    [Fact]
    public void The_five_impacts_differ_in_spectrum_and_envelope()
    {
        var features = new List<double[]>();
        for (int i = 1; i <= 5; i++)
            features.Add(Features(RenderedSounds.Analysis($"impact_{i}.wav")));
        for (int a = 0; a < features.Count; a++)
        {
            for (int b = a + 1; b < features.Count; b++)
            {
                // Euclidean distance over 21 features. A tenfold difference in one band's share
                // alone adds about 1, enough to pass 0.5.
                double distance = 0.0;
                for (int k = 0; k < features[a].Length; k++)
                    distance += (features[a][k] - features[b][k]) * (features[a][k] - features[b][k]);
                distance = Math.Sqrt(distance);
                Assert.True(distance > 0.5, $"impact_{a + 1} and impact_{b + 1} are alike ({distance:0.00})");
            }
        }
    }

    // Log band shares in six octave-ish bands, and the 20 ms level envelope of the first 300 ms in dB / 20.
    private static double[] Features(ClipAnalysis clip)
    {
        double[] edges = [0, 100, 200, 400, 800, 2000, 1e9];
        var features = new List<double>();
        // Seven edges make six bands, the last taking in what lies above 2000 Hz. The added 1e-4
        // keeps the logarithm finite: an empty band gives -4.
        for (int i = 0; i + 1 < edges.Length; i++)
            features.Add(Math.Log10(clip.BandShare(edges[i], edges[i + 1]) + 1e-4));
        double[] envelope = clip.RmsEnvelope(0.02);
        // Fifteen windows of 20 ms need a clip of about 0.3 s or more. Dividing by 20 makes 20 dB
        // count as 1, like a tenfold band share.
        for (int w = 0; w < 15; w++)
            features.Add(ClipAnalysis.Decibels(envelope[w]) / 20.0);
        return [.. features];
    }

    /// <summary>
    /// Counts sign changes between neighbours inside the window, with zero taken as positive. A
    /// tone of 1000 Hz over 0.1 s gives about 200.
    /// </summary>
    private static int Crossings(double[] x, int start, int count)
    {
        int crossings = 0;
        for (int i = start + 1; i < start + count; i++)
        {
            if ((x[i] >= 0.0) != (x[i - 1] >= 0.0))
                crossings++;
        }
        return crossings;
    }
}
