using NVorbis;
using Ovra.Tessaro;
using Ovra.Utils;

namespace Tessaro.Bench.Audio;

/// <summary>
/// The sample loading the game had before it decoded on one worker into reused buffers: every key's file read
/// whole and decoded on its own pool task at once, each into an array of its own that the set then held. Kept as
/// the decode benchmark's baseline.
/// </summary>
internal static class WholeSetDecode
{
    private const int ReadFrames = 4096;

    [ThreadStatic]
    private static float[]? readBuffer;

    public static async Task<PcmSample[]> AllKeys(IResources content)
    {
        var tasks = new Task<PcmSample>[MidiPlayer.LAST_KEY - MidiPlayer.FIRST_KEY + 1];
        for (var i = 0; i < tasks.Length; i++)
        {
            var path = PianoRenderer.PathOf(MidiPlayer.FIRST_KEY + i);
            var bytes = content.LoadBytes(path)!;
            tasks[i] = Task.Run(() => Decode(path, bytes));
        }

        return await Task.WhenAll(tasks).ConfigureAwait(false);
    }

    public static PcmSample Decode(string name, byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = new VorbisReader(stream, false);
        var channels = reader.Channels;
        var expected = (int)Math.Clamp(reader.TotalSamples * channels, 0, int.MaxValue / 2);
        var output = GC.AllocateUninitializedArray<short>(expected);
        var buffer = readBuffer ??= new float[ReadFrames * 2];
        var written = 0;
        int read;
        while ((read = reader.ReadSamples(buffer.AsSpan(0, ReadFrames * channels))) > 0)
        {
            if (written + read > output.Length)
            {
                Array.Resize(ref output, Math.Max(output.Length * 2, written + read));
            }

            for (var i = 0; i < read; i++)
            {
                output[written + i] = (short)Math.Clamp(MathF.Round(buffer[i] * 32767f), -32768f, 32767f);
            }

            written += read;
        }

        if (written != output.Length)
        {
            Array.Resize(ref output, written);
        }

        return new PcmSample(name, output, channels, reader.SampleRate);
    }
}
