using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Ovra.Tessaro;
using Ovra.Tessaro.Audio;
using Ovra.Utils;

namespace Tessaro.Bench.Audio;

/// <summary>
/// Decoding the 88 piano samples, the old way against the game's: every file on a pool task of its own at once,
/// each into an array the set then holds (the baseline, <see cref="WholeSetDecode"/>), against one worker reading
/// and decoding file after file into two lent buffers that the taker copies out and hands back, as the device
/// path copies them into OpenAL. The allocated column is the point: the old path makes the set's 37 MB of arrays
/// plus every decoder's scratch on a dozen threads at once; the new one only the scratch, one sample at a time,
/// swept after each (its Gen0 column counts those sweeps). The copy the device keeps is native memory in both.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Jobs))]
public class SampleDecodeBenchmarks
{
    private const int Keys = MidiPlayer.LAST_KEY - MidiPlayer.FIRST_KEY + 1;

    private FolderResources content = null!;
    private BackgroundSampleDecoder decoder = null!;
    private short[] device = [];

    [GlobalSetup]
    public void Setup()
    {
        content = PianoContent.Find();
        decoder = new BackgroundSampleDecoder(content);

        // Stands for the device's store: the longest sample's room, written over by each.
        device = new short[500_000];
    }

    [GlobalCleanup]
    public void Cleanup() => decoder.Dispose();

    [Benchmark(Baseline = true)]
    public Task<PcmSample[]> EveryFileOnATaskOfItsOwn() => WholeSetDecode.AllKeys(content);

    [Benchmark]
    public long OneWorkerIntoLentBuffers()
    {
        for (var i = 0; i < Keys; i++)
        {
            decoder.Enqueue(i + 1, PianoRenderer.PathOf(MidiPlayer.FIRST_KEY + i));
        }

        long values = 0;
        for (var taken = 0; taken < Keys;)
        {
            if (!decoder.TryTake(out var sample))
            {
                Thread.Yield();
                continue;
            }

            taken++;
            var length = Math.Min(sample.Format.Length, device.Length);
            sample.Frames.AsSpan(0, length).CopyTo(device);
            values += length;
            decoder.Return(sample);
        }

        return values;
    }

    private sealed class Jobs : ManualConfig
    {
        public Jobs()
        {
            AddJob(DesktopRuntime.Apply(Job.Default).WithId("WarmAsDesktop"));
            AddJob(DesktopRuntime.Apply(Job.Default.WithStrategy(RunStrategy.ColdStart).WithLaunchCount(5).WithWarmupCount(0).WithIterationCount(1)).WithId("ColdAsDesktop"));
        }
    }
}
