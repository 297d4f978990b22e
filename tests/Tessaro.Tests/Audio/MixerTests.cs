/*
 * Drives the software Mixer without a device. Play starts a sample as a voice, and Mix fills a
 * float buffer with interleaved left and right values, whose pitch, peaks and steps are then
 * measured. Voices carry on from one Mix call to the next, which the stealing test relies on to
 * place its starts.
 */
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Audio;

public class MixerTests
{
    [Theory]
    [InlineData(48000, 1f, 440)]
    [InlineData(48000, 2f, 880)]
    [InlineData(48000, 0.5f, 220)]
    [InlineData(24000, 1f, 440)]
    [InlineData(44100, 1f, 440)]
    public void ASampleSoundsAtItsPitchTimesTheRateWhateverItsSampleRate(int sampleRate, float rate, double expectedHz)
    {
        var mixer = new Mixer(5, 48000);
        mixer.Play(Tones.SineSample(440, 2, sampleRate), 1f, 1f, rate: rate);
        // 48000 floats are 24000 stereo frames, half a second. The 2 s sample lasts 1 s even at
        // rate 2, so it cannot run out while being measured.
        var output = new float[48000 * 2 / 2];
        mixer.Mix(output);

        Assert.Equal(expectedHz, Tones.Frequency(output, 48000, stride: 2), 0);
    }

    [Fact]
    public void VolumesAreAppliedPerChannel()
    {
        var mixer = new Mixer(5, 48000);
        mixer.Play(Tones.SineSample(100, 1, 48000, amplitude: 1), 0.5f, 0.25f);
        var output = new float[9600];
        mixer.Mix(output);

        var left = output.Where((_, i) => i % 2 == 0).Max();
        var right = output.Where((_, i) => i % 2 == 1).Max();
        Assert.Equal(0.5f, left, 2);
        Assert.Equal(0.25f, right, 2);
    }

    [Fact]
    public void StartsAndStealsRampInsteadOfClicking()
    {
        // A loud low tone, stolen 4.7 cycles in, near its trough: a hard cut would jump by about 0.85, while the
        // three voices' own slopes add up to under 0.02 per sample.
        var mixer = new Mixer(2, 48000);
        var tone = Tones.SineSample(47, 2, 48000, amplitude: 0.9);
        // Three blocks of 4800 stereo frames, 0.1 s each, in which the 47 Hz tone runs 4.7 cycles.
        var output = new float[4800 * 2 * 3];
        var block = output.AsSpan();

        mixer.Play(tone, 1f, 1f);
        mixer.Mix(block[..9600]);
        Assert.True(Math.Abs(output[0]) < 0.01f);

        mixer.Play(tone, 1f, 1f);
        mixer.Mix(block.Slice(9600, 9600));
        // Both voices are still sounding, so this start has to take one over; the count stays at
        // 2.
        var third = mixer.Play(tone, 1f, 1f);
        mixer.Mix(block[19200..]);

        Assert.NotEqual(0, third);
        Assert.Equal(2, mixer.ActiveVoices);
        Assert.InRange(Tones.LargestStep(output, stride: 2), 0f, 0.05f);
    }

    [Fact]
    public void AOneShotEndsAndALoopKeepsGoing()
    {
        var mixer = new Mixer(5, 48000);
        mixer.Play(Tones.SineSample(440, 0.1), 1f, 1f);
        mixer.Play(Tones.SineSample(440, 0.1), 1f, 1f, loop: -1);
        // Half a second of output, five times the sample's length: the one-shot is long over,
        // while loop: -1 keeps the other voice going.
        var output = new float[48000];
        mixer.Mix(output);

        Assert.Equal(1, mixer.ActiveVoices);
    }

    [Fact]
    public void ConversionToSixteenBitsClampsAndCountsClippedSamples()
    {
        var pcm = new short[4];
        var clipped = Mixer.ToInt16([0.5f, 1.5f, -2f, -1f], pcm);

        Assert.Equal(2, clipped);
        // The scale is 32767, so 0.5 gives 16383.5, rounded to 16384, and -1 gives -32767 without
        // clipping. Only 1.5 and -2 are out of range and counted.
        Assert.Equal([16384, 32767, -32768, -32767], pcm);
    }
}
