using BenchmarkDotNet.Attributes;
using Ovra.Tessaro;
using Ovra.Tessaro.Audio;
using Ovra.Utils;

namespace Tessaro.Bench.Audio;

/// <summary>
/// Loading the 88 piano samples: file bytes read and decoded to 16-bit frames, on worker threads as the device path
/// does, and on one thread for comparison. Each run returns the bytes the decoded set holds.
/// </summary>
[MemoryDiagnoser]
public class SampleLoadBenchmarks
{
    private FolderResources content = null!;

    [GlobalSetup]
    public void Setup()
    {
        content = PianoContent.Find();
        Console.WriteLine(FormattableString.Invariant($"// decoded set holds {HeldBytes(DecodeAllOnOneThread()) / 1e6:0.0} MB of frames"));
    }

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

        return await Task.WhenAll(tasks).ConfigureAwait(false);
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

        return samples;
    }

    internal static long HeldBytes(PcmSample[] samples) => samples.Sum(s => s.SizeInBytes);
}
