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

    private readonly IntPtr device;
    private readonly IntPtr context;
    private readonly IResources resources;
    private readonly ILog log;
    private readonly List<Entry> samples = new(100);
    private readonly BackgroundSampleDecoder decoder;
    private uint[] sources = [];
    private StreamPool? pool;
    private bool disposed;

    // The device clock is read by the settings' measurement off the frame thread; closing waits for a read.
    private readonly Lock deviceGate = new();

    private OpenAlSamplePlayer(IntPtr device, IntPtr context, IResources resources, ILog log)
    {
        this.device = device;
        this.context = context;
        this.resources = resources;
        this.log = log;
        decoder = new BackgroundSampleDecoder(resources);
        var values = new int[1];
        OpenAl.alcGetIntegerv(device, OpenAl.ALC_FREQUENCY, 1, values);
        OutputFrequency = values[0];
        OpenAl.alcGetIntegerv(device, OpenAl.ALC_REFRESH, 1, values);
        OutputRefresh = values[0];
    }

    /// <summary>The device's mixing rate, as it reports it.</summary>
    public int OutputFrequency { get; }

    /// <summary>Mixing updates per second, as the device reports it; the period is its inverse.</summary>
    public int OutputRefresh { get; }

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
    public static OpenAlSamplePlayer? TryOpen(IResources resources, ILog log, string? deviceName, out string failure, int refresh = Refresh)
    {
        try
        {
            var device = OpenAl.alcOpenDevice(deviceName);
            if (device == IntPtr.Zero)
            {
                failure = deviceName is null ? "no sound device" : $"no sound device named '{deviceName}'";
                return null;
            }

            var context = OpenAl.alcCreateContext(device, [OpenAl.ALC_FREQUENCY, Frequency, OpenAl.ALC_REFRESH, refresh, 0]);
            if (context == IntPtr.Zero || !OpenAl.alcSetThreadContext(context))
            {
                OpenAl.alcCloseDevice(device);
                failure = "the sound device refused a context";
                return null;
            }

            OpenAl.alcSetThreadContext(IntPtr.Zero);
            failure = "";
            return new OpenAlSamplePlayer(device, context, resources, log);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            failure = "OpenAL is not available: " + e.Message;
            return null;
        }
    }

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
        using var _ = Use();
        DeleteSources();
        sources = new uint[maxStreams];
        OpenAl.alGenSources(maxStreams, sources);
        foreach (var s in sources)
        {
            // Head-relative at the listener: no distance attenuation, no panning unless asked for.
            OpenAl.alSourcei(s, OpenAl.AL_SOURCE_RELATIVE, 1);
            OpenAl.alSource3f(s, OpenAl.AL_POSITION, 0f, 0f, 0f);
        }

        pool = new StreamPool(maxStreams);
    }

    public void ReleasePool()
    {
        // Samples still on their way belong to the set being dropped.
        decoder.Cancel();
        Settle();
        using var _ = Use();
        DeleteSources();
        pool = null;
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
        if (pool is null || soundId < 1 || soundId > samples.Count)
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

        using var _ = Use();
        Span<bool> busy = stackalloc bool[sources.Length];
        for (var i = 0; i < sources.Length; i++)
        {
            OpenAl.alGetSourcei(sources[i], OpenAl.AL_SOURCE_STATE, out var state);
            busy[i] = state == OpenAl.AL_PLAYING;
        }

        var slot = pool.Choose(busy, priority);
        if (slot < 0)
        {
            return 0;
        }

        var source = sources[slot];
        OpenAl.alSourceStop(source);
        OpenAl.alSourcei(source, OpenAl.AL_BUFFER, (int)entry.Buffer);
        var gain = MathF.Max(leftVolume, rightVolume);
        OpenAl.alSourcef(source, OpenAl.AL_GAIN, gain);
        OpenAl.alSource3f(source, OpenAl.AL_POSITION, gain > 0f ? (rightVolume - leftVolume) / gain : 0f, 0f, 0f);
        OpenAl.alSourcef(source, OpenAl.AL_PITCH, Math.Clamp(rate, 0.5f, 2f));

        // OpenAL repeats forever or not at all; a counted repeat plays once.
        OpenAl.alSourcei(source, OpenAl.AL_LOOPING, loop < 0 ? 1 : 0);
        OpenAl.alSourcePlay(source);
        return pool.Assign(slot, priority);
    }

    public void Stop(int streamId)
    {
        var slot = pool?.SlotOf(streamId) ?? -1;
        if (slot >= 0)
        {
            using var _ = Use();
            OpenAl.alSourceStop(sources[slot]);
        }
    }

    /// <summary>Nanoseconds of audio the device has mixed so far; it moves on once per mixing period. -1 when the device has no clock.</summary>
    public long DeviceClockNanoseconds()
    {
        lock (deviceGate)
        {
            if (disposed || !OpenAl.alcIsExtensionPresent(device, "ALC_SOFT_device_clock"))
            {
                return -1;
            }

            var clock = new long[1];
            OpenAl.alcGetInteger64vSOFT(device, OpenAl.ALC_DEVICE_CLOCK_SOFT, 1, clock);
            return clock[0];
        }
    }

    /// <summary>What the device reports as its output latency (buffered audio ahead of the speaker), in milliseconds.</summary>
    public double ReportedLatencyMilliseconds()
    {
        if (!OpenAl.alcIsExtensionPresent(device, "ALC_SOFT_device_clock"))
        {
            return double.NaN;
        }

        var latency = new long[1];
        OpenAl.alcGetInteger64vSOFT(device, OpenAl.ALC_DEVICE_LATENCY_SOFT, 1, latency);
        return latency[0] / 1e6;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        ReleasePool();
        decoder.Dispose();
        lock (deviceGate)
        {
            disposed = true;
            OpenAl.alcSetThreadContext(IntPtr.Zero);
            OpenAl.alcDestroyContext(context);
            OpenAl.alcCloseDevice(device);
        }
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

        using var _ = Use();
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

    private void DeleteSources()
    {
        if (sources.Length == 0)
        {
            return;
        }

        foreach (var s in sources)
        {
            OpenAl.alSourceStop(s);
            OpenAl.alSourcei(s, OpenAl.AL_BUFFER, 0);
        }

        OpenAl.alDeleteSources(sources.Length, sources);
        sources = [];
    }

    private ContextScope Use()
    {
        OpenAl.alcSetThreadContext(context);
        return default;
    }

    private readonly struct ContextScope : IDisposable
    {
        public void Dispose() => OpenAl.alcSetThreadContext(IntPtr.Zero);
    }

    private sealed class Entry(string name)
    {
        public string Name { get; } = name;

        /// <summary>Decoded and uploaded, or failed for good.</summary>
        public bool Settled { get; set; }

        public uint Buffer { get; set; }
    }
}
