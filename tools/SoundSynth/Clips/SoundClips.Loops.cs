/*
 * Renders the looping sounds (skid, count-up, engine, wind and nitrogen) and FirstTouch, a
 * one-shot engine start. Each loop method builds its layers over three periods, wrapping time and
 * noise index with n % period while filters and oscillators run on without a reset. Modulation
 * rates must therefore fit whole cycles into the period, and random values must be the same in
 * each repetition. EngineLoop and FirstTouch share EngineHarmonic for the spectrum and Smooth for
 * uneven firing strength.
 */
namespace CrashCourse.Tools.Sound;

// Loops render three periods of sources that repeat exactly once per period (noise read from a table of one period,
// every frequency a whole number of cycles per period); mastering keeps the last period, where filters, saturation
// and echoes have settled, so the clip's end runs straight on into its start.
public static partial class SoundClips
{
    /// <summary>
    /// Must be a whole number of turns for the one-second engine loop to close. The 62 firings in
    /// EngineLoop are two per turn at this speed and have to be changed with it.
    /// </summary>
    private const double CrankHz = 31.0;

    private static double[] SkidLoop()
    {
        int period = N(1.0);
        var mix = new double[3 * period];
        // One table read again in each period gives the filters identical input every time;
        // drawing fresh noise per sample would leave a step at the seam.
        double[] white = new NoiseSource(201).Table(period);
        var rubber = new double[mix.Length];
        var body = Biquad.BandPass(1400.0, 1.2);
        var edge = Biquad.BandPass(2600.0, 3.0);
        for (int n = 0; n < mix.Length; n++)
        {
            double t = T(n % period);
            // Swings between 0.5 and 1.0. The arguments count cycles, so the rates 31 and 2 both
            // close after one second.
            double chatter = 0.75 + 0.25 * SynthMath.Sin(31.0 * t) * SynthMath.Sin(2.0 * t + 0.2);
            double w = white[n % period];
            rubber[n] = chatter * (body.Process(w) + 0.6 * edge.Process(w));
        }
        MixIn(mix, rubber, 1.0);

        var squeal = new double[mix.Length];
        var osc = new Oscillator();
        for (int n = 0; n < mix.Length; n++)
        {
            double t = T(n % period);
            double level = 0.7 + 0.3 * SynthMath.Sin(2.0 * t + 0.1);
            double p = osc.Phase;
            squeal[n] = level * (SynthMath.Sin(p) + 0.4 * SynthMath.Sin(2.0 * p) + 0.15 * SynthMath.Sin(3.0 * p));
            // The pitch wavers around 840 Hz. Both wobbles average to zero over the second, so the
            // phase advances 840 whole cycles per period and meets itself at the seam although it
            // is never reset.
            osc.Step(840.0 + 25.0 * SynthMath.Sin(3.0 * t) + 10.0 * SynthMath.Sin(7.0 * t));
        }
        MixIn(mix, squeal, 0.35);
        Saturate(mix, 1.5);
        return mix;
    }

    private static double[] CountUpLoop()
    {
        const int ticks = 8;
        const double spacing = 0.0625;
        // Eight ticks of 62.5 ms make a 0.5 s period, in which the four-note pattern plays twice.
        int period = N(ticks * spacing);
        var mix = new double[3 * period];
        double[] pattern = [1760.0, 1975.53, 2217.46, 2349.32];
        Partial[] tick = [new(1.0, 1.0, 0.012), new(2.0, 0.3, 0.007), new(2.76, 0.15, 0.005)];
        var tones = new double[mix.Length];
        var clicks = new double[mix.Length];
        for (int rep = 0; rep < 3; rep++)
        {
            for (int k = 0; k < ticks; k++)
            {
                // Ticks sit half a spacing off the seam, so the loop joins inside a tick's tail.
                double start = T(rep * period + N((k + 0.5) * spacing));
                AddStrike(tones, start, pattern[k % pattern.Length], 1.0, 0.0005, tick);
                // A new source per tick, seeded by k and not by rep, gives a tick the same noise
                // in all three periods. One shared source would make the kept period differ from
                // the one before it, and the reverb tail would no longer fit the seam.
                AddNoiseBurst(clicks, new NoiseSource(300 + (ulong)k), start, 1.0, 0.0002, 0.001, Biquad.HighPass(4000.0, 0.7));
            }
        }
        MixIn(mix, tones, 1.0);
        MixIn(mix, clicks, 0.3);
        Reverb.Apply(mix, 0.18, 0.45, 0.4);
        return mix;
    }

    private static double[] EngineLoop()
    {
        int period = N(1.0);
        var mix = new double[3 * period];
        var noise = new NoiseSource(1401);
        // 4500 / 31 truncates to 145, so the highest harmonic is 4495 Hz. The arrays have one more
        // entry so that k can index them directly; entry 0 is unused.
        int harmonics = (int)(4500.0 / CrankHz);
        var phases = new double[harmonics + 1];
        var weights = new double[harmonics + 1];
        for (int k = 1; k <= harmonics; k++)
        {
            // Random phases keep the harmonics from peaking together, which would turn the tone
            // into a sharp pulse train.
            phases[k] = noise.NextUnit();
            weights[k] = EngineHarmonic(k, CrankHz, 700.0);
        }
        const int firings = 62;
        var grit = new double[firings];
        // One strength per firing, within 20 percent of 1, makes the engine slightly uneven. The
        // pattern spans the whole period, so it repeats with the loop.
        for (int j = 0; j < firings; j++)
            grit[j] = noise.Range(0.8, 1.2);

        var tone = new double[mix.Length];
        for (int n = 0; n < mix.Length; n++)
        {
            int m = n % period;
            double t = T(m);
            double sum = 0.0;
            for (int k = 1; k <= harmonics; k++)
                sum += weights[k] * SynthMath.Sin(k * CrankHz * t + phases[k]);
            // Turns the sample position into a firing position from 0 up to just under 62; Smooth
            // blends the last entry back into the first at the seam.
            tone[n] = sum * Smooth(grit, (double)m * firings / period);
        }
        MixIn(mix, tone, 1.0);

        double[] white = noise.Table(period);
        var brown = new BrownNoise(25.0);
        var low = Biquad.LowPass(180.0, 0.7);
        var rumble = new double[mix.Length];
        for (int n = 0; n < mix.Length; n++)
        {
            double t = T(n % period);
            // Pulses between 0.6 and 1.0 at twice the crank rate, in step with the firings.
            double pulse = 0.6 + 0.2 * (1.0 + SynthMath.Sin(2.0 * CrankHz * t));
            rumble[n] = pulse * low.Process(brown.Process(white[n % period]));
        }
        MixIn(mix, rumble, 0.35);
        Saturate(mix, 1.3);
        return mix;
    }

    private static double[] HighSpeedLoop()
    {
        int period = N(1.5);
        var mix = new double[3 * period];
        double[] white = new NoiseSource(1501).Table(period);
        var pink = new PinkNoise();
        var band = new Biquad();
        var gust = new double[mix.Length];
        for (int n = 0; n < mix.Length; n++)
        {
            int m = n % period;
            double t = T(m);
            // Testing m and not n updates the filter at the same places in each period, even if
            // the period is not a multiple of 8. The centre moves between 500 and 1200 Hz, one
            // cycle per 1.5 s.
            if (m % 8 == 0)
                band.SetBandPass(500.0 + 700.0 * (0.5 + 0.5 * SynthMath.Sin(t * 2.0 / 3.0)), 0.8);
            double level = 0.8 + 0.2 * SynthMath.Sin(t * 2.0 / 3.0 + 0.3);
            gust[n] = level * band.Process(pink.Process(white[m]));
        }
        MixIn(mix, gust, 1.0);

        var whistle = new double[mix.Length];
        var narrow = Biquad.BandPass(2200.0, 5.0);
        for (int n = 0; n < mix.Length; n++)
        {
            double t = T(n % period);
            // 4/3 cycles per second makes two full swells in the 1.5 s period; the whistle fades
            // out completely between them.
            whistle[n] = (0.5 + 0.5 * SynthMath.Sin(t * 4.0 / 3.0)) * narrow.Process(white[n % period]);
        }
        MixIn(mix, whistle, 0.12);

        var rumble = new double[mix.Length];
        var first = new OnePole(120.0);
        var second = new OnePole(120.0);
        // Two one-pole filters in a row fall off twice as steeply as one, leaving just the deep
        // part of the wind.
        for (int n = 0; n < mix.Length; n++)
            rumble[n] = second.LowPass(first.LowPass(white[n % period]));
        MixIn(mix, rumble, 0.4);
        return mix;
    }

    private static double[] NitrogenLoop()
    {
        int period = N(1.0);
        var mix = new double[3 * period];
        double[] white = new NoiseSource(1601).Table(period);
        var hiss = new double[mix.Length];
        var high = Biquad.HighPass(2500.0, 0.7);
        var mid = new double[mix.Length];
        var band = Biquad.BandPass(900.0, 0.9);
        var roar = new double[mix.Length];
        var low = Biquad.LowPass(320.0, 0.8);
        var floor = Biquad.HighPass(70.0, 0.7);
        for (int n = 0; n < mix.Length; n++)
        {
            int m = n % period;
            double w = white[m];
            hiss[n] = high.Process(w);
            mid[n] = band.Process(w);
            // Low-pass then high-pass leaves roughly 70 to 320 Hz, so deep rumble below that does
            // not use up level. The flutter of 36 cycles per second closes over the one-second
            // period.
            roar[n] = (0.85 + 0.15 * SynthMath.Sin(36.0 * T(m))) * floor.Process(low.Process(w));
        }
        MixIn(mix, hiss, 0.6);
        MixIn(mix, mid, 0.5);
        MixIn(mix, roar, 0.8);
        Saturate(mix, 1.5);
        return mix;
    }

    /// <summary>
    /// Renders an engine catching, revving up and settling to idle. As a one-shot it needs neither
    /// wrapped time nor a noise table, and its reverb may simply fade out.
    /// </summary>
    private static double[] FirstTouch()
    {
        var mix = new double[N(1.3)];
        var noise = new NoiseSource(1801);
        const int maxHarmonics = 160;
        var phases = new double[maxHarmonics + 1];
        for (int k = 1; k <= maxHarmonics; k++)
            phases[k] = noise.NextUnit();
        var grit = new double[128];
        for (int j = 0; j < grit.Length; j++)
            grit[j] = noise.Range(0.75, 1.25);

        var tone = new double[mix.Length];
        var rumble = new double[mix.Length];
        var brown = new BrownNoise(25.0);
        var low = Biquad.LowPass(200.0, 0.7);
        double crank = 0.0;
        for (int n = 0; n < mix.Length; n++)
        {
            double t = T(n);
            double rise = SynthMath.Clamp01(t / 0.35);
            // Speed eases from 22 to 70 turns per second in 0.35 s, passing 58 at the halfway
            // time, then sinks towards 52. Both branches give 70 at the switch, so the pitch does
            // not jump.
            double hz = t < 0.35 ? 22.0 + 48.0 * (1.0 - (1.0 - rise) * (1.0 - rise)) : SynthMath.Glide(70.0, 52.0, t - 0.35, 0.15);
            // Full throttle during the rev, then a fall towards 0.3; this takes the cutoff below
            // from 2000 Hz towards 950 Hz and dulls the tone.
            double throttle = t < 0.35 ? 1.0 : 0.3 + 0.7 * SynthMath.Exp(-(t - 0.35) / 0.2);
            double cutoff = 500.0 + 1500.0 * throttle;
            double sum = 0.0;
            // The 4500 Hz limit sets the count at higher speeds, 64 harmonics at 70 turns per
            // second; the cap of 160 takes over below about 28. Weights are recomputed per sample
            // because speed and cutoff both move.
            for (int k = 1; k <= maxHarmonics && k * hz < 4500.0; k++)
                sum += EngineHarmonic(k, hz, cutoff) * SynthMath.Sin(k * crank + phases[k]);
            // Fades in over 50 ms and out from 0.95 s, so the tone is down to about 5 percent when
            // the clip ends at 1.3 s.
            double level = SynthMath.Clamp01(t / 0.05) * (t > 0.95 ? SynthMath.Exp(-(t - 0.95) / 0.12) : 1.0);
            double firing = crank * 2.0;
            // Subtracting whole table lengths wraps the firing count into the 128 entries, two per
            // crank turn.
            tone[n] = level * (0.7 + 0.3 * throttle) * sum * Smooth(grit, firing - Math.Floor(firing / grit.Length) * grit.Length);
            rumble[n] = level * throttle * low.Process(brown.Process(noise.Next()));
            // Adds up turns sample by sample, since the speed changes; multiplying time by the
            // current speed would make the phase jump.
            crank += hz / Rate;
        }
        MixIn(mix, tone, 1.0);
        MixIn(mix, rumble, 0.3);
        Saturate(mix, 1.4);
        Reverb.Apply(mix, 0.1, 0.4, 0.5);
        return mix;
    }

    /// <summary>
    /// Weight of crank harmonic k: firing (even) orders strong, the odd ones weaker, falling with order and past the
    /// exhaust's low-pass cutoff.
    /// </summary>
    private static double EngineHarmonic(int k, double crankHz, double cutoffHz)
    {
        // At the cutoff f is 1 and the weight is halved. With 31 Hz and a 700 Hz cutoff, order 1
        // gets about 0.35 and order 2 about 0.70.
        double f = k * crankHz / cutoffHz;
        return (k % 2 == 0 ? 1.0 : 0.35) / Math.Sqrt(k) / (1.0 + f * f);
    }

    /// <summary>Cosine interpolation in a circular table at position x (in entries).</summary>
    private static double Smooth(double[] table, double x)
    {
        int i = (int)Math.Floor(x);
        double frac = x - i;
        // Adding the length after the first remainder also brings negative indices into range: in
        // a table of 62, -1 becomes 61. At x = 61.5 the neighbours are entries 61 and 0, blended
        // equally. The table must not be empty.
        double a = table[((i % table.Length) + table.Length) % table.Length];
        double b = table[(((i + 1) % table.Length) + table.Length) % table.Length];
        // The weight runs from 0 to 1 and is flat at both ends, so the curve passes through each
        // entry without a kink.
        double w = 0.5 - 0.5 * SynthMath.Cos(frac * 0.5);
        return a + (b - a) * w;
    }
}
