/*
 * Runs the render command in process through Program.Run, on songs built by MidiFileBuilder, in a
 * temporary folder that the test instance creates and deletes. Render writes the MIDI file, runs
 * the command and hands back the WAV bytes; Left checks their header and decodes one channel to
 * floats. The scale test then measures those samples around the onset of each note: PartialGain
 * compares the spectrum before and after it to judge pitch, and LargestStep looks for clicks. The
 * other tests cover refused input and the replacing of an older output.
 */
using System.Buffers.Binary;
using Ovra.Tessaro.Tools;
using Tessaro.Tests.Audio;
using Tessaro.Tests.SongData;
using Xunit;
using Xunit.Abstractions;

namespace Tessaro.Tests.Tools;

public sealed class RenderCommandTests(ITestOutputHelper output) : IDisposable
{
    private const int Rate = 48000;
    private const int TicksPerQuarter = 480;

    // 500,000 us per quarter note over 480 ticks: a tick is 1/960 s.
    private const double SecondsPerTick = 1.0 / 960;

    private readonly string folder = Directory.CreateTempSubdirectory("tessaro-render-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void AChromaticScaleOverAllKeysSoundsEachKeyAtItsPitchWithoutClippingOrClicks()
    {
        // Notes start 0.2 s (9600 samples) apart and are held for 0.1 s. PartialGain's later
        // window ends 240 + 8192 = 8432 samples after an onset, so it stops short of the next key.
        // The lead of 24,000 samples leaves room for the 8192 samples read before the first onset.
        const int first = 21, last = 108, step = 192, lead = 480;
        var midi = new MidiFileBuilder(TicksPerQuarter)
            .Track(t =>
            {
                t.Tempo(0, 500_000);
                for (var key = first; key <= last; key++)
                {
                    t.On(lead + ((key - first) * step), key, 100).Off(lead + ((key - first) * step) + 96, key);
                }
            })
            .Build();

        var wav = Render(midi, out var code, out var stdout, out var stderr);
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        Assert.Contains("88 notes, 0 without a sample", stdout, StringComparison.Ordinal);
        output.WriteLine(stdout);

        var left = Left(wav);
        var offPitch = new List<string>();
        var clicks = new List<string>();
        for (var key = first; key <= last; key++)
        {
            // Key 21 starts at tick 480, which is sample 24,000; key 22 at tick 672, sample
            // 33,600.
            var onset = (int)Math.Round((lead + ((key - first) * step)) * SecondsPerTick * Rate);
            var gain = new PartialGain(left, onset);

            // The key itself must gain more at its partials than any key a semitone or two away.
            var scores = Enumerable.Range(-2, 5).Select(c => gain.At(key + c)).ToArray();
            // Index 2 of the five scores is the key itself, so taking 2 off gives a distance in
            // semitones: a maximum at index 3 is reported as +1.
            var best = Array.IndexOf(scores, scores.Max()) - 2;
            if (best != 0)
            {
                offPitch.Add($"{key} sounds {best:+0;-0} semitones off");
            }

            // A start, or the steal of a ringing stream, must not jump further than the sound's own slope around it.
            var jump = LargestStep(left, onset, 16);
            // The 480 steps from the onset on are left out of the slope, or a click there would
            // raise its own limit. The margin of 0.002 is about 66 steps of a 16-bit sample.
            var slope = Math.Max(LargestStep(left, onset - 480, 480), LargestStep(left, onset + 480, 480));
            if (jump > slope + 0.002f)
            {
                clicks.Add($"{key}: step {jump:0.000} against {slope:0.000}");
            }
        }

        Assert.Empty(offPitch);
        Assert.Empty(clicks);
        // Left divides by 32768, so 32767/32768 is the highest positive value a 16-bit sample can
        // reach; touching it counts as clipping.
        Assert.DoesNotContain(left, s => MathF.Abs(s) >= 32767f / 32768f);
    }

    /// <summary>
    /// Static data cannot know the folder of the test instance, so paths carry {dir}, which the
    /// test replaces. The first column only labels the case when the exit code is wrong.
    /// </summary>
    public static TheoryData<string, string[], string> BadInputs => new()
    {
        { "no such file", ["render", "{dir}/missing.mid", "--out", "{dir}/x.wav"], "missing.mid" },
        { "not MIDI", ["render", "{dir}/text.mid", "--out", "{dir}/x.wav"], "not a readable MIDI file" },
        { "no --out", ["render", "{dir}/song.mid"], "missing --out" },
        { "no track 3", ["render", "{dir}/song.mid", "--out", "{dir}/x.wav", "--track", "3"], "has no track 3 (it has 2)" },
        { "negative track", ["render", "{dir}/song.mid", "--out", "{dir}/x.wav", "--track", "-1"], "--track must be a whole number" },
        { "empty track", ["render", "{dir}/song.mid", "--out", "{dir}/x.wav", "--track", "1"], "holds no notes" },
        { "no samples", ["render", "{dir}/song.mid", "--out", "{dir}/x.wav", "--samples", "{dir}"], "no piano samples" },
        { "unknown option", ["render", "{dir}/song.mid", "--out", "{dir}/x.wav", "--gain", "2"], "unknown option --gain" },
        { "two inputs", ["render", "{dir}/song.mid", "{dir}/song.mid", "--out", "{dir}/x.wav"], "unexpected argument" },
        { "a note two hours in", ["render", "{dir}/late.mid", "--out", "{dir}/x.wav"], "longer than 1800 s" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void BadInputIsOneLineOnStandardErrorExitTwoAndNoOutputFile(string what, string[] args, string message)
    {
        // 96 ticks a quarter note at 120 per minute: 192 ticks a second.
        const int twoHours = 192 * 7200;
        // The second track is empty on purpose: it makes the file have two tracks, so --track 3 is
        // out of range while --track 1 exists but holds no notes.
        File.WriteAllBytes(Path.Combine(folder, "song.mid"), new MidiFileBuilder().Track(t => t.On(0, 60).Off(96, 60)).Track(_ => { }).Build());
        File.WriteAllText(Path.Combine(folder, "text.mid"), "not a song");
        File.WriteAllBytes(Path.Combine(folder, "late.mid"), new MidiFileBuilder().Track(t => t.On(0, 60).Off(96, 60).On(twoHours, 62).Off(twoHours + 96, 62)).Build());
        var o = new StringWriter();
        var e = new StringWriter();

        var code = Program.Run([.. args.Select(a => a.Replace("{dir}", folder, StringComparison.Ordinal))], o, e);

        Assert.True(code == 2, what);
        // Dropping empty entries keeps the closing newline from counting as a second line.
        var line = Assert.Single(e.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line, StringComparison.Ordinal);
        Assert.StartsWith("tessaro-tools render: ", line, StringComparison.Ordinal);
        Assert.Equal("", o.ToString());
        Assert.False(File.Exists(Path.Combine(folder, "x.wav")));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp-*"));
    }

    [Fact]
    public void ARenderReplacesAnOlderFileAndTakesTheChosenTrack()
    {
        // The chosen track has keys 72, 76 and 10. The first two are counted as notes and key 10
        // as the one without a sample; key 60 of track 0 must not be counted.
        var midi = new MidiFileBuilder().Track(t => t.On(0, 60).Off(96, 60)).Track(t => t.On(0, 72).On(48, 76).On(48, 10).Off(96, 72).Off(96, 76).Off(96, 10)).Build();
        File.WriteAllText(Path.Combine(folder, "song.wav"), "old");

        var wav = Render(midi, out var code, out var stdout, out _, "--track", "1");

        Assert.Equal(0, code);
        Assert.Contains("2 notes, 1 without a sample", stdout, StringComparison.Ordinal);
        // The old three-byte content would already fail in Left, whose header checks need a real
        // WAV file.
        Assert.True(Left(wav).Length > Rate);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp-*"));
    }

    /// <summary>How much the spectrum gains at a key's partials between just before a note starts and just after its attack.</summary>
    private sealed class PartialGain
    {
        /// <summary>
        /// A window of 8192 samples lasts about 171 ms, and Skip passes over the first 5 ms after
        /// the onset. With Size 32768 a bin is 48000 / 32768, about 1.46 Hz wide.
        /// </summary>
        private const int Window = 8192, Size = 32768, Skip = 240;
        private readonly double[] before;
        private readonly double[] after;

        public PartialGain(float[] samples, int onset)
        {
            // This window ends right at the onset, so the onset must be at least Window samples
            // into the sound.
            before = Tones.Spectrum(samples, onset - Window, Window, Size);
            after = Tones.Spectrum(samples, onset + Skip, Window, Size);
        }

        // Up to 12 partials, each looked for within half a semitone: bass keys have weak fundamentals, and a real
        // piano's partials run sharp.
        public double At(int key)
        {
            // Equal temperament with key 69 at 440 Hz: key 21 gives 27.5 Hz and key 108 about 4186
            // Hz.
            var f0 = 440 * Math.Pow(2, (key - 69) / 12.0);
            var band = Math.Pow(2, 0.5 / 12);
            var total = 0.0;
            // The 20 kHz bound keeps the bins below half of Size and leaves high keys fewer
            // partials: key 108 has four, as its fifth would lie near 20,930 Hz.
            for (var h = 1; h <= 12 && h * f0 * band < 20000; h++)
            {
                // Rounding inwards keeps the bins inside the band. For key 21 and h = 1 the band
                // runs from 18.24 to 19.32, which leaves bin 19 alone.
                var lo = (int)Math.Ceiling(h * f0 / band * Size / Rate);
                var hi = (int)Math.Floor(h * f0 * band * Size / Rate);
                // Starting from zero means a partial that fades, such as one of the previous key,
                // adds nothing instead of lowering the total.
                var peak = 0.0;
                for (var b = lo; b <= hi; b++)
                {
                    peak = Math.Max(peak, after[b] - before[b]);
                }

                total += peak;
            }

            return total;
        }
    }

    /// <summary>
    /// One sample more is taken in front, so that the step into the sample at start is measured
    /// too; start must therefore be at least 1.
    /// </summary>
    private static float LargestStep(float[] samples, int start, int length) => Tones.LargestStep(samples.AsSpan(start - 1, length + 1));

    /// <summary>
    /// Expects a 44-byte header with the channel count at 22, the rate at 24 and the data size at
    /// 40. A stereo frame is 4 bytes with the left sample first, so sample i lies at 44 + 4i.
    /// </summary>
    private static float[] Left(byte[] wav)
    {
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(Rate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        var data = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
        Assert.Equal(wav.Length - 44, data);
        var left = new float[data / 4];
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + (i * 4))) / 32768f;
        }

        return left;
    }

    /// <summary>
    /// Returns an empty array when the command left no output, so a caller should look at code
    /// before decoding. The extra arguments go after --out, and both paths are fixed, so a file
    /// already at song.wav is the one to be replaced.
    /// </summary>
    private byte[] Render(byte[] midi, out int code, out string stdout, out string stderr, params string[] extra)
    {
        var input = Path.Combine(folder, "song.mid");
        var target = Path.Combine(folder, "song.wav");
        File.WriteAllBytes(input, midi);
        var o = new StringWriter();
        var e = new StringWriter();
        code = Program.Run(["render", input, "--out", target, .. extra], o, e);
        stdout = o.ToString();
        stderr = e.ToString();
        return File.Exists(target) ? File.ReadAllBytes(target) : [];
    }
}
