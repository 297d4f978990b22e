using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Ovra.Tessaro;
using Ovra.Tessaro.Audio;
using Ovra.Utils;

namespace Tessaro.Bench.Audio;

/// <summary>
/// Loading the 88 piano samples: file bytes read and decoded to 16-bit frames, on worker threads as the device path
/// does, and on one thread for comparison; the bytes the decoded set holds are printed after the runs. The cold jobs
/// are the game's case, one load in a fresh process: with the runtime's defaults, and with loops jitted optimised at
/// once as the tools run (TieredCompilationQuickJitForLoops false), and with the desktop host's settings (loops
/// optimised at once, the blocking collector). The "AsDesktop" jobs are the figures the load is held to.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Jobs))]
public class SampleLoadBenchmarks
{
    private FolderResources content = null!;
    private PcmSample[] last = [];

    [GlobalSetup]
    public void Setup() => content = PianoContent.Find();

    // Measured after the runs, so the cold job's one run is the first decode of its process.
    [GlobalCleanup]
    public void Cleanup() =>
        Console.WriteLine(FormattableString.Invariant($"// decoded set holds {last.Sum(s => s.SizeInBytes) / 1e6:0.0} MB of frames"));

    [Benchmark(Baseline = true)]
    public async Task<PcmSample[]> DecodeAllOnWorkers()
    {
        var tasks = new Task<PcmSample>[MidiPlayer.LAST_KEY - MidiPlayer.FIRST_KEY + 1];
        for (var i = 0; i < tasks.Length; i++)
        {
            var path = PianoRenderer.PathOf(MidiPlayer.FIRST_KEY + i);
            var bytes = content.LoadBytes(path)!;
            tasks[i] = Task.Run(() => SampleDecoder.Shared.Decode(path, bytes));
        }

        return last = await Task.WhenAll(tasks).ConfigureAwait(false);
    }

    [Benchmark]
    public PcmSample[] DecodeAllOnOneThread()
    {
        var samples = new PcmSample[MidiPlayer.LAST_KEY - MidiPlayer.FIRST_KEY + 1];
        for (var i = 0; i < samples.Length; i++)
        {
            var path = PianoRenderer.PathOf(MidiPlayer.FIRST_KEY + i);
            samples[i] = SampleDecoder.Shared.Decode(path, content.LoadBytes(path)!);
        }

        return last = samples;
    }

    private sealed class Jobs : ManualConfig
    {
        public Jobs()
        {
            AddJob(Job.Default.WithId("Warm"));
            AddJob(DesktopRuntime.Apply(Job.Default).WithId("WarmAsDesktop"));
            var cold = Job.Default.WithStrategy(RunStrategy.ColdStart).WithLaunchCount(5).WithWarmupCount(0).WithIterationCount(1);
            AddJob(cold.WithId("Cold"));
            AddJob(cold.WithEnvironmentVariable("DOTNET_TC_QuickJitForLoops", "0").WithId("ColdLoopsOptimised"));
            AddJob(DesktopRuntime.Apply(cold).WithId("ColdAsDesktop"));
        }
    }
}
