/*
 * Renders the one-shot chimes, whooshes and fanfares from struck tones, oscillators and filtered
 * noise. Most methods fill one buffer per layer, add them to the mix through MixIn and finish with
 * Reverb; Click stays dry. Coin, EndFlag and Highlight strike notes with the shared partial
 * tables, AnnounceIn and AnnounceOut are one sweep run in opposite directions, and EvaluationOpen
 * adds its notes straight into the mix through AddChipNote.
 */
namespace CrashCourse.Tools.Sound;

// Chimes, whooshes and fanfares of the menus and the run's announcements.
public static partial class SoundClips
{
    /// <summary>
    /// Upper partials are weaker and fade sooner than the base, so a note starts bright and ends
    /// nearly pure. Coin uses this table for its second, longer note.
    /// </summary>
    private static readonly Partial[] Chime =
    [
        new(1.0, 1.0, 0.22), new(2.0, 0.32, 0.12), new(3.0, 0.12, 0.07), new(4.17, 0.07, 0.025),
    ];

    /// <summary>
    /// Rings about twice as long as Chime, and its ratios 2.76, 5.4 and 8.93 fall between whole
    /// harmonics, which gives the bell colour.
    /// </summary>
    private static readonly Partial[] Bell =
    [
        new(1.0, 1.0, 0.45), new(2.0, 0.45, 0.28), new(2.76, 0.3, 0.16), new(5.4, 0.14, 0.06), new(8.93, 0.06, 0.03),
    ];

    /// <summary>
    /// The base decays in 80 ms, short enough for Highlight's notes, 40 ms apart, to stay distinct.
    /// </summary>
    private static readonly Partial[] Ping =
    [
        new(1.0, 1.0, 0.08), new(2.0, 0.22, 0.04), new(3.01, 0.08, 0.025),
    ];

    private static double[] Coin()
    {
        var mix = new double[N(0.62)];
        var bells = new double[mix.Length];
        // Same ratios and gains as the start of Chime but with a 50 ms base decay, so the first
        // note has dropped to about a fifth when the second strikes at 75 ms.
        Partial[] first = [new(1.0, 1.0, 0.05), new(2.0, 0.32, 0.03), new(3.0, 0.12, 0.02)];
        AddStrike(bells, 0.0, 987.77, 0.75, 0.0015, first);
        AddStrike(bells, 0.075, 1318.51, 1.0, 0.0015, Chime);
        MixIn(mix, bells, 1.0);

        // A quiet square an octave down gives the chime its game-like edge.
        var square = new double[mix.Length];
        var osc = new Oscillator();
        var tone = new OnePole(4500.0);
        for (int n = 0; n < square.Length; n++)
        {
            double t = T(n);
            // The switch time must match the start of the second strike above. The envelope
            // restarts there on its own clock, while the oscillator keeps its phase through the
            // change of pitch.
            bool second = t >= 0.075;
            double env = second ? Envelope.Decay(t - 0.075, 0.002, 0.09) : Envelope.Decay(t, 0.002, 0.04);
            osc.Step(second ? 659.26 : 493.88);
            square[n] = tone.LowPass(env * osc.Square());
        }
        MixIn(mix, square, 0.22);
        Reverb.Apply(mix, 0.22, 0.55, 0.35);
        return mix;
    }

    private static double[] Click()
    {
        var mix = new double[N(0.04)];
        var noise = new NoiseSource(101);
        var blip = new double[mix.Length];
        var osc = new Oscillator();
        for (int n = 0; n < blip.Length; n++)
        {
            double t = T(n);
            // The pitch drops from 1900 towards 1100 Hz with the same 6 ms constant as the fade,
            // so most of the fall is heard before the blip is gone.
            blip[n] = Envelope.Decay(t, 0.0004, 0.006) * osc.Sine();
            osc.Step(SynthMath.Glide(1900.0, 1100.0, t, 0.006));
        }
        MixIn(mix, blip, 1.0);

        var snap = new double[mix.Length];
        AddNoiseBurst(snap, noise, 0.0, 1.0, 0.0002, 0.0015, Biquad.HighPass(3000.0, 0.7));
        MixIn(mix, snap, 0.45);

        var body = new double[mix.Length];
        AddStrike(body, 0.0, 420.0, 1.0, 0.0008, [new(1.0, 1.0, 0.008)]);
        MixIn(mix, body, 0.2);
        return mix;
    }

    private static double[] AnnounceIn() => Whoosh(rising: true, seed: 401);

    private static double[] AnnounceOut() => Whoosh(rising: false, seed: 501);

    /// <summary>
    /// Sweeps a noise band and a quiet triangle together over 0.38 s, upwards or downwards; the
    /// seed gives each direction its own noise.
    /// </summary>
    private static double[] Whoosh(bool rising, ulong seed)
    {
        const double sweep = 0.38;
        var mix = new double[N(0.6)];
        var noise = new NoiseSource(seed);
        var pink = new PinkNoise();
        var band = new Biquad();
        var air = new double[mix.Length];
        var zip = new double[mix.Length];
        var osc = new Oscillator();
        for (int n = 0; n < mix.Length; n++)
        {
            double t = T(n);
            double u = SynthMath.Clamp01(t / sweep);
            double along = rising ? u : 1.0 - u;
            // Moves evenly in octaves, not in hertz: from 350 Hz at 0 through about 1250 Hz
            // halfway to about 4490 Hz at 1. Past the sweep u stays at 1, so the pitch holds.
            double center = 350.0 * SynthMath.Pow2(along * 3.68);
            // Rising swells along a smooth curve that reaches 1 at the end of the sweep, where the
            // exponential also starts at 1, so there is no jump. Falling peaks early and fades
            // while the pitch drops.
            double env = rising
                ? (t < sweep ? u * u * (3.0 - 2.0 * u) : SynthMath.Exp(-(t - sweep) / 0.045))
                : Envelope.Decay(t, 0.03, 0.13);
            // The band moves slowly enough to be set every eighth sample. Sample 0 is included, so
            // the filter is set up before its first use.
            if (n % 8 == 0)
                band.SetBandPass(center, 1.6);
            double white = noise.Next();
            air[n] = env * (band.Process(pink.Process(white) * 4.0 + white * 0.3));
            zip[n] = env * osc.Triangle();
            // A quarter of the band centre puts the tone two octaves below the noise.
            osc.Step(center * 0.25);
        }
        MixIn(mix, air, 1.0);
        MixIn(mix, zip, 0.12);
        Reverb.Apply(mix, 0.15, 0.5, 0.5);
        return mix;
    }

    private static double[] ChoiceOpen()
    {
        var mix = new double[N(0.4)];
        var pop = new double[mix.Length];
        var osc = new Oscillator();
        var octave = new Oscillator();
        for (int n = 0; n < pop.Length; n++)
        {
            double t = T(n);
            double hz = SynthMath.Glide(260.0, 620.0, t, 0.018);
            double env = Envelope.Decay(t, 0.004, 0.07);
            pop[n] = env * (osc.Sine() + 0.25 * octave.Triangle());
            // Both oscillators step from the same hz, so the second stays exactly an octave above
            // throughout the glide from 260 towards 620 Hz.
            osc.Step(hz);
            octave.Step(hz * 2.0);
        }
        MixIn(mix, pop, 1.0);

        var fifth = new double[mix.Length];
        // 930 Hz is 1.5 times the glide's target of 620 Hz, a fifth above the pitch on which the
        // pop settles.
        AddStrike(fifth, 0.04, 930.0, 1.0, 0.006, [new(1.0, 1.0, 0.09), new(2.0, 0.15, 0.05)]);
        MixIn(mix, fifth, 0.4);

        var breath = new double[mix.Length];
        AddNoiseBurst(breath, new NoiseSource(601), 0.0, 1.0, 0.05, 0.05, Biquad.LowPass(1500.0, 0.7));
        MixIn(mix, breath, 0.12);
        Reverb.Apply(mix, 0.2, 0.5, 0.4);
        return mix;
    }

    private static double[] EvaluationOpen()
    {
        var mix = new double[N(1.35)];
        double[] run = [523.25, 659.26, 783.99];
        // Notes start 85 ms apart but are held for 100 ms, so each overlaps the next and the run
        // sounds joined.
        for (int i = 0; i < run.Length; i++)
            AddChipNote(mix, i * 0.085, 0.1, run[i], 0.8, 0.0);
        // The chord falls where a fourth note of the run would, at 3 * 0.085 = 0.255 s.
        double chordAt = run.Length * 0.085;
        double[] chord = [1046.5, 1318.51, 1567.98];
        for (int i = 0; i < chord.Length; i++)
            AddChipNote(mix, chordAt, 0.55, chord[i], 0.6, 5.5);
        // The bass note lies two octaves below the chord's lowest note and has no vibrato, which
        // keeps the chord's root steady.
        AddChipNote(mix, chordAt, 0.55, 261.63, 0.5, 0.0);
        Reverb.Apply(mix, 0.25, 0.65, 0.35);
        return mix;
    }

    /// <summary>A brassy chip note: square and saw, low-passed, over a sine; optional gentle vibrato.</summary>
    private static void AddChipNote(double[] buffer, double start, double gate, double hz, double gain, double vibratoHz)
    {
        int first = N(start);
        var square = new Oscillator();
        var saw = new Oscillator();
        var sine = new Oscillator();
        // The cutoff follows the note up to a ceiling: 261.63 Hz gives about 785 Hz, while 1567.98
        // Hz is held at 3200 Hz, so high notes do not turn shrill.
        var tone = new OnePole(Math.Min(3200.0, hz * 3.0));
        // Time counts from the note's own start. Samples are added to the buffer, so notes may
        // overlap; whatever runs past the end is cut.
        for (int n = Math.Max(0, first); n < buffer.Length; n++)
        {
            double t = T(n - first);
            double env = Envelope.Adsr(t, 0.006, 0.06, 0.6, 0.09, gate);
            // Vibrato stays out for 0.12 s and then grows over 0.15 s to 0.4 percent either way,
            // about 4 Hz on a 1046.5 Hz note. A rate of 0 gives a steady pitch.
            double wobble = vibratoHz > 0.0 ? 1.0 + 0.004 * SynthMath.Clamp01((t - 0.12) / 0.15) * SynthMath.Sin(vibratoHz * t) : 1.0;
            double f = hz * wobble;
            double voice = tone.LowPass(0.5 * square.Square() + 0.4 * saw.Saw()) + 0.5 * sine.Sine();
            buffer[n] += gain * 0.3 * env * voice;
            square.Step(f);
            // The slight detuning makes saw and square drift against each other, about 3 Hz at
            // 1046.5 Hz, which thickens the tone.
            saw.Step(f * 1.003);
            sine.Step(f);
        }
    }

    private static double[] EndFlag()
    {
        var mix = new double[N(1.2)];
        var bells = new double[mix.Length];
        AddStrike(bells, 0.0, 1046.5, 0.8, 0.002, Bell);
        AddStrike(bells, 0.11, 1567.98, 0.9, 0.002, Bell);
        AddStrike(bells, 0.22, 2093.0, 0.75, 0.002, Bell);
        MixIn(mix, bells, 1.0);
        var glitter = new double[mix.Length];
        // Starts 20 ms before the third bell and rises for 20 ms, so it peaks as that bell strikes
        // at 0.22 s.
        AddNoiseBurst(glitter, new NoiseSource(801), 0.2, 1.0, 0.02, 0.12, Biquad.HighPass(6000.0, 0.7));
        MixIn(mix, glitter, 0.08);
        Reverb.Apply(mix, 0.25, 0.7, 0.3);
        return mix;
    }

    private static double[] Highlight()
    {
        var mix = new double[N(0.85)];
        double[] notes = [1318.51, 1567.98, 1760.0, 2093.0, 2349.32, 2637.02, 3135.96];
        var pings = new double[mix.Length];
        // Each note is a little softer than the one before: the seventh starts at 0.24 s with a
        // gain of 0.64, which offsets its higher pitch.
        for (int i = 0; i < notes.Length; i++)
            AddStrike(pings, i * 0.04, notes[i], 1.0 - 0.06 * i, 0.001, Ping);
        MixIn(mix, pings, 1.0);

        var shimmer = new double[mix.Length];
        var noise = new NoiseSource(1901);
        var high = Biquad.HighPass(6000.0, 0.7);
        for (int n = 0; n < shimmer.Length; n++)
        {
            double t = T(n);
            // Moves between 0.2 and 1.0 eighteen times a second, so the noise flickers without
            // ever cutting out.
            double twinkle = 0.6 + 0.4 * SynthMath.Sin(18.0 * t);
            shimmer[n] = Envelope.Decay(t, 0.06, 0.15) * twinkle * high.Process(noise.Next());
        }
        MixIn(mix, shimmer, 0.15);
        Reverb.Apply(mix, 0.3, 0.6, 0.3);
        return mix;
    }
}
