using Ovra.Utils;

namespace Tessaro.Tests.Audio;

/// <summary>Generated test sounds and the measures the tests take of them.</summary>
internal static class Tones
{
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
            if (samples[i - stride] < 0 && samples[i] >= 0)
            {
                if (first < 0)
                {
                    first = i / stride;
                }
                else
                {
                    crossings++;
                }

                last = i / stride;
            }
        }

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
}
