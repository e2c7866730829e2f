/*
 * Lists the clips the tool renders and supplies the synthesis steps that recipes can combine.
 * SoundSynthesizer walks All, calls each recipe's Render and masters the raw samples as a loop or
 * a one-shot. The Add helpers sum into a buffer the caller has already sized, so layers stack and
 * whatever runs past its end is dropped. MixIn and Saturate rescale by the peak of a whole buffer,
 * so they belong after that buffer's content is complete.
 */
namespace CrashCourse.Tools.Sound;

/// <summary>The game's clips by sound id, and the small building blocks their recipes share.</summary>
public static partial class SoundClips
{
    private const int Rate = SoundSynthesizer.SampleRate;

    /// <summary>
    /// List order is the order of the README and the report. File names must be unique, because
    /// GenerateAll adds them as dictionary keys and a duplicate throws. Descriptions are copied
    /// into the README, so rewording one makes --check fail until the tool is run again.
    /// </summary>
    public static readonly IReadOnlyList<ClipRecipe> All =
    [
        new(0, "coin.wav", "bright two-note chime (B5 then E6) of bell partials plus a soft square layer, short room.", 0, Coin),
        new(1, "click.wav", "short UI tick: a falling 1.9 to 1.1 kHz blip over a high noise snap and a small body tone.", 0, Click),
        new(2, "skid_loop.wav", "tyre skid: band-passed noise with chatter and a wavering rubber squeal.", N(1.0), SkidLoop),
        new(3, "count_up_loop.wav", "coin count-up: sixteen bright ticks a second on a rising four-note pattern.", N(0.5), CountUpLoop),
        new(4, "announce_in.wav", "whoosh up: noise through a band-pass sweeping 350 Hz to 4.5 kHz with a rising zip.", 0, AnnounceIn),
        new(5, "announce_out.wav", "whoosh down: the same sweep falling 4.5 kHz to 350 Hz with a falling zip.", 0, AnnounceOut),
        new(6, "choice_open.wav", "soft pop: an upward bubble blip, a fifth above it and a breath of noise.", 0, ChoiceOpen),
        new(7, "evaluation_open.wav", "fanfare: a rising C major arpeggio of chip-brass notes landing on a held chord.", 0, EvaluationOpen),
        new(8, "end_flag.wav", "celebratory ding-ding-ding: three bell strikes C6, G6, C7 in a bright room.", 0, EndFlag),
        new(9, "impact_1.wav", "heavy thud: a falling 140 to 55 Hz body hit with a deep noise burst.", 0, Impact1),
        new(10, "impact_2.wav", "crunch: a cluster of crumpling noise grains over a low thump.", 0, Impact2),
        new(11, "impact_3.wav", "metal clang: inharmonic ringing partials from 230 Hz, a bright strike and a thud.", 0, Impact3),
        new(12, "impact_4.wav", "hollow body thump: a resonant 140 and 420 Hz knock with rattling debris after it.", 0, Impact4),
        new(13, "impact_5.wav", "crack and crash: a sharp high crack, a deep thump and glassy tinkles.", 0, Impact5),
        new(14, "engine_loop.wav", "engine hum: a steady 31 Hz crank, firing harmonics with cycle-to-cycle grit and exhaust rumble.", N(1.0), EngineLoop),
        new(15, "high_speed_loop.wav", "wind rush: pink noise through slowly gusting band-passes with a faint whistle.", N(1.5), HighSpeedLoop),
        new(16, "nitrogen_loop.wav", "jet hiss and roar: bright hiss, a mid band and a fluttering low roar, lightly saturated.", N(1.0), NitrogenLoop),
        new(18, "first_touch.wav", "engine rev-up: the engine's harmonics sweeping up to a blip and settling at a fast idle.", 0, FirstTouch),
        new(19, "highlight.wav", "sparkle: a quick ascending pentatonic run of high pings over a twinkling shimmer.", 0, Highlight),
    ];

    /// <summary>
    /// Rounds to the nearest whole sample: N(0.5) is 11025 and N(1.5) is 33075.
    /// </summary>
    private static int N(double seconds) => (int)Math.Round(seconds * Rate);

    private static double T(int n) => (double)n / Rate;

    /// <summary>Adds a struck tone (partials with own decays) starting at start seconds.</summary>
    private static void AddStrike(double[] buffer, double start, double hz, double gain, double attack, Partial[] partials)
    {
        int first = N(start);
        // With a negative start the loop begins at sample 0 while t still counts from first, so
        // the strike enters partway through its decay.
        for (int n = Math.Max(0, first); n < buffer.Length; n++)
        {
            double t = T(n - first);
            double sum = 0.0;
            for (int p = 0; p < partials.Length; p++)
            {
                Partial partial = partials[p];
                double f = partial.Ratio * hz;
                // Skips partials at 9922.5 Hz or above, since those beyond the 11025 Hz Nyquist
                // limit would fold back as false lower tones.
                if (f >= Rate * 0.45)
                    continue;
                sum += partial.Gain * Envelope.Decay(t, attack, partial.Tau) * SynthMath.Sin(f * t);
            }
            buffer[n] += gain * sum;
        }
    }

    /// <summary>Adds filtered noise shaped by a decay envelope, starting at start seconds.</summary>
    private static void AddNoiseBurst(double[] buffer, NoiseSource noise, double start, double gain, double attack, double tau, Biquad filter)
    {
        int first = N(start);
        // Nine time constants after the attack the envelope is down to e^-9, about 0.00012 or -78
        // dB, so stopping there is inaudible. The length also fixes how many noise values are
        // drawn, which shifts whatever later reads the same source.
        int last = Math.Min(buffer.Length, first + N(attack + tau * 9.0));
        for (int n = Math.Max(0, first); n < last; n++)
            buffer[n] += gain * Envelope.Decay(T(n - first), attack, tau) * filter.Process(noise.Next());
    }

    /// <summary>A pitch-falling sine hit (kick-like body): hz glides from startHz to endHz with time constant glide.</summary>
    private static void AddBody(double[] buffer, double start, double startHz, double endHz, double glide, double gain, double tau)
    {
        int first = N(start);
        var osc = new Oscillator();
        for (int n = Math.Max(0, first); n < buffer.Length; n++)
        {
            double t = T(n - first);
            buffer[n] += gain * Envelope.Decay(t, 0.0015, tau) * osc.Sine();
            // The pitch changes per sample, so phase is accumulated; multiplying the current
            // frequency by t would bend the pitch wrongly. From 140 to 55 Hz, the glide reaches
            // about 86 Hz after one time constant.
            osc.Step(SynthMath.Glide(startHz, endHz, t, glide));
        }
    }

    /// <summary>Adds part to mix after scaling part to a peak of gain, so layers mix by their intended weights.</summary>
    private static void MixIn(double[] mix, double[] part, double gain)
    {
        // This overwrites part with its scaled samples; a silent part stays silent.
        Mastering.Normalize(part, gain);
        for (int i = 0; i < mix.Length && i < part.Length; i++)
            mix[i] += part[i];
    }

    private static void Saturate(double[] buffer, double drive)
    {
        // A peak of 1 makes drive act the same at any input level, and the curve maps 1 to 1, so
        // the peak holds. With drive 2, a sample of 0.5 becomes about 0.79. Drive must not be
        // zero, as it would divide by tanh(0).
        Mastering.Normalize(buffer, 1.0);
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = SynthMath.Saturate(buffer[i], drive);
    }
}
