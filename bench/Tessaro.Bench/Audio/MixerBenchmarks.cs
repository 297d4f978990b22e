using BenchmarkDotNet.Attributes;
using Ovra.Tessaro;
using Ovra.Tessaro.Audio;
using Ovra.Utils;

namespace Tessaro.Bench.Audio;

/// <summary>
/// What one audio period costs our own mixer (the offline renderer's, and a streaming device's if we feed one):
/// 240 stereo frames, 5 ms at 48 kHz, with every voice sounding a piano sample.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private const int PeriodFrames = 240;
    private readonly float[] period = new float[PeriodFrames * 2];
    private Mixer mixer = null!;

    [Params(5, 32)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var content = PianoContent.Find();
        mixer = new Mixer(Voices, PianoRenderer.OutputRate);
        for (var i = 0; i < Voices; i++)
        {
            var path = PianoRenderer.PathOf(MidiPlayer.FIRST_KEY + ((i * 7) % 88));
            var sample = SampleDecoder.Shared.Decode(path, content.LoadBytes(path)!);

            // Looping keeps every voice busy however many periods the run takes.
            mixer.Play(sample, 0.8f, 0.8f, 1, -1, 1f);
        }
    }

    [Benchmark]
    public float MixOnePeriod()
    {
        mixer.Mix(period);
        return period[0];
    }
}
