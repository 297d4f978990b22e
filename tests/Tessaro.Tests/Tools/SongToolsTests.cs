/*
 * Tests the tiles, notes and import commands, and refusals of score and songs, by calling
 * Program.Run with string writers in place of the console. Inputs are written to a folder that
 * belongs to the test instance: Song gives a valid two-track file, while Far, Store and Scores
 * build the special MIDI files, catalogues and scores that the refusal cases need. Good output is
 * read back with the game's own JSON and MIDI readers. Refusals run through one theory, which
 * turns placeholders in its arguments into real paths and expects one line on standard error with
 * exit code 2.
 */
using System.Text.Json;
using Ovra.Tessaro;
using Ovra.Tessaro.Tools;
using Tessaro.Tests.SongData;
using Xunit;

namespace Tessaro.Tests.Tools;

public sealed class SongToolsTests : IDisposable
{
    private readonly string folder = Ovra.Utils.WritableFolder.CreateTemporary();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Gives back both streams as text with the exit code, so a test can check that a result did
    /// not end up on the wrong stream.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Sound on track 0, chart on track 1, 96 ticks per quarter at 100 beats per minute.</summary>
    private string Song(int firstSoundTick = 0) => Write("song.mid", new MidiFileBuilder(96)
        .Track(t => t.Tempo(0, 600_000).TimeSignature(0, 4, 2)
            .On(firstSoundTick, 48).Off(96, 48).On(96, 52).Off(192, 52).On(192, 55).On(192, 60).Off(288, 55).Off(288, 60).On(288, 48).Off(576, 48))
        .Track(t => t.On(0, 72).Off(96, 72).On(96, 74).Off(192, 74).On(192, 76).On(192, 79).Off(288, 76).Off(288, 79).On(288, 72).Off(576, 72))
        .Build());

    [Fact]
    public void TilesWritesTheBuiltInTileFileWithTheFilesTempo()
    {
        // The out folder is missing at this point; the command creates it.
        var output = Path.Combine(folder, "out", "song");
        var (code, _, err) = Run("tiles", Song(), "--tick-per-tile", "96", "--store-id", "ode", "--version", "3", "--name", "Ode", "--out", output);
        Assert.Equal((0, string.Empty), (code, err));

        var bytes = File.ReadAllBytes(output);
        // The file must end with the JSON itself, without a closing newline.
        Assert.NotEqual((byte)'\n', bytes[^1]);
        // Decoding as ASCII turns a byte above 127 into a question mark, so the names compared
        // below would not match if the file held one.
        var tiles = GameJson.Deserialize<SongTileData>(System.Text.Encoding.ASCII.GetString(bytes))!;
        Assert.Equal(("ode", 3, "Ode", 96), (tiles.songDataModel!.storeID, tiles.songDataModel.version, tiles.songDataModel.name, tiles.songDataModel.tickPerTile));
        // The tempo event of 600,000 us per quarter note gives 60,000,000 / 600,000 = 100 beats
        // per minute. The denominator 2 is the exponent from the time signature, for a quarter
        // note.
        Assert.Equal((100f, 96, 2), (tiles.BPM, tiles.tickPerQuarterNote, tiles.denominator));
        // The chord sounds in the first half of the pair's note, so the second tile of the pair carries nothing.
        Assert.Equal(
            [(TileType.Normal, TileType.Normal, 1), (TileType.Normal, TileType.Normal, 1), (TileType.Normal, TileType.Dual, 2), (TileType.Normal, TileType.Dual, 0), (TileType.LongNote, TileType.Normal, 1)],
            tiles.titledata!.Select(t => (t.type, t.subType, t.notes.Count)));
    }

    [Fact]
    public void TilesWithoutOutPrintsTheSameBytes()
    {
        var song = Song();
        var file = Path.Combine(folder, "file");
        Run("tiles", song, "--tick-per-tile", "96", "--out", file);
        // Standard output has to equal the file's text exactly, so neither a status line nor an
        // added newline may go there.
        var (code, stdout, _) = Run("tiles", song, "--tick-per-tile", "96");
        Assert.Equal(0, code);
        Assert.Equal(File.ReadAllText(file), stdout);
    }

    [Fact]
    public void SoundingNotesThatNoTileCarriesAreReported()
    {
        // A sound note before the first chart note can never sound.
        var song = Write("early.mid", new MidiFileBuilder(96)
            .Track(t => t.On(0, 40).Off(10, 40).On(96, 48).Off(192, 48))
            .Track(t => t.On(96, 72).Off(192, 72))
            .Build());
        // The chart starts at tick 96, so key 40 at tick 0 comes too early for a tile. That is a
        // warning and not a refusal: the exit code stays 0.
        var (code, _, err) = Run("tiles", song, "--tick-per-tile", "96");
        Assert.Equal(0, code);
        Assert.Contains("warning: 1 sounding note(s) are carried by no tile", err, StringComparison.Ordinal);
        Assert.Contains("key 40 at tick 0 (0.000 s): before the first chart note", err, StringComparison.Ordinal);
    }

    [Fact]
    public void NotesPrintsTheParseResult()
    {
        var (code, stdout, _) = Run("notes", Song());
        Assert.Equal(0, code);
        // The comparison is on raw text because it also fixes the order of the properties and the
        // way numbers are written, 100 and not 100.0, which a parsed document would hide.
        Assert.StartsWith("{\"beatsPerMinute\":100,\"deltaTickPerQuarterNote\":96,\"denominator\":2,\"notesData\":{\"0\":[{\"timeAppear\":", stdout, StringComparison.Ordinal);
        using var json = JsonDocument.Parse(stdout);
        var first = json.RootElement.GetProperty("notesData").GetProperty("1")[0];
        // Property names are compared as a sequence, so a changed order fails as well as a missing
        // name.
        Assert.Equal(["timeAppear", "nodeID", "duration", "durationInTick", "tickAppear", "volume"], first.EnumerateObject().Select(p => p.Name));
        Assert.Equal(72, first.GetProperty("nodeID").GetInt32());
    }

    [Theory]
    [InlineData("notes")]
    [InlineData("tiles", "--tick-per-tile", "96")]
    [InlineData("render", "--out", "{folder}/x.wav")]
    [InlineData("import", "--out", "{folder}/x.mid")]
    public void NoteOnsThatNeverEndMakeOneWarningLineForTheFile(string tool, params string[] options)
    {
        // 300 note-ons of key 60 never get a note-off. As at most 128 of them stay open, 300 - 128
        // = 172 are dropped, the number in the expected line.
        var song = Write("endless.mid", new MidiFileBuilder(96)
            .Track(t =>
            {
                for (var i = 0; i < 300; i++)
                {
                    t.On(i, 60);
                }

                // These notes do end, so the tools have something to convert. Sound and chart both
                // start at tick 300, which keeps the warning about sound before the first chart
                // note from adding a second line.
                t.On(300, 48).Off(396, 48).On(396, 50).Off(492, 50);
            })
            .Track(t => t.On(300, 72).Off(396, 72).On(396, 74).Off(492, 74))
            .Build());

        // Attribute arguments must be constants, so the output path carries {folder} until the
        // test fills it in.
        var (code, _, err) = Run([tool, song, .. options.Select(o => o.Replace("{folder}", folder, StringComparison.Ordinal))]);

        Assert.Equal(0, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The whole line is compared, path included, so the 300 faulty notes must be summed up in
        // one message instead of being listed.
        Assert.Equal($"warning: {song}: 172 note-on(s) never ended while 128 later ones of the same key were open, and were dropped", line);
    }

    [Fact]
    public void NotesWritesItsJsonAsItGoesNotWholeAtTheEnd()
    {
        // The song has to be large: with a short one, a single write at the end would also stay
        // under the limit checked below.
        var song = Write("large.mid", ToolOutputStabilityTests.RandomSong(5, chartSteps: 10_000, soundNotes: 40_000));
        using var stdout = new ChunkRecordingWriter();
        using var stderr = new StringWriter();

        Assert.Equal(0, Program.Run(["notes", song], stdout, stderr));

        using var json = JsonDocument.Parse(stdout.Text.ToString());
        Assert.True(MidiParser.TryParseNotesData(File.ReadAllBytes(song), out var data));
        // Counting against the parser's own result shows that writing in pieces lost no notes.
        Assert.Equal(data.notesData[0].Count, json.RootElement.GetProperty("notesData").GetProperty("0").GetArrayLength());
        Assert.True(stdout.Text.Length > 4_000_000, $"{stdout.Text.Length} characters");
        // With more than 4,000,000 characters in total, a limit of 65,536 per write can only be
        // met by writing in many pieces. The lower bound of 1 shows that the recorder saw
        // something.
        Assert.InRange(stdout.LargestWrite, 1, 1 << 16);
    }

    /// <summary>Keeps what is written and the largest piece written at once.</summary>
    private sealed class ChunkRecordingWriter : TextWriter
    {
        public System.Text.StringBuilder Text { get; } = new();

        public int LargestWrite { get; private set; }

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// The overloads lead to the span version, where the size is recorded. Without them
        /// TextWriter would break strings and arrays into single characters, and a huge write would
        /// look like many small ones.
        /// </summary>
        public override void Write(char value) => Write([value]);

        /// <summary>
        /// A null string counts as an empty write, as it does in TextWriter.
        /// </summary>
        public override void Write(string? value) => Write((value ?? "").AsSpan());

        public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));

        public override void Write(ReadOnlySpan<char> buffer)
        {
            LargestWrite = Math.Max(LargestWrite, buffer.Length);
            Text.Append(buffer);
        }
    }

    /// <summary>
    /// Words in braces are replaced by the test. Most name a prepared file;
    /// {store:id,url,tickPerTile,maxBPM} has a catalogue written with those four cells. The message
    /// need only occur somewhere in the error line.
    /// </summary>
    public static TheoryData<string[], string> BadInput => new()
    {
        { ["tiles", "{song}"], "missing --tick-per-tile N" },
        { ["tiles", "{song}", "--tick-per-tile", "ninety"], "option --tick-per-tile must be a whole number" },
        { ["tiles", "{song}", "--tick-per-tile", "0"], "option --tick-per-tile must be a whole number" },
        { ["tiles", "{song}", "--tick-per-tile", "96", "--colour", "red"], "unknown option --colour" },
        { ["tiles", "{song}", "--tick-per-tile"], "option --tick-per-tile needs a value" },
        { ["tiles", "{missing}", "--tick-per-tile", "96"], "no such file" },
        { ["tiles", "{random}", "--tick-per-tile", "96"], "not a readable MIDI file" },
        { ["tiles", "{one-track}", "--tick-per-tile", "96"], "needs two tracks" },
        { ["tiles", "{song}", "--tick-per-tile", "96", "--max-bpm", "fast"], "option --max-bpm must be a number" },
        { ["notes"], "missing MIDI file" },
        { ["notes", "{song}", "{song}"], "unexpected argument" },
        { ["notes", "{random}"], "not a readable MIDI file" },
        { ["nonsense"], "unknown command 'nonsense'" },
        { ["import", "{song}"], "missing --out FILE.mid" },
        { ["import", "{song}", "--out", "{out}", "--tick-per-tile", "0"], "option --tick-per-tile must be a whole number" },
        { ["import", "{missing}", "--out", "{out}"], "no such file" },
        { ["import", "{random}", "--out", "{out}"], "not a readable MIDI file" },
        { ["import", "{drums}", "--out", "{out}"], "no notes outside the drum channel" },
        { ["import", "{past-2^32}", "--out", "{out}"], "a note ends at tick 4,294,967,392, past the last tick the game counts (2,147,483,647)" },
        { ["import", "{past-2^31}", "--out", "{out}"], "a note ends at tick 2,147,483,648, past the last tick the game counts" },
        { ["import", "{meter-255}", "--out", "{out}"], "not a readable MIDI file" },
        { ["notes", "{meter-255}"], "not a readable MIDI file" },
        { ["notes", "{past-2^31}"], "not a readable MIDI file" },
        { ["score", "{missing}", "--out", "{out}"], "no such file" },
        { ["score", "{untitled}", "--out", "{out}"], "untitled.txt: the header lacks 'title:'" },
        { ["songs", "{missing}", "--scores", "{scores}", "--out", "{songs}"], "no such file" },
        { ["songs", "{store:a,midi/a.mid,480,120}", "--scores", "{scores}"], "missing --out DIR" },
        { ["songs", "{store:a,midi/a.mid,480,120}", "--scores", "{scores}", "--out", "{songs}", "--built-in", "b"], "--built-in names 'b', which the catalogue lacks" },
        { ["songs", "{store:a,https://x/a.mid,480,120}", "--scores", "{scores}", "--out", "{songs}"], "a: songURL must be 'midi/a.mid'" },
        { ["songs", "{store:../a,midi/../a.mid,480,120}", "--scores", "{scores}", "--out", "{songs}"], "storeID '../a' must be lower-case letters" },
        { ["songs", "{store:a,midi/a.mid,fast,120}", "--scores", "{scores}", "--out", "{songs}"], "store.csv: data row 1 (a) holds text where the game needs a number" },
        { ["songs", "{store:c,midi/c.mid,480,120}", "--scores", "{scores}", "--out", "{songs}"], "c: no score" },
        { ["songs", "{store:a,midi/a.mid,240,120}", "--scores", "{scores}", "--out", "{songs}"], "a: the catalogue's tickPerTile 240 differs from the score's tile of 480 ticks" },
        { ["songs", "{store:a,midi/a.mid,480,90}", "--scores", "{scores}", "--out", "{songs}"], "a: maxBPM 90 is below the song's own tempo of 100" },
        { ["songs", "{store:b,midi/b.mid,480,120}", "--scores", "{scores}", "--out", "{songs}"], "b.txt: the pair at bar 1 beat 2 needs another sounding note before it" },
    };

    /// <summary>A note on a grid tile, then one of 96 ticks at <paramref name="start"/>, reached by deltas of the largest quantity.</summary>
    private static byte[] Far(long start) => new MidiFileBuilder(96).Track(t =>
    {
        // The first note lies on the grid at tick 0, so only the position of the second one can be
        // the reason for a refusal.
        t.On(0, 60).Off(96, 60);
        // A MIDI delta holds at most 0x0FFFFFFF = 268,435,455 ticks, so longer gaps are bridged by
        // empty meta events. For a start of 2^32 the loop adds 15 of them, after which 268,435,375
        // ticks remain, which fits in one delta.
        long tick = 96;
        while (start - tick > 0x0FFF_FFFF)
        {
            t.Meta(tick += 0x0FFF_FFFF, 0x01);
        }

        // The end is what goes past the limit: 2^32 + 96 = 4,294,967,392, and int.MaxValue - 95 +
        // 96 = 2,147,483,648, one more than an int can hold.
        t.On(start, 62).Off(start + 96, 62);
    }).Build();

    /// <summary>A catalogue of one song; the cell "1" for speedPerStar is ignored like the game ignores it.</summary>
    private string Store(string row)
    {
        // The row must have exactly four cells, so no cell may hold a comma itself; a mistyped
        // case throws here instead of testing something else.
        var (id, url, tick, maxBpm) = row.Split(',') is [var a, var b, var c, var d] ? (a, b, c, d) : throw new ArgumentException(row);
        // The quoted name holds a comma, so a reader that splits lines at commas would shift the
        // columns after it. Note the order: the placeholder gives tickPerTile before maxBPM, the
        // catalogue has them the other way round.
        return Write("store.csv", System.Text.Encoding.UTF8.GetBytes(
            "ID,name,author,songURL,fileVersion,storeID,price,starsToUnlock,maxBPM,tickPerTile,speedModifier,speedPerStar,type\n"
            + $"1,\"Song, one\",Someone,{url},1,{id},0,0,{maxBpm},{tick},1,,0\n"));
    }

    private string Scores()
    {
        // Only a and b get a score; the case for song c depends on c.txt being absent. With tile:
        // 4 a tile is 480 ticks, the value that catalogue rows have to repeat.
        var scores = Directory.CreateDirectory(Path.Combine(folder, "scores")).FullName;
        const string Header = "title: T\ncomposer: C\nmeter: 4/4\ntempo: 100\ntile: 4\n[a]\n";
        File.WriteAllText(Path.Combine(scores, "a.txt"), Header + "melody: c5/4 d e f | g5/1 |\nleft: c3/1 | g2/1 |");
        // The pair's first half is looked up from its second chart index, past the pair's own first note.
        File.WriteAllText(Path.Combine(scores, "b.txt"), Header + "melody: c5/4 <e5 c5> f g |");
        return scores;
    }

    [Theory]
    [MemberData(nameof(BadInput))]
    public void BadInputGivesOneLineAndExitCodeTwo(string[] args, string message)
    {
        // The files are made anew for each case, whichever of them it uses. The bytes of {random}
        // follow a fixed formula and start with 0, so they never begin with a MIDI header and do
        // not change between runs.
        var files = new Dictionary<string, string>
        {
            ["{song}"] = Song(),
            ["{missing}"] = Path.Combine(folder, "absent.mid"),
            ["{random}"] = Write("random.mid", [.. Enumerable.Range(0, 300).Select(i => (byte)((i * 7919) % 251))]),
            ["{one-track}"] = Write("one.mid", new MidiFileBuilder(96).Track(t => t.On(0, 60).Off(96, 60)).Build()),
            ["{drums}"] = Write("drums.mid", new MidiFileBuilder(96).Track(t => t.On(0, 36, channel: 9).Off(96, 36, channel: 9)).Build()),
            ["{out}"] = Path.Combine(folder, "out.mid"),
            ["{past-2^32}"] = Write("far.mid", Far(1L << 32)),
            ["{past-2^31}"] = Write("end.mid", Far(int.MaxValue - 95L)),
            ["{meter-255}"] = Write("meter.mid", new MidiFileBuilder(96).Track(t => t.TimeSignature(0, 4, 255).On(0, 60).Off(96, 60)).Build()),
            ["{untitled}"] = Write("untitled.txt", "composer: C\n"u8.ToArray()),
            ["{scores}"] = Scores(),
            ["{songs}"] = Path.Combine(folder, "songs"),
        };
        // The slice a[7..^1] cuts off '{store:' and the closing brace. An argument that is not a
        // key of the dictionary, such as an option or a number, passes through unchanged.
        var (code, stdout, err) = Run([.. args.Select(a => a.StartsWith("{store:", StringComparison.Ordinal) ? Store(a[7..^1]) : files.GetValueOrDefault(a, a))]);

        Assert.Equal(2, code);
        Assert.Equal(string.Empty, stdout);
        // Only newlines at the end are trimmed, so a blank line inside the message would count as
        // a second line. Empty output also splits into one piece; the check for the message
        // catches that.
        Assert.Single(err.TrimEnd('\n').Split('\n'));
        Assert.Contains(message, err, StringComparison.Ordinal);
    }
}
