/*
 * Renders five one-shot impact sounds, each as a sum of separate layers such as a low body, a
 * noise burst and scattered fragments. Each method fills one buffer per layer, all as long as the
 * mix, and adds them through MixIn with their own gains. Saturation, where used, runs on the
 * finished dry mix, and Reverb comes last. Noise comes from sources with fixed seeds, often shared
 * between layers, so the order of draws is part of the sound.
 */
namespace CrashCourse.Tools.Sound;

// The five collision sounds; each keeps a body below 300 Hz so hits feel heavy even at low volume.
public static partial class SoundClips
{
    private static double[] Impact1()
    {
        var mix = new double[N(0.45)];
        var body = new double[mix.Length];
        AddBody(body, 0.0, 140.0, 55.0, 0.04, 1.0, 0.12);
        MixIn(mix, body, 1.0);

        var noise = new NoiseSource(901);
        var brown = new BrownNoise(30.0);
        var low = Biquad.LowPass(350.0, 0.8);
        // Both filters carry state from sample to sample, so this loop must run in order from the
        // first sample.
        var dirt = new double[mix.Length];
        for (int n = 0; n < dirt.Length; n++)
            dirt[n] = Envelope.Decay(T(n), 0.001, 0.06) * low.Process(brown.Process(noise.Next()));
        MixIn(mix, dirt, 0.8);

        var knock = new double[mix.Length];
        // Draws from the same source that fed the dirt layer, so changing the clip length or the
        // order of the layers also changes this burst.
        AddNoiseBurst(knock, noise, 0.0, 1.0, 0.0005, 0.004, Biquad.LowPass(2000.0, 0.7));
        MixIn(mix, knock, 0.5);
        Saturate(mix, 1.8);
        Reverb.Apply(mix, 0.08, 0.4, 0.6);
        return mix;
    }

    private static double[] Impact2()
    {
        var mix = new double[N(0.45)];
        var noise = new NoiseSource(1001);
        var grains = new double[mix.Length];
        for (int g = 0; g < 16; g++)
        {
            double u = noise.NextUnit();
            // Squaring u crowds the grains towards the start: u = 0.5 lands at 0.0325 s, a quarter
            // of the 0.13 s span, so the crunch thins out as it goes.
            double start = 0.13 * u * u;
            double center = noise.Range(700.0, 3000.0);
            double tau = noise.Range(0.005, 0.016);
            // The grain's gain is drawn here, after start, centre and decay and before the burst's
            // own noise; reordering these draws alters every later grain.
            AddNoiseBurst(grains, noise, start, noise.Range(0.5, 1.0), 0.0008, tau, Biquad.BandPass(center, 1.4));
        }
        MixIn(mix, grains, 0.85);

        var thump = new double[mix.Length];
        AddBody(thump, 0.0, 110.0, 50.0, 0.03, 1.0, 0.08);
        MixIn(mix, thump, 0.9);

        var crackle = new double[mix.Length];
        // Stops at 0.2 s and leaves the rest of the buffer at zero; the mix must stay at least
        // that long.
        for (int n = 0; n < N(0.2); n++)
        {
            double white = noise.Next();
            // Only samples above 0.985 in magnitude survive, which turns steady noise into sparse
            // single clicks.
            crackle[n] = Math.Abs(white) > 0.985 ? white * Envelope.Decay(T(n), 0.001, 0.05) : 0.0;
        }
        MixIn(mix, crackle, 0.35);
        Saturate(mix, 2.2);
        Reverb.Apply(mix, 0.08, 0.4, 0.5);
        return mix;
    }

    private static double[] Impact3()
    {
        var mix = new double[N(0.8)];
        var ring = new double[mix.Length];
        // The ratios are not whole numbers, which makes the ring metallic, and higher partials
        // fade sooner. The pair 1.0 and 1.004 gives 230 and 230.92 Hz, which beat slowly against
        // each other.
        Partial[] plate =
        [
            new(1.0, 0.6, 0.35), new(1.004, 0.4, 0.33), new(2.32, 0.8, 0.25), new(4.25, 0.5, 0.18),
            new(6.63, 0.35, 0.12), new(9.38, 0.2, 0.08),
        ];
        AddStrike(ring, 0.0, 230.0, 1.0, 0.0008, plate);
        MixIn(mix, ring, 0.7);

        var strike = new double[mix.Length];
        AddNoiseBurst(strike, new NoiseSource(1101), 0.0, 1.0, 0.0004, 0.006, Biquad.BandPass(3000.0, 1.0));
        MixIn(mix, strike, 0.5);

        var thud = new double[mix.Length];
        AddBody(thud, 0.0, 95.0, 60.0, 0.03, 1.0, 0.06);
        MixIn(mix, thud, 0.8);
        Reverb.Apply(mix, 0.12, 0.6, 0.3);
        return mix;
    }

    private static double[] Impact4()
    {
        var mix = new double[N(0.5)];
        var noise = new NoiseSource(1201);
        var knock = new double[mix.Length];
        var low = Biquad.BandPass(140.0, 6.0);
        var mid = Biquad.BandPass(420.0, 8.0);
        for (int n = 0; n < knock.Length; n++)
        {
            // Noise excites the two filters for 3 ms and zeros follow. The filters must still be
            // run on those zeros, since their ringing is the knock.
            double x = n < N(0.003) ? noise.Next() : 0.0;
            knock[n] = low.Process(x) + 1.5 * mid.Process(x);
        }
        MixIn(mix, knock, 1.0);

        var sub = new double[mix.Length];
        AddBody(sub, 0.0, 80.0, 65.0, 0.05, 1.0, 0.1);
        MixIn(mix, sub, 0.6);

        var debris = new double[mix.Length];
        for (int g = 0; g < 7; g++)
        {
            // Starts at 0.06 s or later, so the debris is heard apart from the knock, and ends
            // early enough to fade within the 0.5 s clip.
            double start = noise.Range(0.06, 0.26);
            AddNoiseBurst(debris, noise, start, noise.Range(0.4, 1.0), 0.0005, 0.004, Biquad.BandPass(noise.Range(2000.0, 5000.0), 2.0));
        }
        MixIn(mix, debris, 0.4);
        Reverb.Apply(mix, 0.1, 0.45, 0.5);
        return mix;
    }

    private static double[] Impact5()
    {
        var mix = new double[N(0.55)];
        var noise = new NoiseSource(1301);
        var crack = new double[mix.Length];
        AddNoiseBurst(crack, noise, 0.0, 1.0, 0.0003, 0.015, Biquad.HighPass(1500.0, 0.8));
        MixIn(mix, crack, 0.9);

        var thump = new double[mix.Length];
        var osc = new Oscillator();
        for (int n = 0; n < thump.Length; n++)
        {
            double t = T(n);
            thump[n] = Envelope.Decay(t, 0.002, 0.1) * osc.Triangle();
            // Stepping after the read lets the first sample use the oscillator's starting phase;
            // the pitch falls from 60 towards 45 Hz.
            osc.Step(SynthMath.Glide(60.0, 45.0, t, 0.05));
        }
        MixIn(mix, thump, 1.0);

        var bodyNoise = new double[mix.Length];
        AddNoiseBurst(bodyNoise, noise, 0.0, 1.0, 0.001, 0.05, Biquad.BandPass(600.0, 1.5));
        MixIn(mix, bodyNoise, 0.6);

        var tinkles = new double[mix.Length];
        for (int i = 0; i < 5; i++)
        {
            double start = noise.Range(0.03, 0.2);
            // Decay constants of 15 and 10 ms keep each tinkle a short tick, so the five stay
            // separate instead of ringing together.
            AddStrike(tinkles, start, noise.Range(3000.0, 6000.0), noise.Range(0.5, 1.0), 0.0005, [new(1.0, 1.0, 0.015), new(1.53, 0.4, 0.01)]);
        }
        MixIn(mix, tinkles, 0.25);
        Reverb.Apply(mix, 0.1, 0.5, 0.4);
        return mix;
    }
}
