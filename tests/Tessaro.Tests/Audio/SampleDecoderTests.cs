/*
 * Decodes Ogg Vorbis and WAV bytes with the shared SampleDecoder and checks format, samples and
 * pitch, the last through Tones. It also compares parallel decodes with a single one and expects
 * InvalidDataException for input that cannot be read.
 */
using Ovra.Tessaro.Audio;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Audio;

public class SampleDecoderTests
{
    [Fact]
    public void OggVorbisDecodesToItsLengthRateAndPitch()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "audio", "sine440.ogg"));
        var pcm = SampleDecoder.Shared.Decode("sine440", bytes);

        Assert.Equal(1, pcm.Channels);
        Assert.Equal(48000, pcm.SampleRate);
        // Half a second at 48000 frames per second.
        Assert.Equal(24000, pcm.FrameCount);
        Assert.Equal(440, Tones.Frequency(pcm.Data.Select(s => s / 32768f).ToArray(), 48000), 0);
        // A sine at half of full scale peaks near 16384; the range leaves room for lossy coding.
        Assert.InRange(pcm.Data.Max(), 15000, 17500);
    }

    // Each worker thread reads into a buffer of its own; decodes running side by side must not see each other's samples.
    [Fact]
    public async Task DecodesOnWorkersMatchOneOnThisThread()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "audio", "sine440.ogg"));
        var alone = SampleDecoder.Shared.Decode("sine440", bytes).Data;

        var side = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(() => SampleDecoder.Shared.Decode("sine440", bytes))));

        Assert.All(side, pcm => Assert.Equal(alone, pcm.Data));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void WavRoundTrips(int channels)
    {
        // Six samples divide evenly into one or two channels, and both limits of a short are among
        // them.
        short[] frames = [1, -2, 300, -32768, 32767, 7];
        var pcm = SampleDecoder.Shared.Decode("x", WavFile.ToBytes(frames, channels, 22050));

        Assert.Equal(frames, pcm.Data);
        Assert.Equal(channels, pcm.Channels);
        Assert.Equal(22050, pcm.SampleRate);
    }

    [Fact]
    public void BrokenFilesAreRejected()
    {
        Assert.Throws<InvalidDataException>(() => SampleDecoder.Shared.Decode("junk", [1, 2, 3, 4, 5]));
        var wav = WavFile.ToBytes([1, 2], 1, 8000);
        // Byte 34 of the header is the low byte of the bits per sample, so this turns a valid
        // 16-bit file into an 8-bit one.
        wav[34] = 8;
        Assert.Throws<InvalidDataException>(() => SampleDecoder.Shared.Decode("8bit", wav));
    }
}
