using Ovra.Tessaro;
using Ovra.Tessaro.Audio;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Audio;

/// <summary>
/// The device path's loading as the game meets it: samples arrive over the first frames while keys may already be
/// hit, some file may be damaged, and a switch of sound path drops a set half loaded.
/// </summary>
public sealed class DeviceSampleLoadingTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private static MemoryResources Piano(int count, params int[] broken)
    {
        var ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "audio", "sine440.ogg"));
        var files = new MemoryResources();
        for (var key = 60; key < 60 + count; key++)
        {
            files.Add("Piano/" + key + ".ogg", broken.Contains(key) ? [0x4F, 0x67, 0x67, 0x53, 1, 2, 3] : ogg);
        }

        return files;
    }

    private static int Warnings(MemoryLog log) => log.Lines.Count(l => l.Level == LogLevel.Warning);

    [SoundDeviceFact]
    public void KeysHitWhileTheirSamplesLoadAreSilentAndABadFileWarnsOnceByName()
    {
        var log = new MemoryLog();
        using var ports = DesktopAudio.Create(log, Piano(12, broken: 64), new ManualClock());
        var device = Assert.IsType<OpenAlSamplePlayer>(ports.SamplePlayer);
        device.MakePool(4);
        var ids = Enumerable.Range(60, 12).Select(key => device.Load("Piano/" + key + ".ogg")).ToArray();

        // Straight away, before the worker can have finished them all: whatever is not there yet plays nothing.
        foreach (var id in ids.Reverse())
        {
            device.Play(id, 1f, 1f, 1, 0, 1f);
        }

        Assert.True(SpinWait.SpinUntil(() => device.PendingLoads == 0, Patience));
        Assert.NotEqual(0, device.Play(ids[0], 1f, 1f, 1, 0, 1f));
        Assert.Equal(0, device.Play(ids[4], 1f, 1f, 1, 0, 1f));
        for (var i = 0; i < 3; i++)
        {
            _ = device.PendingLoads;
            device.Play(ids[4], 1f, 1f, 1, 0, 1f);
        }

        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("Piano/64.ogg cannot be decoded", warning.Text, StringComparison.Ordinal);
        device.ReleasePool();
    }

    [SoundDeviceFact]
    public void ASetDroppedHalfLoadedLeavesNothingBehindAndTheNextSetLoads()
    {
        var log = new MemoryLog();
        using var ports = DesktopAudio.Create(log, Piano(40, broken: 99), new ManualClock());
        var device = Assert.IsType<OpenAlSamplePlayer>(ports.SamplePlayer);
        device.MakePool(4);
        for (var key = 60; key < 99; key++)
        {
            device.Load("Piano/" + key + ".ogg");
        }

        // The new set's first sample is damaged: a good one of the old set, finishing late under the same number,
        // must not make it playable.
        device.ReleasePool();
        device.MakePool(4);
        int[] ids = [device.Load("Piano/99.ogg"), device.Load("Piano/60.ogg")];

        Assert.Equal([1, 2], ids);
        Assert.True(SpinWait.SpinUntil(() => device.PendingLoads == 0, Patience));
        Assert.Equal(0, device.Play(ids[0], 1f, 1f, 1, 0, 1f));
        Assert.NotEqual(0, device.Play(ids[1], 1f, 1f, 1, 0, 1f));
        Assert.Equal(0, device.Play(3, 1f, 1f, 1, 0, 1f));
        Assert.Contains("Piano/99.ogg", Assert.Single(log.Lines, l => l.Level == LogLevel.Warning).Text, StringComparison.Ordinal);
        device.ReleasePool();
    }

    // The game's own path: the piano plays tile notes from the first frame on, whether or not its keys are loaded.
    [SoundDeviceFact]
    public void ThePianoPlaysNothingBeforeItIsReadyAndReportsReadyOnce()
    {
        var log = new MemoryLog();
        var clock = new ManualClock();
        var files = Piano(12);
        using var ports = DesktopAudio.Create(log, files, clock);
        var runtime = new Runtime(new PlatformServices
        {
            Clock = clock,
            Log = log,
            Resources = files,
            WritableFolder = Path.GetTempPath(),
            SamplePlayer = ports.SamplePlayer,
            AudioEngine = ports.AudioEngine,
        });
        var piano = MidiPlayer.Instance;
        piano.Initialize();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (var ticks = 0; !piano.IsInitialized && waited.Elapsed < Patience; ticks++)
        {
            piano.PlayPianoNote(60 + (ticks % 12), -1f);
            piano.PlayPianoNotes([new NoteData { nodeID = 61, timeAppear = 0f }, new NoteData { nodeID = 200, timeAppear = 0.1f }], 1f, true, 0f);
            clock.Advance(0.001);
            runtime.Tick(0.001f);
        }

        Assert.True(piano.IsInitialized);
        Assert.Single(log.Lines, l => l.Text.StartsWith("Piano ready", StringComparison.Ordinal));
        Assert.Equal(0, Warnings(log));
    }
}
