namespace Ovra.Utils;

/// <summary>A decoded sample: 16-bit frames (interleaved when stereo) held once and shared by every voice playing it.</summary>
public sealed class PcmSample
{
    public PcmSample(string name, short[] frames, int channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name;
        Data = frames;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public short[] Data { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public int FrameCount => Data.Length / Channels;

    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Bytes held by the frames.</summary>
    public long SizeInBytes => Data.LongLength * sizeof(short);
}
