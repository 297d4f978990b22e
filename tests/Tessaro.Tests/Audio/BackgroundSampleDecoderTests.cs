using NVorbis;
using Ovra.Tessaro.Audio;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Audio;

/// <summary>
/// The piano's loader: samples read and decoded on one worker into lent buffers. What comes out must be what a
/// whole-file decode gives, whichever buffer it lands in; a bad file is that sample's failure alone.
/// </summary>
public sealed class BackgroundSampleDecoderTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private static byte[] Ogg => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "audio", "sine440.ogg"));

    private static MemoryResources Files()
    {
        var files = new MemoryResources(new FolderResources(Path.Combine(AppContext.BaseDirectory, "content")));
        files.Add("sine.ogg", Ogg);
        files.Add("mono.wav", WavFile.ToBytes(Tones.Sine(220, 0.3, 22050), 1, 22050));
        files.Add("stereo.wav", WavFile.ToBytes([1, -1, 300, -300, -32768, 32767, 7, 8], 2, 44100));
        files.Add("junk.ogg", [1, 2, 3, 4, 5, 6, 7, 8]);
        return files;
    }

    private static DecodedSample Next(BackgroundSampleDecoder decoder)
    {
        DecodedSample? taken = null;
        Assert.True(SpinWait.SpinUntil(() => decoder.TryTake(out taken), Patience), "the worker handed nothing back");
        return taken!;
    }

    // The old loader's rule, written out independently: the whole file read as floats, each rounded to 16 bits.
    private static short[] WholeFileDecode(byte[] bytes)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes), true);
        var floats = new float[reader.TotalSamples * reader.Channels + 8192];
        var total = 0;
        int read;
        while ((read = reader.ReadSamples(floats, total, Math.Min(8192, floats.Length - total))) > 0)
        {
            total += read;
        }

        return [.. floats.Take(total).Select(f => (short)Math.Clamp(MathF.Round(f * 32767f), -32768f, 32767f))];
    }

    [Theory]
    [InlineData("Piano/21.ogg")]
    [InlineData("Piano/60.ogg")]
    [InlineData("Piano/108.ogg")]
    [InlineData("sine.ogg")]
    public void ASampleThroughTheWorkerIsTheWholeFileDecodeValueForValue(string path)
    {
        var files = Files();
        using var decoder = new BackgroundSampleDecoder(files);
        decoder.Enqueue(7, path);
        var sample = Next(decoder);

        Assert.Null(sample.Failure);
        Assert.Equal(7, sample.Id);
        Assert.Equal(WholeFileDecode(files.LoadBytes(path)!), sample.Frames.AsSpan(0, sample.Format.Length).ToArray());
    }

    // One buffer for all: each sample must be whole in it, whatever the one before left there, and the worker must
    // wait for the buffer to come back rather than make another.
    [Fact]
    public void OneLentBufferCarriesEverySampleInTurnAndTheWorkerWaitsForIt()
    {
        var files = Files();
        string[] paths = ["Piano/21.ogg", "stereo.wav", "sine.ogg", "mono.wav", "Piano/108.ogg"];
        using var decoder = new BackgroundSampleDecoder(files, buffers: 1);
        for (var i = 0; i < paths.Length; i++)
        {
            decoder.Enqueue(i + 1, paths[i]);
        }

        short[]? lent = null;
        for (var i = 0; i < paths.Length; i++)
        {
            var sample = Next(decoder);
            Assert.False(decoder.TryTake(out _), "a second sample came back while the only buffer was out");
            var expected = SampleDecoder.Shared.Decode(paths[i], files.LoadBytes(paths[i])!);
            Assert.Equal((i + 1, expected.Channels, expected.SampleRate), (sample.Id, sample.Format.Channels, sample.Format.SampleRate));
            Assert.Equal(expected.Data, sample.Frames.AsSpan(0, sample.Format.Length).ToArray());

            // The first and longest sample sizes the buffer; the rest reuse it.
            Assert.Same(lent ?? sample.Frames, sample.Frames);
            lent = sample.Frames;
            decoder.Return(sample);
        }
    }

    [Fact]
    public void ABadOrMissingFileFailsAloneAndSaysWhichAndWhy()
    {
        using var decoder = new BackgroundSampleDecoder(Files(), buffers: 1);
        decoder.Enqueue(1, "junk.ogg");
        decoder.Enqueue(2, "gone.ogg");
        decoder.Enqueue(3, "sine.ogg");

        var junk = Next(decoder);
        var gone = Next(decoder);
        var good = Next(decoder);

        Assert.Null(junk.Frames);
        Assert.Contains("junk.ogg", junk.Failure, StringComparison.Ordinal);
        Assert.Null(gone.Frames);
        Assert.False(string.IsNullOrEmpty(gone.Failure));
        Assert.Null(good.Failure);
        Assert.Equal(24000, good.Format.Length);
    }

    [Fact]
    public void CancelDropsTheWaitingRequestsAndMarksWhatWasAlreadyDone()
    {
        using var decoder = new BackgroundSampleDecoder(Files(), buffers: 1);
        for (var i = 1; i <= 10; i++)
        {
            decoder.Enqueue(i, "sine.ogg");
        }

        // The worker has one sample in the only buffer and waits for it with the next request in hand.
        var first = Next(decoder);
        decoder.Cancel();
        decoder.Enqueue(100, "mono.wav");
        decoder.Return(first);

        var next = Next(decoder);
        Assert.Equal((1, 0), (first.Id, first.Batch));
        Assert.Equal((100, decoder.Batch), (next.Id, next.Batch));
        decoder.Return(next);
        Assert.False(SpinWait.SpinUntil(() => decoder.TryTake(out _), TimeSpan.FromMilliseconds(200)), "a cancelled request was still decoded");

        decoder.Dispose();
        Assert.Throws<ObjectDisposedException>(() => decoder.Enqueue(1, "sine.ogg"));
    }
}
