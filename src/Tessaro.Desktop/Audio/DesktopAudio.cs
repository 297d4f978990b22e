using System.Runtime.InteropServices;
using Ovra.Utils;

namespace Ovra.Tessaro.Audio;

/// <summary>The sound ports of the desktop host, ready for <see cref="PlatformServices"/>.</summary>
public sealed record DesktopAudioPorts(ISamplePlayer SamplePlayer, IAudioEngine AudioEngine, string Description) : IDisposable
{
    /// <summary>The device output as it runs, for the settings; null with the null output.</summary>
    public IAudioOutputStatus? Output { get; init; }

    /// <summary>True when nothing sounds: no device could be opened and the null output records instead.</summary>
    public bool IsSilent => SamplePlayer is RecordingAudio;

    public void Dispose() => (SamplePlayer as IDisposable)?.Dispose();
}

/// <summary>
/// Builds the desktop's sound output. Call it, or <see cref="Configure"/>, before anything else touches audio:
/// OpenAL Soft reads its configuration once, at its first use. Never throws: without a device, or
/// without OpenAL, the game gets the null output and carries on.
/// </summary>
public static class DesktopAudio
{
    /// <summary>Frames per mixing period unless the settings chose another: 5 ms at 48 kHz, 10 ms buffered in two periods.</summary>
    public const int DefaultPeriodFrames = 240;

    public const int MinPeriodFrames = 64;
    public const int MaxPeriodFrames = 4096;

    /// <param name="periodFrames">Frames per mixing period; two periods are buffered ahead of the speaker.</param>
    public static DesktopAudioPorts Create(ILog log, IResources resources, IClock clock, string? deviceName = null, int periodFrames = DefaultPeriodFrames)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (periodFrames is < MinPeriodFrames or > MaxPeriodFrames)
        {
            log.Warning("Audio: a period of " + periodFrames.ToString(System.Globalization.CultureInfo.InvariantCulture) + " frames is out of reach; using " + DefaultPeriodFrames.ToString(System.Globalization.CultureInfo.InvariantCulture));
            periodFrames = DefaultPeriodFrames;
        }

        var fallback = new RecordingAudio(clock, resources) { KeepLatest = 256 };
        ConfigureOpenAlSoft(log, periodFrames);
        var engine = new MonoGameAudioEngine(resources, log, fallback);
        var native = OpenAlSamplePlayer.TryOpen(resources, log, deviceName, out var failure, Math.Max(1, OpenAlSamplePlayer.Frequency / periodFrames));
        if (native is null)
        {
            log.Warning("Audio: " + failure + "; sounds are recorded, not played");
            return new DesktopAudioPorts(fallback, engine, "null output (" + failure + ")");
        }

        var description = FormattableString.Invariant($"OpenAL Soft, {native.OutputFrequency} Hz, period {native.ReportedPeriodMilliseconds:0.0} ms");
        log.Info("Audio: " + description);
        return new DesktopAudioPorts(native, engine, description) { Output = new OpenAlOutputStatus(native, periodFrames) };
    }

    /// <summary>
    /// Points OpenAL Soft at a short-period configuration unless the user gave one of their own. Cheap; call it before
    /// anything touches OpenAL when the device is to open later (<see cref="Create"/> calls it too).
    /// </summary>
    public static void Configure(ILog log, int periodFrames = DefaultPeriodFrames) => ConfigureOpenAlSoft(log, periodFrames);

    private static void ConfigureOpenAlSoft(ILog log, int periodFrames)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_CONF")))
        {
            return;
        }

        try
        {
            var folder = Path.Combine(Path.GetTempPath(), "tessaro-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, "alsoft.conf");
            File.WriteAllText(path, "[general]\nfrequency = 48000\nperiod_size = " + periodFrames.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\nperiods = 2\n");
            Environment.SetEnvironmentVariable("ALSOFT_CONF", path);

            // OpenAL reads the C library's environment, which .NET's setter does not reach on Unix.
            if (!OperatingSystem.IsWindows())
            {
                NativeEnvironment.Set("ALSOFT_CONF", path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning("Audio: cannot write the OpenAL configuration: " + e.Message);
        }
    }

    private static class NativeEnvironment
    {
        public static unsafe void Set(string name, string value)
        {
            var library = OperatingSystem.IsMacOS() ? "libSystem.dylib" : "libc.so.6";
            if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "setenv", out var setenv))
            {
                return;
            }

            var n = Marshal.StringToCoTaskMemUTF8(name);
            var v = Marshal.StringToCoTaskMemUTF8(value);
            try
            {
                ((delegate* unmanaged<IntPtr, IntPtr, int, int>)setenv)(n, v, 1);
            }
            finally
            {
                Marshal.FreeCoTaskMem(n);
                Marshal.FreeCoTaskMem(v);
            }
        }
    }
}
