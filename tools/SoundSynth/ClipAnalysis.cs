/*
 * Measures a rendered clip in two ways: levels straight from its samples, and pitch and band
 * figures from an averaged spectrum. Of is the way in: it decodes the WAV bytes, scales the
 * samples and computes Power once, and the private constructor stores the results. The level
 * methods then read Samples and the spectrum methods read Power, recomputing their figure on each
 * call. Summary gathers most of these figures into one report line.
 */
using System.Globalization;

namespace CrashCourse.Tools.Sound;

/// <summary>Level and spectrum figures of a rendered clip, for the report and the checks.</summary>
public sealed class ClipAnalysis
{
    /// <summary>Frame length of the averaged spectrum (bins of SampleRate / FrameLength Hz).</summary>
    public const int FrameLength = 2048;

    private ClipAnalysis(string name, int sampleRate, double[] samples, double[] power)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        Power = power;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>Samples scaled to [-1, 1).</summary>
    public double[] Samples { get; }

    /// <summary>Averaged power spectrum, bins 0 .. FrameLength / 2.</summary>
    public double[] Power { get; }

    public double Seconds => (double)Samples.Length / SampleRate;

    public double BinHz => (double)SampleRate / FrameLength;

    public static ClipAnalysis Of(byte[] wav, string name)
    {
        (int rate, short[] pcm) = WavFile.Decode(wav, name);
        // Dividing by 32768 maps -32768 to exactly -1 and 32767 to about 0.99997, so positive full
        // scale stays just below 1.
        var samples = new double[pcm.Length];
        for (int i = 0; i < pcm.Length; i++)
            samples[i] = pcm[i] / 32768.0;
        return new ClipAnalysis(name, rate, samples, AveragePower(samples));
    }

    public double Peak()
    {
        double peak = 0.0;
        foreach (double s in Samples)
            peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>
    /// The floor of 1e-9 keeps the logarithm finite: silence reads as -180 dB, while an amplitude
    /// of 0.5 gives about -6 dB.
    /// </summary>
    public static double Decibels(double amplitude) => 20.0 * Math.Log10(Math.Max(amplitude, 1e-9));

    public double Mean()
    {
        double sum = 0.0;
        foreach (double s in Samples)
            sum += s;
        // The sum keeps its sign, so this shows a constant offset in the wave; an empty clip gives
        // 0 because the divisor is at least 1.
        return sum / Math.Max(1, Samples.Length);
    }

    /// <summary>RMS of samples [start, start + count).</summary>
    public double Rms(int start, int count)
    {
        // The range must lie inside Samples, as it is not clamped here; a count of 0 returns 0.
        double sum = 0.0;
        for (int i = start; i < start + count; i++)
            sum += Samples[i] * Samples[i];
        return Math.Sqrt(sum / Math.Max(1, count));
    }

    /// <summary>RMS per window of the given length in seconds, over the whole clip.</summary>
    public double[] RmsEnvelope(double windowSeconds)
    {
        int window = Math.Max(1, (int)Math.Round(windowSeconds * SampleRate));
        // Integer division drops a tail shorter than one window, so a clip shorter than the window
        // yields an empty envelope.
        var envelope = new double[Samples.Length / window];
        for (int w = 0; w < envelope.Length; w++)
            envelope[w] = Rms(w * window, window);
        return envelope;
    }

    /// <summary>Share of the spectral power between loHz and hiHz.</summary>
    public double BandShare(double loHz, double hiHz)
    {
        double band = 0.0, total = 0.0;
        // Bin 0 holds the constant offset and is left out of both sums, so an offset cannot dilute
        // the shares.
        for (int k = 1; k < Power.Length; k++)
        {
            double hz = k * BinHz;
            total += Power[k];
            // The upper edge is exclusive, so adjoining bands such as 0-300 and 300-3000 never
            // count the same bin twice.
            if (hz >= loHz && hz < hiHz)
                band += Power[k];
        }
        return total > 0.0 ? band / total : 0.0;
    }

    /// <summary>Frequency (Hz) of the strongest bin.</summary>
    public double DominantHz()
    {
        int best = 1;
        for (int k = 2; k < Power.Length; k++)
        {
            // The strict comparison keeps the lower bin on a tie, and bin 1 when the spectrum is
            // empty of power. The answer is a bin centre, so it is only as fine as BinHz.
            if (Power[k] > Power[best])
                best = k;
        }
        return best * BinHz;
    }

    /// <summary>Power of the strongest bin over the mean bin power: high for a clear pitch, low for noise.</summary>
    public double PeakToMean()
    {
        double sum = 0.0, max = 0.0;
        for (int k = 1; k < Power.Length; k++)
        {
            sum += Power[k];
            max = Math.Max(max, Power[k]);
        }
        // Bin 0 is excluded, leaving 1024 bins: a flat spectrum gives 1, and all power in a single
        // bin gives 1024.
        return sum > 0.0 ? max / (sum / (Power.Length - 1)) : 0.0;
    }

    /// <summary>
    /// Averages the bin frequencies weighted by their power, so equal power at 200 Hz and 400 Hz
    /// gives 300 Hz; a spectrum without power returns 0.
    /// </summary>
    public double CentroidHz()
    {
        double weighted = 0.0, total = 0.0;
        for (int k = 1; k < Power.Length; k++)
        {
            weighted += Power[k] * k * BinHz;
            total += Power[k];
        }
        return total > 0.0 ? weighted / total : 0.0;
    }

    /// <summary>Seconds from the start until the 10 ms RMS first falls below −40 dB of its maximum for good.</summary>
    public double AudibleSeconds()
    {
        double[] envelope = RmsEnvelope(0.005);
        double max = 0.0;
        foreach (double e in envelope)
            max = Math.Max(max, e);
        int last = 0;
        for (int w = 0; w < envelope.Length; w++)
        {
            // A factor of 0.01 in amplitude is -40 dB. Every later loud window overwrites the
            // result, so a quiet gap in the middle does not end the count.
            if (envelope[w] >= max * 0.01)
                last = w + 1;
        }
        // The factor must match the window length passed to RmsEnvelope above.
        return last * 0.005;
    }

    public string Summary()
    {
        // The invariant culture keeps the decimal point the same on every machine; both halves of
        // the line need it.
        CultureInfo c = CultureInfo.InvariantCulture;
        return string.Create(c, $"{Name,-22} {Seconds,5:0.000} s audible {AudibleSeconds(),5:0.000} s peak {Decibels(Peak()),5:0.0} dBFS rms {Decibels(Rms(0, Samples.Length)),6:0.0} dBFS ")
            + string.Create(c, $"dominant {DominantHz(),6:0} Hz (x{PeakToMean(),5:0}) centroid {CentroidHz(),5:0} Hz <300 Hz {100 * BandShare(0, 300),3:0}% 300-3k {100 * BandShare(300, 3000),3:0}% >3k {100 * BandShare(3000, 1e9),3:0}%");
    }

    private static double[] AveragePower(double[] samples)
    {
        var power = new double[FrameLength / 2 + 1];
        var re = new double[FrameLength];
        var im = new double[FrameLength];
        int hop = FrameLength / 2;
        int frames = 0;
        // Frames overlap by half: 4096 samples give starts 0, 1024 and 2048. The start == 0 case
        // forces one frame for short or empty clips, which also keeps the divisor below from being
        // 0.
        for (int start = 0; start == 0 || start + FrameLength <= samples.Length; start += hop)
        {
            for (int i = 0; i < FrameLength; i++)
            {
                // Positions past the end read as zero, which pads a clip shorter than one frame.
                double s = start + i < samples.Length ? samples[start + i] : 0.0;
                // The Hann window fades each frame to 0 at both ends, so the cut edges do not
                // smear power across the bins.
                double hann = 0.5 - 0.5 * Math.Cos(2.0 * Math.PI * i / (FrameLength - 1));
                re[i] = s * hann;
                im[i] = 0.0;
            }
            Fft(re, im);
            for (int k = 0; k < power.Length; k++)
                power[k] += re[k] * re[k] + im[k] * im[k];
            frames++;
        }
        for (int k = 0; k < power.Length; k++)
            power[k] /= frames;
        return power;
    }

    /// <summary>
    /// Transforms in place, overwriting both arrays, which is why the caller refills them for each
    /// frame. The length must be a power of two.
    /// </summary>
    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        // Reorders the input by bit-reversed index, with j counting in reverse: for n = 8 it runs
        // 4, 2, 6, 1, 5, 3, 7. Swapping only when i < j keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        // Merges neighbouring transforms of half the length into one of full length, doubling
        // until the whole array is covered; this relies on the reordering above.
        for (int length = 2; length <= n; length <<= 1)
        {
            double angle = -2.0 * Math.PI / length;
            for (int i = 0; i < n; i += length)
            {
                for (int k = 0; k < length / 2; k++)
                {
                    double wr = Math.Cos(angle * k), wi = Math.Sin(angle * k);
                    int a = i + k, b = i + k + length / 2;
                    // The rotated upper half goes into temporaries first, because both outputs
                    // need it and re[b] is overwritten before re[a].
                    double tr = re[b] * wr - im[b] * wi;
                    double ti = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }
    }
}
