using System.Buffers.Binary;
using NVorbis;
using Ovra.Utils;

namespace Ovra.Tessaro.Audio;

/// <summary>What a decode into a caller's buffer wrote: <see cref="Length"/> interleaved 16-bit values from its start.</summary>
public readonly record struct PcmFormat(int Length, int Channels, int SampleRate);

/// <summary>
/// Ogg Vorbis (or 16-bit PCM WAV) bytes to 16-bit frames, either into a new <see cref="PcmSample"/> or into a
/// buffer the caller reuses from sample to sample; shared by the desktop host, the tools and the benchmarks.
/// Thread-safe.
/// </summary>
public sealed class SampleDecoder : ISampleDecoder
{
    public static readonly SampleDecoder Shared = new();

    // Frames asked of the reader per call: a few of its packets, small enough to stay in cache.
    private const int ReadFrames = 4096;

    [ThreadStatic]
    private static float[]? readBuffer;

    private SampleDecoder()
    {
    }

    public PcmSample Decode(string name, byte[] bytes)
    {
        short[]? frames = null;
        var format = Decode(name, bytes, ref frames, exact: true);
        return new PcmSample(name, frames!, format.Channels, format.SampleRate);
    }

    /// <summary>
    /// Decodes into <paramref name="buffer"/>, which is replaced by a larger one when the sample does not fit; the
    /// sample is the returned length from its start. A loader that hands each sample on before the next keeps one
    /// buffer the size of the longest sample instead of making an array per sample.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not a sample this decoder reads.</exception>
    public PcmFormat DecodeInto(string name, byte[] bytes, ref short[]? buffer) => Decode(name, bytes, ref buffer, exact: false);

    private static PcmFormat Decode(string name, byte[] bytes, ref short[]? buffer, bool exact)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            return bytes.AsSpan().StartsWith("RIFF"u8) ? DecodeWav(name, bytes, ref buffer, exact) : DecodeVorbis(name, bytes, ref buffer, exact);
        }
        catch (Exception e) when (e is ArgumentException or EndOfStreamException or IndexOutOfRangeException or InvalidOperationException)
        {
            // What the Vorbis reader throws for damaged or foreign bytes, told apart from our own faults by type.
            throw new InvalidDataException(name + ": " + e.Message, e);
        }
    }

    private static PcmFormat DecodeVorbis(string name, byte[] bytes, ref short[]? buffer, bool exact)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = new VorbisReader(stream, false);
        var channels = reader.Channels;
        if (channels is < 1 or > 2)
        {
            throw new InvalidDataException($"{name}: {channels} channels (1 or 2 expected)");
        }

        // TotalSamples comes from the last page's granule position; it is exact for a well-formed file, and the
        // read below grows the frames if it is not. Every element is written before use, so the (mostly large)
        // array skips zeroing.
        var expected = (int)Math.Clamp(reader.TotalSamples * channels, 0, int.MaxValue / 2);
        var output = Fit(buffer, expected, 0, exact);
        var floats = ReadBuffer;
        var written = 0;
        int read;
        while ((read = reader.ReadSamples(floats.AsSpan(0, ReadFrames * channels))) > 0)
        {
            if (written + read > output.Length)
            {
                output = Fit(output, Math.Max(output.Length * 2, written + read), written, exact);
            }

            Convert(floats.AsSpan(0, read), output.AsSpan(written, read));
            written += read;
        }

        if (exact && written != output.Length)
        {
            Array.Resize(ref output, written);
        }

        buffer = output;
        return new PcmFormat(written, channels, reader.SampleRate);
    }

    // The buffer itself when it holds at least length values, else a new one with the first kept values copied over.
    private static short[] Fit(short[]? buffer, int length, int keep, bool exact)
    {
        if (buffer is not null && (exact ? buffer.Length == length : buffer.Length >= length))
        {
            return buffer;
        }

        var grown = GC.AllocateUninitializedArray<short>(length);
        buffer?.AsSpan(0, keep).CopyTo(grown);
        return grown;
    }

    // One per decoding thread: the set is decoded on workers, each reading file after file into it.
    private static float[] ReadBuffer => readBuffer ??= new float[ReadFrames * 2];

    private static void Convert(ReadOnlySpan<float> from, Span<short> to)
    {
        for (var i = 0; i < from.Length; i++)
        {
            to[i] = (short)Math.Clamp(MathF.Round(from[i] * 32767f), -32768f, 32767f);
        }
    }

    private static PcmFormat DecodeWav(string name, byte[] bytes, ref short[]? buffer, bool exact)
    {
        var span = bytes.AsSpan();
        int channels = 0, rate = 0, bits = 0;
        var at = 12;
        while (at + 8 <= span.Length)
        {
            var id = span.Slice(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]);
            var body = at + 8;
            if (size < 0 || body + size > span.Length)
            {
                size = span.Length - body;
            }

            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                var format = BinaryPrimitives.ReadInt16LittleEndian(span[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(span[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(span[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(span[(body + 14)..]);
                if (format != 1 || bits != 16 || channels is < 1 or > 2 || rate < 1)
                {
                    throw new InvalidDataException($"{name}: only 16-bit PCM WAV in 1 or 2 channels is read");
                }
            }
            else if (id.SequenceEqual("data"u8) && channels > 0)
            {
                var length = size / 2;
                var frames = Fit(buffer, length, 0, exact);
                for (var i = 0; i < length; i++)
                {
                    frames[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(body + (i * 2))..]);
                }

                buffer = frames;
                return new PcmFormat(length, channels, rate);
            }

            at = body + size + (size & 1);
        }

        throw new InvalidDataException($"{name}: no fmt and data chunks");
    }
}
