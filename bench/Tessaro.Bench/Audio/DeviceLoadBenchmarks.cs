using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Ovra.Tessaro;
using Ovra.Tessaro.Audio;
using Ovra.Utils;

namespace Tessaro.Bench.Audio;

/// <summary>
/// The whole sample set through the device path as the game loads it: 88 loads (read and decoded on the player's
/// own worker), then polling about once a millisecond, as frames would, until every buffer is handed to OpenAL;
/// then the release. Needs a device (ALSOFT_DRIVERS=null). With the runtime's defaults and the desktop host's settings.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Jobs))]
public class DeviceLoadBenchmarks
{
    private DesktopAudioPorts ports = null!;
    private OpenAlSamplePlayer device = null!;

    [GlobalSetup]
    public void Setup()
    {
        (ports, device) = BenchDevice.Open(PianoContent.Find(), new ConsoleLog(LogLevel.Warning));
    }

    [GlobalCleanup]
    public void Cleanup() => ports.Dispose();

    [Benchmark]
    public async Task<int> LoadSetIntoDevice()
    {
        device.MakePool(5);
        for (var key = MidiPlayer.FIRST_KEY; key <= MidiPlayer.LAST_KEY; key++)
        {
            device.Load(PianoRenderer.PathOf(key));
        }

        var polls = 0;
        while (device.PendingLoads > 0)
        {
            polls++;
            await Task.Delay(1).ConfigureAwait(false);
        }

        device.ReleasePool();
        return polls;
    }

    private sealed class Jobs : ManualConfig
    {
        public Jobs()
        {
            AddJob(Job.Default.WithId("Default"));
            AddJob(DesktopRuntime.Apply(Job.Default).WithId("AsDesktop"));
        }
    }
}
