/*
 * Guards the output of the notes, tiles and import commands, and the notes TileMaker reports as
 * lost, against recorded digests. Each input name from Inputs is both a key into Expected and the
 * recipe by which Materialise puts a MIDI file in the test's own folder. The commands then run
 * over that file, TileMaker is called directly on the parsed data, and all five results are
 * compared at once. RandomSong must stay deterministic, since the digests for the random inputs
 * depend on every byte it produces.
 */
using System.Security.Cryptography;
using System.Text;
using Ovra.Tessaro;
using Ovra.Tessaro.Tools;
using Tessaro.Tests.SongData;
using Xunit;

namespace Tessaro.Tests.Tools;

/// <summary>
/// What notes, tiles and import make of the shipped songs and of seeded random songs, as digests of their output:
/// faster ways of making it must give the same bytes.
/// </summary>
public sealed class ToolOutputStabilityTests : IDisposable
{
    private static readonly string SongFolder = Path.Combine(AppContext.BaseDirectory, "content", "songs", "midi");
    private readonly string folder = Ovra.Utils.WritableFolder.CreateTemporary();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Songs are listed from disk, so adding one to the folder adds a case, which fails at the
    /// Expected lookup until its digests are recorded.
    /// </summary>
    public static TheoryData<string> Inputs() =>
    [
        .. Directory.GetFiles(SongFolder, "*.mid").Select(p => "song:" + Path.GetFileName(p)).Order(StringComparer.Ordinal),
        "fixture:two-track.mid",
        "random:1", "random:2", "random:3", "random:4",
    ];

    [Theory]
    [MemberData(nameof(Inputs))]
    public void NotesTilesAndImportGiveTheSameOutputAsBefore(string input)
    {
        var expected = Expected[input];
        var path = Materialise(input);

        var notes = Run("notes", path);
        var tiles = Run("tiles", path, "--tick-per-tile", "240");
        var imported = Path.Combine(folder, "imported.mid");
        var import = Run("import", path, "--out", imported, "--tick-per-tile", "240");
        Assert.True(MidiParser.TryParseNotesData(File.ReadAllBytes(path), out var data));
        // An input with nothing under key 1 gets an empty chart, whereas key 0 must be present,
        // because the indexer throws on a missing key.
        var chart = data.notesData.GetValueOrDefault(1, []);
        // The tile length of 240 matches the --tick-per-tile given to the commands above. Calling
        // TileMaker directly gives the lost notes as objects, so their count and reasons can be
        // checked apart from any printed text.
        var lost = TileMaker.Make(new SongDataModel { storeID = "s", tickPerTile = 240 }, data, chart, data.notesData[0]).Lost;
        // Invariant formatting keeps the digest independent of the machine's culture, and the
        // order of the lost notes counts as well as their content.
        var lostText = string.Join("\n", lost.Select(l => FormattableString.Invariant($"{l.Note.nodeID} {l.Note.tickAppear} {l.Reason}")));

        // The import message may name the output path, which lies in a temporary folder that
        // differs on every run, so the path becomes OUT before hashing. Error text is part of the
        // tiles digest only.
        Assert.Equal(
            expected,
            (Digest(notes.Out), Digest(tiles.Out + tiles.Err), Digest(Encoding.UTF8.GetString(File.ReadAllBytes(imported)) + import.Out.Replace(imported, "OUT", StringComparison.Ordinal)), lost.Count, Digest(lostText)));
    }

    // Recorded from the tools as they were before their scans were made linear.
    private static readonly Dictionary<string, (string Notes, string Tiles, string Import, int Lost, string Reasons)> Expected = new()
    {
        ["fixture:two-track.mid"] = ("E2096326FB0D6D1F", "EB7C059A3258549D", "0B6DAD710A72AFD1", 8, "B9A066DE881159F2"),
        ["random:1"] = ("87D17456A9B91E11", "986E15453B9FB754", "2C3D474F481A7C67", 380, "7C3F5E83936FCB31"),
        ["random:2"] = ("6A4157D48DF9C169", "5CC8FC09085872C4", "F76CC7BF64C21B9B", 333, "5564193CA69A511F"),
        ["random:3"] = ("7A9FBEF38FBB4357", "76F5627A3E8FBE20", "D9D8D597E265E5DE", 387, "FEEC51F0AADD940F"),
        ["random:4"] = ("71B4DE337532D378", "12E248D11EB028F2", "027CCC506BCCD9C2", 318, "7FC434CF57A52523"),
        ["song:amazing-grace.mid"] = ("9591BACE2B146D0A", "64DCD38AF69DEC1E", "236C7EE89BAF49BE", 0, "E3B0C44298FC1C14"),
        ["song:blue-danube.mid"] = ("56973B8B7E1A7CD4", "E78088065ACD095D", "74F31959947FA865", 0, "E3B0C44298FC1C14"),
        ["song:brahms-lullaby.mid"] = ("18A04F08ACBC9FD2", "11912A9AA421F796", "1040A210AB5ABE72", 0, "E3B0C44298FC1C14"),
        ["song:canon-in-d.mid"] = ("6878F84199F41458", "9673FBF14FA0CBF4", "9D0BC864A2E91055", 0, "E3B0C44298FC1C14"),
        ["song:fur-elise.mid"] = ("3785D849501CDBEC", "BF18E80434FE1A58", "8881AA0F6E982BBD", 0, "E3B0C44298FC1C14"),
        ["song:greensleeves.mid"] = ("93E4958AF13E8731", "CEB15689E2A4DFE9", "956F4C1BE0D02A28", 0, "E3B0C44298FC1C14"),
        ["song:jingle-bells.mid"] = ("56CE12233E710E38", "128040625075B953", "E72D1D72BBB5B6D2", 0, "E3B0C44298FC1C14"),
        ["song:minuet-in-g.mid"] = ("56D25ED4A118C7C0", "C7FA09CA96E0834A", "BD8137A050EC348C", 0, "E3B0C44298FC1C14"),
        ["song:ode-to-joy.mid"] = ("C30DB3AC7BD9342C", "CD08FD20328B3B2A", "95FC37C932BC60FF", 0, "E3B0C44298FC1C14"),
        ["song:scarborough-fair.mid"] = ("E3C57E2F498420F4", "BA7BCED5E823ACB6", "606E169E075F9378", 0, "E3B0C44298FC1C14"),
        ["song:spring.mid"] = ("A95D81A063A11161", "BCD8D61417538CB8", "B5122525CA07C341", 0, "E3B0C44298FC1C14"),
        ["song:swan-lake.mid"] = ("DEFB69CB74C1CC99", "07BD339C6F86462A", "615F9FA0C29AE4E1", 0, "E3B0C44298FC1C14"),
        ["song:turkey-in-the-straw.mid"] = ("FB0219819155D372", "AA55AE2B7726C3B8", "E359E93FBACE2C92", 0, "E3B0C44298FC1C14"),
        ["song:turkish-march.mid"] = ("A53383224BFD12D9", "C18DCF8939620AA1", "0B8329A1396141E5", 0, "E3B0C44298FC1C14"),
        ["song:twinkle-variations.mid"] = ("9B506E2BC6381842", "1BEB03B34ADCCCEB", "E53A08FA39B2C73D", 0, "E3B0C44298FC1C14"),
    };

    private string Materialise(string input)
    {
        // Exactly two parts are required: "random:1" gives kind "random" and name "1", while a
        // name with no colon or with two throws.
        var (kind, name) = input.Split(':') is [var k, var n] ? (k, n) : throw new ArgumentException(input);
        // File.Copy without overwrite throws if the target exists, so a copied input can be made
        // only once per test folder.
        var path = Path.Combine(folder, "in.mid");
        switch (kind)
        {
            case "song":
                File.Copy(Path.Combine(SongFolder, name), path);
                break;
            case "fixture":
                File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "midi", name), path);
                break;
            // Any other kind lands here and its name must parse as an integer seed, so a new kind
            // of input needs its own case.
            default:
                File.WriteAllBytes(path, RandomSong(int.Parse(name, System.Globalization.CultureInfo.InvariantCulture)));
                break;
        }

        return path;
    }

    /// <summary>
    /// Sound anywhere, overlapping, on several channels; a chart of taps, holds, short tiles and chords of two to
    /// five notes, so that notes go lost for every reason.
    /// </summary>
    internal static byte[] RandomSong(int seed, int chartSteps = 300, int soundNotes = 1500)
    {
        // The same seed gives the same sequence, and all draws share this one generator. Adding,
        // removing or reordering a Next call shifts every later value and so changes the recorded
        // digests.
        var random = new Random(seed);
        var chartEvents = new List<(long Tick, int Order, int Key)>();
        // The upper bound is exclusive, so the chart starts at tick 0, 240 or 480.
        long tick = 240 * random.Next(0, 3);
        for (var i = 0; i < chartSteps; i++)
        {
            // Six draws in ten give a single note, and one in ten each gives a chord of two,
            // three, four or five.
            var size = random.Next(10) switch { 0 => 2, 1 => 3, 2 => 4, 3 => 5, _ => 1 };
            // Measured against 240 ticks per tile, these are a quarter of a tile, three tiles, two
            // tiles and, for five draws in eight, one tile.
            var length = random.Next(8) switch { 0 => 60, 1 => 720, 2 => 480, _ => 240 };
            for (var k = 0; k < size; k++)
            {
                // Order is 1 for a note's start and 0 for its end. A chord of three at tick 240
                // with length 480 starts keys 72, 75 and 78 at 240 and ends them at 720.
                chartEvents.Add((tick, 1, 72 + (k * 3)));
                chartEvents.Add((tick + length, 0, 72 + (k * 3)));
            }

            // Steps follow each other without a gap, so key 72 ends and starts again on the same
            // tick; this is why ends must sort before starts.
            tick += length;
        }

        var soundEvents = new List<(long Tick, int Order, int Key, int Channel)>();
        for (var i = 0; i < soundNotes; i++)
        {
            // Here tick is the end of the chart, so a sound note can start up to 1999 ticks after
            // it.
            var start = random.Next(0, (int)tick + 2000);
            var key = random.Next(30, 100);
            var channel = random.Next(3);
            soundEvents.Add((start, 1, key, channel));
            // Lengths run from 0 to 899 ticks, so notes on the same key and channel can overlap.
            soundEvents.Add((start + random.Next(0, 900), 0, key, channel));
        }

        // The sound track goes first and the chart second, matching keys 0 and 1 that the test
        // reads from notesData.
        return new MidiFileBuilder(480)
            .Track(t =>
            {
                t.Tempo(0, 400_000 + (seed * 10_000)).TimeSignature(0, 3, 2);
                // LINQ sorting is stable, so events equal in tick and Order keep the order in
                // which they were added, and the bytes stay repeatable.
                foreach (var e in soundEvents.OrderBy(e => e.Tick).ThenBy(e => e.Order))
                {
                    // Keys run from 30 to 99, so the third argument runs from 31 to 100 and is
                    // never zero. The discard lets a conditional expression stand as a statement.
                    _ = e.Order == 1 ? t.On(e.Tick, e.Key, 1 + (e.Key % 120), e.Channel) : t.Off(e.Tick, e.Key, e.Channel);
                }
            })
            .Track(t =>
            {
                foreach (var e in chartEvents.OrderBy(e => e.Tick).ThenBy(e => e.Order))
                {
                    _ = e.Order == 1 ? t.On(e.Tick, e.Key) : t.Off(e.Tick, e.Key);
                }
            })
            .Build();
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr);
        // A failed command stops the test here with its own error text as the message, rather than
        // later as a digest that differs.
        Assert.True(code == 0, stderr.ToString());
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Keeps the first 16 hex digits, or 8 bytes, of the SHA-256 hash, in the upper case used by
    /// the recorded values.
    /// </summary>
    private static string Digest(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
}
