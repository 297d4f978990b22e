/*
 * Makes sine samples for the audio tests and measures pitch, clicks and spectrum in what they get
 * back. The measures take floats and, where a stride is offered, read channel 0 of interleaved
 * data. Spectrum copies a windowed stretch into its own arrays and hands them to Fft, which
 * transforms them in place.
 */
using Ovra.Utils;

namespace Tessaro.Tests.Audio;

/// <summary>Generated test sounds and the measures the tests take of them.</summary>
internal static class Tones
{
    /// <summary>
    /// Amplitude is a share of full scale and must stay within 0 to 1, or the cast to short can go
    /// out of range. The frame count is cut to a whole number: 0.5 s at 48000 gives 24000.
    /// </summary>
    public static short[] Sine(double hz, double seconds, int rate, double amplitude = 0.5, double decayPerSecond = 0)
    {
        var frames = new short[(int)(seconds * rate)];
        for (var i = 0; i < frames.Length; i++)
        {
            var t = (double)i / rate;
            frames[i] = (short)Math.Round(32767 * amplitude * Math.Exp(-decayPerSecond * t) * Math.Sin(2 * Math.PI * hz * t));
        }

        return frames;
    }

    public static PcmSample SineSample(double hz, double seconds = 1, int rate = 48000, double amplitude = 0.5) =>
        new("sine" + hz, Sine(hz, seconds, rate, amplitude), 1, rate);

    /// <summary>Frequency of a steady tone from its rising zero crossings (channel 0 of interleaved stereo when stride is 2).</summary>
    public static double Frequency(ReadOnlySpan<float> samples, int rate, int stride = 1)
    {
        int first = -1, last = -1, crossings = 0;
        for (var i = stride; i < samples.Length; i += stride)
        {
            // Zero counts as the upper side, so a wave that touches exactly 0 on its way up is
            // counted once.
            if (samples[i - stride] < 0 && samples[i] >= 0)
            {
                if (first < 0)
                {
                    first = i / stride;
                }
                else
                {
                    // The first crossing only opens the span, so this counts whole periods.
                    crossings++;
                }

                last = i / stride;
            }
        }

        // Crossings at frames 100, 200 and 300 give 2 * 48000 / 200 = 480 Hz. Fewer than two
        // crossings give 0.
        return crossings == 0 ? 0 : crossings * (double)rate / (last - first);
    }

    /// <summary>The largest jump between two neighbouring samples of one channel.</summary>
    public static float LargestStep(ReadOnlySpan<float> samples, int stride = 1)
    {
        var largest = 0f;
        for (var i = stride; i < samples.Length; i += stride)
        {
            largest = MathF.Max(largest, MathF.Abs(samples[i] - samples[i - stride]));
        }

        return largest;
    }

    /// <summary>Magnitudes of the spectrum of <paramref name="length"/> samples from <paramref name="start"/>, Hann-windowed and zero-padded to <paramref name="size"/> (a power of two).</summary>
    public static double[] Spectrum(ReadOnlySpan<float> samples, int start, int length, int size)
    {
        // Length must be from 2 to size: the window divides by length - 1, and whatever lies past
        // length stays zero.
        var re = new double[size];
        var im = new double[size];
        for (var i = 0; i < length; i++)
        {
            var w = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (length - 1)));
            re[i] = w * samples[start + i];
        }

        Fft(re, im);
        // For real input the upper half mirrors the lower, so half the bins suffice; bin i lies at
        // i * rate / size Hz.
        var magnitudes = new double[size / 2];
        for (var i = 0; i < magnitudes.Length; i++)
        {
            magnitudes[i] = Math.Sqrt((re[i] * re[i]) + (im[i] * im[i]));
        }

        return magnitudes;
    }

    /// <summary>
    /// Radix-2 transform that overwrites both arrays; their length must be a power of two.
    /// </summary>
    private static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        // Here j follows i with its bits reversed: for n = 8, 1 pairs with 4 and 3 with 6.
        // Swapping only when i < j keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            var wr = Math.Cos(angle);
            var wi = Math.Sin(angle);
            for (var i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (var k = 0; k < len / 2; k++)
                {
                    var a = i + k;
                    var b = a + (len / 2);
                    var tr = (re[b] * cr) - (im[b] * ci);
                    var ti = (re[b] * ci) + (im[b] * cr);
                    // The b half is written first because it needs the old value of a.
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    (cr, ci) = ((cr * wr) - (ci * wi), (cr * wi) + (ci * wr));
                }
            }
        }
    }
}
