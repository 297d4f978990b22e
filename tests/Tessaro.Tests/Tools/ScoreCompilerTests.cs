/*
 * Checks the score compiler on short score texts, and the score command that wraps it. Most texts
 * join the shared Header to a few voice lines; Compile passes them to ScoreCompiler under the name
 * t.txt, which is why fault messages start with that name. One test expects a ToolException per
 * faulty text, one compares the compiled chart note by note, and the last writes a MIDI file and
 * reads it back with the game's MidiParser.
 */
using Ovra.Tessaro;
using Ovra.Tessaro.Tools;
using Ovra.Tessaro.Tools.Scores;
using Xunit;

namespace Tessaro.Tests.Tools;

public sealed class ScoreCompilerTests
{
    private const string Header = "title: T\ncomposer: C\nmeter: 4/4\ntempo: 100\ntile: 4\n";

    private static CompiledScore Compile(string text) => ScoreCompiler.Compile(text, "t.txt");

    /// <summary>
    /// A text breaks one rule, and its message may be just the start of the real one. Lengths carry
    /// over to later notes: in 'c4/4 d e f g' five quarters make the 5 beats of the bar fault.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "composer: C\nmeter: 4/4\ntempo: 100\ntile: 4\n[a]\nmelody: c4/1 |", "t.txt: the header lacks 'title:'" },
        { Header.Replace("tempo: 100", "tempo: fast", StringComparison.Ordinal) + "[a]\nmelody: c4/1 |", "t.txt:4: tempo must be quarter notes per minute" },
        { Header.Replace("meter: 4/4", "meter: 4/3", StringComparison.Ordinal) + "[a]\nmelody: c4/1 |", "t.txt:3: a meter's lower number is a power of two" },
        { Header + "key: H\n[a]\nmelody: c4/1 |", "t.txt:6: unknown key 'H'" },
        { Header, "t.txt: the score has no [section]" },
        { Header + "[a]\nmelody: c4/4 d e f g |", "t.txt:7: bar 1 of voice 'melody' in [a] lasts 5 beats, not 4" },
        { Header + "[a]\nmelody: c4/1 | d4/1 |\nleft: c3/1 |", "t.txt:8: voice 'left' of [a] lasts 4 beats, the longest voice 8" },
        { Header + "[a]\nmelody: c/1 |", "t.txt:7: the first note of voice 'melody' in a section needs an octave" },
        { Header + "[a]\nmelody: c9/1 |", "t.txt:7: cannot read the pitch 'c9' (octave 0 to 8)" },
        { Header + "[a]\nmelody: g0/1 |", "t.txt:7: 'g0' is outside the piano's 88 keys" },
        { Header + "[a]\nmelody: c4/3 c c |", "t.txt:7: a length is 1, 2, 4, 8, 16 or 32" },
        { Header + "[a]\nmelody: c4/2 r~ |", "t.txt:7: a rest takes no tie or chart mark" },
        { Header + "[a]\nmelody: <c4 e4 |", "t.txt:7: a chord '<' has no '>'" },
        { Header + "[a]\nmelody: c4/1 |\n[a]\nmelody: c4/1 |", "t.txt:8: section [a] given twice" },
        { Header + "form: a b\n[a]\nmelody: c4/1 |", "t.txt:6: form names section 'b', which the score lacks" },
        { Header + "[a pickup=1]\nmelody: c4/1 |", "t.txt:6: a pickup must be shorter than a bar" },
        { Header + "[a]\nmelody: c4/4? d e f |", "t.txt: the first melody note must make a tile" },
        { Header + "[a]\nmelody: c4/4 d <c5 e5 g5 b5> f |", "t.txt: a melody chord of 4 notes at bar 1 beat 3: the chart takes at most three" },
        { Header + "[a]\nmelody: c4/4 <c5 e5 g5> d e |", "t.txt: a three-note chord at bar 1 beat 2 needs two tiles before it" },
        { Header + "[a]\nmelody: c4/4 d <e4 g4>/16 a4/16! r/8 f4/4 |", "t.txt: the pair at bar 1 beat 3 is followed by a tile within half a tile" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyScoreIsRefusedWithItsLineAndCause(string text, string message)
    {
        // Assert.Throws wants exactly ToolException, so a parsing exception that escapes from the
        // compiler fails the test.
        var e = Assert.Throws<ToolException>(() => Compile(text));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheChartHasTapsAPairAWideTileAndAHoldWhereTheMelodyCallsForThem()
    {
        // A quarter is 480 ticks here and a note without an octave takes it from the note before,
        // so d after c5 is key 74. Chord notes keep their written order, 76 before 72.
        var score = Compile(Header + "[a]\nmelody: c5/4 d <e5 c5> f | <g5 e5 c5>/4 a5 b5/2 |\nleft: c3/1 | g2/1 |");
        // A tile per beat, both notes of the pair, one chart note per key of the wide tile, and a hold of two tiles.
        Assert.Equal(
            [(0L, 72, 480L), (480, 74, 480), (960, 76, 480), (960, 72, 480), (1440, 77, 480), (1920, 79, 480), (1920, 76, 480), (1920, 72, 480), (2400, 81, 480), (2880, 83, 960)],
            score.Chart.Select(c => (c.Tick, c.Key, c.Duration)));
        // The ten melody notes and the two of the left hand all sound.
        Assert.Equal(12, score.Sound.Count);
    }

    [Fact]
    public void TheScoreCommandWritesAFileTheGameReadsAsTwoTracks()
    {
        var folder = Ovra.Utils.WritableFolder.CreateTemporary();
        try
        {
            var scorePath = Path.Combine(folder, "s.txt");
            File.WriteAllText(scorePath, Header + "[a]\nmelody: c5/4 d e f | g5/1 |\nleft: c3/1 | g2/1 |");
            using var stdout = new StringWriter();
            using var stderr = new StringWriter();
            // The out folder does not exist yet, so the command has to create it.
            var output = Path.Combine(folder, "out", "s.mid");
            Assert.Equal(0, Program.Run(["score", scorePath, "--out", output], stdout, stderr));
            Assert.Equal(string.Empty, stderr.ToString());
            Assert.True(MidiParser.TryParseNotesData(File.ReadAllBytes(output), out var data));
            // The denominator is held as a power of two: 2 stands for the 4 in 4/4.
            Assert.Equal((100f, 480f, 2), (data.beatsPerMinute, data.deltaTickPerQuarterNote, data.denominator));
            // Track 0 holds the sound, five melody notes and two of the left hand; track 1 holds
            // the chart, one note per melody note.
            Assert.Equal((7, 5), (data.notesData[0].Count, data.notesData[1].Count));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
