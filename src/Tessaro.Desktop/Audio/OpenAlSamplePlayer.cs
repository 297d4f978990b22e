using System.Diagnostics;
using Ovra.Utils;

namespace Ovra.Tessaro.Audio;

/// <summary>
/// The native sample path on the desktop: OpenAL Soft on a device of its own, opened with a short mixing period;
/// one static buffer per sample and a fixed pool of sources. Reading and decoding run on one worker thread into a
/// couple of reused buffers; the frame thread copies each finished sample into OpenAL and hands the buffer back.
/// A sample not yet there plays nothing. Every call makes our context current for the calling thread only.
/// </summary>
internal sealed class OpenAlSamplePlayer : ISamplePlayer, IDisposable
{
    public const int Frequency = 48000;

    /// <summary>Mixing updates per second asked of the device: 240 frames, 5 ms, at 48 kHz.</summary>
    public const int Refresh = 200;

    private static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(4);

    private readonly OpenAlDevice device;
    private readonly IResources resources;
    private readonly ILog log;
    private readonly List<Entry> samples = new(100);
    private readonly BackgroundSampleDecoder decoder;
    private readonly OpenAlVoices voices = new();

    private OpenAlSamplePlayer(OpenAlDevice device, IResources resources, ILog log)
    {
        this.device = device;
        this.resources = resources;
        this.log = log;
        decoder = new BackgroundSampleDecoder(resources);
    }

    /// <summary>The device's mixing rate, as it reports it.</summary>
    public int OutputFrequency => device.OutputFrequency;

    /// <summary>Mixing updates per second, as the device reports it; the period is its inverse.</summary>
    public int OutputRefresh => device.OutputRefresh;

    public double ReportedPeriodMilliseconds => OutputRefresh > 0 ? 1000.0 / OutputRefresh : double.NaN;

    /// <summary>
    /// Samples not yet playable (nor failed). Reading it hands finished decodes to OpenAL, for at most
    /// <see cref="UploadBudget"/> of the frame: a burst of finished samples then spreads over a few frames.
    /// </summary>
    public int PendingLoads
    {
        get
        {
            Settle();
            var pending = 0;
            foreach (var entry in samples)
            {
                pending += entry.Settled ? 0 : 1;
            }

            return pending;
        }
    }

    /// <summary>Opens the named device (null: the default one); null when there is none or OpenAL cannot be loaded.</summary>
    /// <param name="refresh">Mixing updates per second to ask of the device.</param>
    public static OpenAlSamplePlayer? TryOpen(IResources resources, ILog log, string? deviceName, out string failure, int refresh = Refresh) =>
        OpenAlDevice.TryOpen(deviceName, Frequency, refresh, out failure) is { } device ? new OpenAlSamplePlayer(device, resources, log) : null;

    public int Load(string packagedPath)
    {
        if (!resources.Exists(packagedPath))
        {
            return -1;
        }

        samples.Add(new Entry(packagedPath));
        decoder.Enqueue(samples.Count, packagedPath);
        return samples.Count;
    }

    public void MakePool(int maxStreams)
    {
        using var _ = device.Use();
        voices.Make(maxStreams);
    }

    public void ReleasePool()
    {
        // Samples still on their way belong to the set being dropped.
        decoder.Cancel();
        Settle();
        using var _ = device.Use();
        voices.Release();
        var buffers = new List<uint>(samples.Count);
        foreach (var e in samples)
        {
            if (e.Buffer != 0)
            {
                buffers.Add(e.Buffer);
            }
        }

        if (buffers.Count > 0)
        {
            OpenAl.alDeleteBuffers(buffers.Count, [.. buffers]);
        }

        samples.Clear();
    }

    public int Play(int soundId, float leftVolume, float rightVolume, int priority, int loop, float rate)
    {
        if (!voices.IsMade || soundId < 1 || soundId > samples.Count)
        {
            return 0;
        }

        var entry = samples[soundId - 1];
        if (entry.Buffer == 0)
        {
            Settle();
            if (entry.Buffer == 0)
            {
                return 0;
            }
        }

        using var _ = device.Use();
        return voices.Play(entry.Buffer, leftVolume, rightVolume, priority, loop, rate);
    }

    public void Stop(int streamId)
    {
        var slot = voices.SlotOf(streamId);
        if (slot >= 0)
        {
            using var _ = device.Use();
            voices.Stop(slot);
        }
    }

    /// <summary>Nanoseconds of audio the device has mixed so far; it moves on once per mixing period. -1 when the device has no clock.</summary>
    public long DeviceClockNanoseconds() => device.DeviceClockNanoseconds();

    /// <summary>What the device reports as its output latency (buffered audio ahead of the speaker), in milliseconds.</summary>
    public double ReportedLatencyMilliseconds() => device.ReportedLatencyMilliseconds();

    public void Dispose()
    {
        if (device.IsClosed)
        {
            return;
        }

        ReleasePool();
        decoder.Dispose();
        device.Dispose();
    }

    // Hands finished decodes to OpenAL until the frame's share of time is used; results of a dropped set only give
    // their buffers back.
    private void Settle()
    {
        var started = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(started) < UploadBudget && decoder.TryTake(out var done))
        {
            if (done.Batch == decoder.Batch && done.Id >= 1 && done.Id <= samples.Count)
            {
                Upload(samples[done.Id - 1], done);
            }

            decoder.Return(done);
        }
    }

    private void Upload(Entry entry, DecodedSample done)
    {
        entry.Settled = true;
        if (done.Frames is null)
        {
            log.Warning("Sample " + entry.Name + " cannot be decoded: " + done.Failure);
            return;
        }

        using var _ = device.Use();
        var format = done.Format;
        OpenAl.alGenBuffers(1, out var buffer);
        OpenAl.alBufferData(buffer, format.Channels == 2 ? OpenAl.AL_FORMAT_STEREO16 : OpenAl.AL_FORMAT_MONO16, done.Frames, format.Length * sizeof(short), format.SampleRate);
        if (OpenAl.alGetError() != OpenAl.AL_NONE)
        {
            log.Warning("Sample " + entry.Name + " was refused by the sound device");
            OpenAl.alDeleteBuffers(1, [buffer]);
            return;
        }

        entry.Buffer = buffer;
    }

    private sealed class Entry(string name)
    {
        public string Name { get; } = name;

        /// <summary>Decoded and uploaded, or failed for good.</summary>
        public bool Settled { get; set; }

        public uint Buffer { get; set; }
    }
}
