/*
 * Builds a 16-bit PCM WAV file in memory: ToBytes sizes one array for header and samples, has
 * WriteHeader fill the first 44 bytes, then writes the samples little-endian behind them.
 */
using System.Buffers.Binary;

namespace Ovra.Utils;

/// <summary>Writes 16-bit PCM WAV files.</summary>
public static class WavFile
{
    public const int HeaderSize = 44;

    /// <summary>
    /// The span's length counts single samples across all channels, already interleaved, so
    /// channels affects only the header and not the array size.
    /// </summary>
    public static byte[] ToBytes(ReadOnlySpan<short> frames, int channels, int sampleRate)
    {
        var bytes = new byte[HeaderSize + (frames.Length * 2)];
        WriteHeader(bytes, channels, sampleRate, frames.Length * 2L);
        var s = bytes.AsSpan(HeaderSize);
        for (var i = 0; i < frames.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[(i * 2)..], frames[i]);
        }

        return bytes;
    }

    /// <summary>The 44-byte header of a file holding <paramref name="dataBytes"/> bytes of samples.</summary>
    public static void WriteHeader(Span<byte> header, int channels, int sampleRate, long dataBytes)
    {
        // The cap keeps both 32-bit size fields from wrapping when cast to uint.
        ArgumentOutOfRangeException.ThrowIfGreaterThan(dataBytes, uint.MaxValue - HeaderSize);
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own first 8 bytes: 8 bytes of samples give 8 + 44 - 8 = 44.
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(dataBytes + HeaderSize - 8));
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        // Bytes per second, at two bytes a sample: 44100 Hz stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)dataBytes);
    }
}
