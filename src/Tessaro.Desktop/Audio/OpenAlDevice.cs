namespace Ovra.Tessaro.Audio;

/// <summary>
/// An OpenAL Soft device of the game's own with its one context: opened at a mixing rate and period, read for its
/// clock and latency, closed once. The context is never left current: each use makes it current for the calling
/// thread only, until the scope ends.
/// </summary>
internal sealed class OpenAlDevice : IDisposable
{
    private readonly IntPtr device;
    private readonly IntPtr context;

    // The device clock is read by the settings' measurement off the frame thread; closing waits for a read.
    private readonly Lock deviceGate = new();

    private OpenAlDevice(IntPtr device, IntPtr context)
    {
        this.device = device;
        this.context = context;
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

    public bool IsClosed { get; private set; }

    /// <summary>Opens the named device (null: the default one); null when there is none or OpenAL cannot be loaded.</summary>
    /// <param name="frequency">The mixing rate to ask of the device.</param>
    /// <param name="refresh">Mixing updates per second to ask of the device.</param>
    public static OpenAlDevice? TryOpen(string? deviceName, int frequency, int refresh, out string failure)
    {
        try
        {
            var device = OpenAl.alcOpenDevice(deviceName);
            if (device == IntPtr.Zero)
            {
                failure = deviceName is null ? "no sound device" : $"no sound device named '{deviceName}'";
                return null;
            }

            var context = OpenAl.alcCreateContext(device, [OpenAl.ALC_FREQUENCY, frequency, OpenAl.ALC_REFRESH, refresh, 0]);
            if (context == IntPtr.Zero || !OpenAl.alcSetThreadContext(context))
            {
                OpenAl.alcCloseDevice(device);
                failure = "the sound device refused a context";
                return null;
            }

            OpenAl.alcSetThreadContext(IntPtr.Zero);
            failure = "";
            return new OpenAlDevice(device, context);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            failure = "OpenAL is not available: " + e.Message;
            return null;
        }
    }

    /// <summary>Makes the context current for this thread until the scope is disposed.</summary>
    public ContextScope Use()
    {
        OpenAl.alcSetThreadContext(context);
        return default;
    }

    /// <summary>Nanoseconds of audio the device has mixed so far; it moves on once per mixing period. -1 when the device has no clock.</summary>
    public long DeviceClockNanoseconds()
    {
        lock (deviceGate)
        {
            if (IsClosed || !OpenAl.alcIsExtensionPresent(device, "ALC_SOFT_device_clock"))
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
        // Asked from the settings screen while the device may be closing: a closed device must not be reached
        lock (deviceGate)
        {
            if (IsClosed || !OpenAl.alcIsExtensionPresent(device, "ALC_SOFT_device_clock"))
            {
                return double.NaN;
            }

            var latency = new long[1];
            OpenAl.alcGetInteger64vSOFT(device, OpenAl.ALC_DEVICE_LATENCY_SOFT, 1, latency);
            return latency[0] / 1e6;
        }
    }

    public void Dispose()
    {
        lock (deviceGate)
        {
            if (IsClosed)
            {
                return;
            }

            IsClosed = true;
            OpenAl.alcSetThreadContext(IntPtr.Zero);
            OpenAl.alcDestroyContext(context);
            OpenAl.alcCloseDevice(device);
        }
    }

    public readonly struct ContextScope : IDisposable
    {
        public void Dispose() => OpenAl.alcSetThreadContext(IntPtr.Zero);
    }
}
