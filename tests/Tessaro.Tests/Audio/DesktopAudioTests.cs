/*
 * Exercises DesktopAudio.Create on in-memory piano samples, both where no device opens and on the
 * OpenAL path. The plain facts run on any machine, since they name a device that does not exist or
 * branch on whether one opened. Those marked SoundDeviceFact need a real or null OpenAL device,
 * and the attribute's probe decides whether they run or are skipped. The ports own the output, so
 * each test disposes them when it ends.
 */
using Ovra.Tessaro;
using Ovra.Tessaro.Audio;
using Ovra.Utils;
using Xunit;
using Xunit.Abstractions;

namespace Tessaro.Tests.Audio;

/// <summary>
/// The desktop's sound output. CI has no sound card: with ALSOFT_DRIVERS=null in the environment OpenAL opens a
/// paced null device, without it no device opens at all; both must leave the game running.
/// </summary>
public class DesktopAudioTests(ITestOutputHelper output)
{
    /// <summary>
    /// Gives each key a decaying sine at its equal-tempered pitch: key 69 is 440 Hz, key 60 is 440
    /// * 2^(-9/12), about 261.6 Hz. The same bytes go in under two names because the sample player
    /// loads "Piano/60.ogg" and the engine "Piano/60". They are WAV data even under the .ogg name,
    /// so loading has to go by content.
    /// </summary>
    private static MemoryResources Piano(params int[] keys)
    {
        var resources = new MemoryResources();
        foreach (var key in keys)
        {
            var wav = WavFile.ToBytes(Tones.Sine(440 * Math.Pow(2, (key - 69) / 12.0), 0.5, 48000, decayPerSecond: 3), 1, 48000);
            resources.Add("Piano/" + key + ".ogg", wav);
            resources.Add("Piano/" + key, wav);
        }

        return resources;
    }

    [Fact]
    public void WithoutADeviceTheGameGetsTheNullOutputAndRunsOn()
    {
        var log = new MemoryLog();
        var clock = new ManualClock();
        // The made-up device name forces the silent path even on a machine with a sound card.
        using var ports = DesktopAudio.Create(log, Piano(60), clock, deviceName: "no such device");

        Assert.True(ports.IsSilent);
        Assert.Contains(log.Lines, e => e.Text.Contains("no sound device", StringComparison.Ordinal));

        var services = new PlatformServices
        {
            Clock = clock,
            Resources = Piano(60),
            WritableFolder = Path.GetTempPath(),
            SamplePlayer = ports.SamplePlayer,
            AudioEngine = ports.AudioEngine,
        };
        var runtime = new Runtime(services);
        MidiPlayer.Instance.Initialize();
        // These ticks let the piano finish loading; a note played before that would not start and
        // the single start below would be missing.
        for (var i = 0; i < 10; i++)
        {
            clock.Advance(0.016);
            runtime.Tick(0.016f);
        }

        MidiPlayer.Instance.PlayPianoNote(60, -1f);
        var start = Assert.Single(((RecordingAudio)ports.SamplePlayer).Starts);
        Assert.Equal(60, start.Key);
    }

    [Fact]
    public void EngineVoicesPlayOrFallSilentButNeverThrow()
    {
        var log = new MemoryLog();
        using var ports = DesktopAudio.Create(log, Piano(60, 62), new ManualClock());
        var clip = ports.AudioEngine.LoadClip("Piano/60");
        var other = ports.AudioEngine.LoadClip("Piano/62");
        Assert.NotNull(clip);
        Assert.NotNull(other);
        Assert.True(clip.Length > 0);
        Assert.Null(ports.AudioEngine.LoadClip("Piano/61"));
        // True only for a MonoGame engine that found its device; any other engine counts as having
        // none.
        var device = ports.AudioEngine is MonoGameAudioEngine { DeviceMissing: false };
        output.WriteLine(device ? "MonoGame voices on a device" : "no device: null voices");

        // One voice going back and forth between clips, as stealing makes it.
        using var voice = ports.AudioEngine.CreateVoice();
        voice.Volume = 0.5f;
        foreach (var c in new[] { clip, other, clip })
        {
            voice.Clip = c;
            voice.Play();
            // With a device each Play must show at once. Without one either answer passes, and
            // what is left to check is that nothing throws.
            Assert.True(voice.IsPlaying || !device);
        }

        voice.Stop();
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void ABufferOutOfReachIsRefusedWithAWarning()
    {
        var log = new MemoryLog();
        // The period is judged even though this device name opens nothing, so the warning can be
        // tested without a sound card.
        using var ports = DesktopAudio.Create(log, Piano(60), new ManualClock(), deviceName: "no such device", periodFrames: 5);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("5 frames is out of reach", StringComparison.Ordinal));
        Assert.Null(ports.Output);
    }

    [SoundDeviceFact]
    public void TheDeviceOutputTellsItsBufferAndMeasuresItsPeriodFromItsClock()
    {
        using var ports = DesktopAudio.Create(new MemoryLog(), Piano(60), new ManualClock(), periodFrames: 480);
        var status = Assert.IsAssignableFrom<IAudioOutputStatus>(ports.Output);
        Assert.Equal(480, status.PeriodFrames);
        status.StartMeasuring();
        // A second start while measuring must do no harm. The measured value stays null until
        // there is a result, hence the wait below.
        status.StartMeasuring();
        Assert.True(SpinWait.SpinUntil(() => status.MeasuredPeriodMilliseconds is not null, TimeSpan.FromSeconds(5)));
        output.WriteLine(FormattableString.Invariant($"measured {status.MeasuredPeriodMilliseconds:0.00} ms"));
        // 480 frames at 48000 Hz are 10 ms; the range is wide because the real pace depends on the
        // machine.
        Assert.InRange(status.MeasuredPeriodMilliseconds!.Value, 0.5, 50);
    }

    [SoundDeviceFact]
    public void TheDevicePathDecodesOnWorkersPlaysFromItsPoolAndAsksForAShortPeriod()
    {
        var log = new MemoryLog();
        using var ports = DesktopAudio.Create(log, Piano(60, 62, 64), new ManualClock());
        output.WriteLine(ports.Description);
        var device = Assert.IsType<OpenAlSamplePlayer>(ports.SamplePlayer);

        device.MakePool(2);
        // Key 65 is not in the resources, so Load answers -1 at once. The other three get ids
        // straight away while their decoding goes on in the background, so playing them has to
        // wait for PendingLoads to reach 0.
        int[] ids = [device.Load("Piano/60.ogg"), device.Load("Piano/62.ogg"), device.Load("Piano/64.ogg"), device.Load("Piano/65.ogg")];
        Assert.Equal(-1, ids[3]);
        Assert.True(SpinWait.SpinUntil(() => device.PendingLoads == 0, TimeSpan.FromSeconds(10)));
        // Three starts on a pool of two: the third must still get a voice. A return of 0 means
        // nothing was started, as for the unknown id 99 below.
        Assert.All(ids[..3], id => Assert.NotEqual(0, device.Play(id, 0.5f, 0.5f, 1, 0, 1f)));
        Assert.Equal(0, device.Play(99, 1f, 1f, 1, 0, 1f));

        // The period the device really runs at is measured by the device benchmark; here only what it was asked for.
        output.WriteLine(FormattableString.Invariant($"period reported {device.ReportedPeriodMilliseconds:0.00} ms, latency {device.ReportedLatencyMilliseconds():0.00} ms"));
        Assert.Equal(48000, device.OutputFrequency);
        Assert.InRange(device.ReportedPeriodMilliseconds, 1, 10);
        device.ReleasePool();
    }
}

/// <summary>
/// A test that needs an OpenAL device. Without one (no sound card and ALSOFT_DRIVERS unset) it skips and says why;
/// on CI, where the null driver is set, it always runs, so a broken device path fails there.
/// </summary>
public sealed class SoundDeviceFactAttribute : FactAttribute
{
    /// <summary>
    /// Lazy, so the device is opened for probing once per process, however many times the attribute
    /// is constructed.
    /// </summary>
    private static readonly Lazy<string?> Reason = new(Probe);

    /// <summary>
    /// A null Skip lets the test run; any text skips it and is shown as the reason.
    /// </summary>
    public SoundDeviceFactAttribute() => Skip = Reason.Value;

    private static string? Probe()
    {
        // Any non-empty value counts, even "false". The probe is then left out, so a device that
        // does not open fails the tests instead of skipping them.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
        {
            return null;
        }

        // No samples are needed to see whether a device opens. The probe's ports are disposed on
        // return, after the description has been read into the reason.
        using var ports = DesktopAudio.Create(new MemoryLog(), new MemoryResources(), new ManualClock());
        return ports.SamplePlayer is OpenAlSamplePlayer
            ? null
            : "no OpenAL device opens on this machine (set ALSOFT_DRIVERS=null for the null device): " + ports.Description;
    }
}
