/*
 * Runs the six tools on inputs that are not ordinary files or are too large, and expects exit code
 * 2 with one line on standard error. The constructor prepares a valid song, score and catalogue,
 * Regular picks the one that suits a tool, and Arguments builds the rest of its command line.
 * RunAsync runs the tool under a time limit, so a tool that hangs fails its test instead of
 * stopping the run, and AssertOneLine checks the refusal.
 */
using Ovra.Tessaro.Tools;
using Ovra.Utils;
using Tessaro.Tests.Platform;
using Tessaro.Tests.SongData;
using Xunit;

namespace Tessaro.Tests.Tools;

/// <summary>Every tool input (MIDI file, score, catalogue) is a regular file read up to a limit: a FIFO, a device or an endless file is one line and exit 2, never a hang or a full memory.</summary>
public sealed class ToolInputKindTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaro-in-").FullName;

    /// <summary>
    /// xUnit makes a new instance per test case, so these files are fresh each time and a test may
    /// delete or replace them.
    /// </summary>
    public ToolInputKindTests()
    {
        File.WriteAllBytes(Path.Combine(folder, "song.mid"), new MidiFileBuilder(96)
            .Track(t => t.Tempo(0, 600_000).On(0, 60).Off(96, 60).On(96, 64).Off(192, 64))
            .Track(t => t.On(0, 72).Off(96, 72).On(96, 74).Off(192, 74))
            .Build());
        var scores = Directory.CreateDirectory(Path.Combine(folder, "scores")).FullName;
        File.WriteAllText(Path.Combine(scores, "a.txt"), "title: T\ncomposer: C\nmeter: 4/4\ntempo: 100\ntile: 4\n[a]\nmelody: c5/4 d e f | g5/1 |\nleft: c3/1 | g2/1 |");
        File.WriteAllText(Path.Combine(folder, "store.csv"),
            "ID,name,author,songURL,fileVersion,storeID,price,starsToUnlock,maxBPM,tickPerTile,speedModifier,speedPerStar,type\n1,A,B,midi/a.mid,1,a,0,0,120,480,1,,0\n");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A test with a Skip text is not run; when SkipReason is null it runs as a normal theory.
    /// </summary>
    public sealed class LinuxTheoryAttribute : TheoryAttribute
    {
        public LinuxTheoryAttribute() => Skip = Fifo.SkipReason;
    }

    /// <summary>
    /// The last arm stands for songs, so a mistyped tool name would run that command instead of
    /// failing here.
    /// </summary>
    private string[] Arguments(string tool, string input) => tool switch
    {
        "notes" => ["notes", input],
        "tiles" => ["tiles", input, "--tick-per-tile", "96"],
        "render" => ["render", input, "--out", Path.Combine(folder, "x.wav")],
        "import" => ["import", input, "--out", Path.Combine(folder, "x.mid")],
        "score" => ["score", input, "--out", Path.Combine(folder, "x.mid")],
        _ => ["songs", input, "--scores", Path.Combine(folder, "scores"), "--out", Path.Combine(folder, "songs")],
    };

    /// <summary>The tool's own regular input, which reads.</summary>
    private string Regular(string tool) => Path.Combine(folder, tool switch { "score" => "scores/a.txt", "songs" => "store.csv", _ => "song.mid" });

    /// <summary>
    /// Pass the FIFO's path whenever the input is one: it is needed to release a tool that is still
    /// blocked on it.
    /// </summary>
    private static async Task<(int Code, string Out, string Err)> RunAsync(string[] args, string? fifo = null)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        // The tool runs on a pool thread because a blocked read cannot be cancelled from here; the
        // test can only stop waiting for it.
        var run = Task.Run(() => Program.Run(args, stdout, stderr));
        try
        {
            // After 10 seconds this throws TimeoutException, but the tool's task itself goes on,
            // which is why the finally block has work to do.
            var code = await run.WaitAsync(TimeSpan.FromSeconds(10));
            return (code, stdout.ToString(), stderr.ToString());
        }
        finally
        {
            if (fifo is not null && !run.IsCompleted)
            {
                // A reader left waiting for a writer gets its end of file, so the run does not outlive the test.
                await File.WriteAllBytesAsync(fifo, []);
            }
        }
    }

    /// <summary>
    /// An empty standard output is part of the rule: a refused input must not leave half a result
    /// there.
    /// </summary>
    private static void AssertOneLine(string message, (int Code, string Out, string Err) result)
    {
        Assert.Equal((2, ""), (result.Code, result.Out));
        Assert.Contains(message, Assert.Single(result.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    [LinuxTheory]
    [InlineData("notes")]
    [InlineData("tiles")]
    [InlineData("render")]
    [InlineData("import")]
    [InlineData("score")]
    [InlineData("songs")]
    public async Task AFifoOrADeviceAsTheInputIsRefusedAtOnce(string tool)
    {
        var fifo = Fifo.Make(folder);
        AssertOneLine("is a FIFO, not a regular file", await RunAsync(Arguments(tool, fifo), fifo));
        // /dev/zero never reaches an end, so a tool that read before checking would fill the
        // memory or run into the time limit.
        AssertOneLine("is a device, not a regular file", await RunAsync(Arguments(tool, "/dev/zero")));
    }

    [LinuxFact]
    public async Task AScoreOfTheCatalogueThatIsAFifoIsRefused()
    {
        var fifo = Path.Combine(folder, "scores", "a.txt");
        // The regular score has to go first, as the FIFO takes over its name. The catalogue stays
        // an ordinary file, so the refusal must come from reading the score it refers to.
        File.Delete(fifo);
        Fifo.Make(Path.Combine(folder, "scores"), "a.txt");
        AssertOneLine("a.txt is a FIFO, not a regular file", await RunAsync(Arguments("songs", Path.Combine(folder, "store.csv")), fifo));
    }

    [Theory]
    [InlineData("notes")]
    [InlineData("tiles")]
    [InlineData("render")]
    [InlineData("import")]
    [InlineData("score")]
    [InlineData("songs")]
    public async Task MaxBytesSetsTheLimitOfEveryInput(string tool)
    {
        // The limit is inclusive: a file of exactly size bytes passes, a limit of size - 1 refuses
        // it and names that limit, and 0 is not accepted as a limit.
        var input = Regular(tool);
        var size = new FileInfo(input).Length;

        Assert.Equal(0, (await RunAsync([.. Arguments(tool, input), "--max-bytes", size.ToString(System.Globalization.CultureInfo.InvariantCulture)])).Code);
        AssertOneLine($"is larger than the limit of {size - 1:N0} bytes", await RunAsync([.. Arguments(tool, input), "--max-bytes", (size - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)]));
        AssertOneLine("option --max-bytes must be a whole number", await RunAsync([.. Arguments(tool, input), "--max-bytes", "0"]));
    }

    [Theory]
    [InlineData("notes")]
    [InlineData("tiles")]
    [InlineData("render")]
    [InlineData("import")]
    public async Task AMidiFileOverSixtyFourMegabytesIsRefusedWithoutBeingRead(string tool)
    {
        var large = Path.Combine(folder, "large.mid");
        // The stream is closed at the end of this block, before the tool opens the file. One byte
        // over the default limit is the smallest size that must be refused.
        using (var stream = File.Create(large))
        {
            // Sparse: its length says it is too large before a byte is read.
            stream.SetLength(InputFile.DefaultMidiLimit + 1);
        }

        AssertOneLine($"is larger than the limit of {InputFile.DefaultMidiLimit:N0} bytes", await RunAsync(Arguments(tool, large)));
    }

    /// <summary>
    /// The counterpart of LinuxTheoryAttribute for tests without data rows.
    /// </summary>
    public sealed class LinuxFactAttribute : FactAttribute
    {
        public LinuxFactAttribute() => Skip = Fifo.SkipReason;
    }
}
