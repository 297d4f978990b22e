/*
 * Runs four tools in-process through Program.Run and checks what --out does when it names a FIFO,
 * a device or a folder. xunit builds a new instance for each case, so each starts with an empty
 * temporary folder that Dispose deletes. Arguments writes the input files there on first use and
 * returns the command line, and Run turns it into an exit code and error text.
 */
using System.Diagnostics;
using Ovra.Tessaro.Tools;
using Ovra.Utils;
using Tessaro.Tests.Platform;
using Tessaro.Tests.SongData;
using Xunit;

namespace Tessaro.Tests.Tools;

/// <summary>
/// A tool's --out replaces a regular file whole, but a FIFO or a device is written into and stays what it was:
/// a tool run as root must never put a regular file where /dev/null was.
/// </summary>
public sealed class ToolOutputKindTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaro-out-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public sealed class LinuxTheoryAttribute : TheoryAttribute
    {
        /// <summary>
        /// xunit runs a theory whose Skip is null and skips it otherwise, so Fifo.SkipReason alone
        /// decides whether these cases run.
        /// </summary>
        public LinuxTheoryAttribute() => Skip = Fifo.SkipReason;
    }

    public static TheoryData<string> Tools => ["tiles", "render", "import", "score"];

    private string[] Arguments(string tool, string output)
    {
        var song = Path.Combine(folder, "song.mid");
        // The FIFO test calls this twice in one folder; the second call reuses the inputs, so both
        // runs read the same bytes.
        if (!File.Exists(song))
        {
            File.WriteAllBytes(song, new MidiFileBuilder(96)
                .Track(t => t.Tempo(0, 600_000).On(0, 60).Off(96, 60).On(96, 64).Off(192, 64))
                .Track(t => t.On(0, 72).Off(96, 72).On(96, 74).Off(192, 74))
                .Build());
            File.WriteAllText(Path.Combine(folder, "score.txt"), "title: T\ncomposer: C\nmeter: 4/4\ntempo: 100\ntile: 4\n[a]\nmelody: c5/4 d e f | g5/1 |\nleft: c3/1 | g2/1 |");
        }

        // Any name without an arm of its own takes the score arm, so a tool added to Tools needs
        // one here too.
        return tool switch
        {
            "tiles" => ["tiles", song, "--tick-per-tile", "96", "--out", output],
            "render" => ["render", song, "--out", output],
            "import" => ["import", song, "--out", output, "--tick-per-tile", "96"],
            _ => ["score", Path.Combine(folder, "score.txt"), "--out", output],
        };
    }

    private static (int Code, string Err) Run(string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        // Tuple elements are evaluated left to right, so the tool has finished before its error
        // text is read.
        return (Program.Run(args, stdout, stderr), stderr.ToString());
    }

    [LinuxTheory]
    [MemberData(nameof(Tools))]
    public async Task AFifoIsWrittenIntoAndStaysAFifo(string tool)
    {
        var regular = Path.Combine(folder, "regular.out");
        // A run into a regular file supplies the bytes that the FIFO must deliver.
        Assert.Equal((0, ""), Run(Arguments(tool, regular)));
        var fifo = Fifo.Make(folder);

        // The reader is a process of its own, so that a reader left waiting on a replaced FIFO can be ended.
        using var reader = Process.Start(new ProcessStartInfo("cat", [fifo]) { RedirectStandardOutput = true })!;
        using var received = new MemoryStream();
        // Draining has to begin before the tool runs: with a full output pipe, cat would stop
        // reading the FIFO and the tool would block.
        var copy = reader.StandardOutput.BaseStream.CopyToAsync(received);
        var result = Run(Arguments(tool, fifo));
        var ended = reader.WaitForExit(TimeSpan.FromSeconds(10));
        if (!ended)
        {
            // Killing cat closes its output; otherwise the await below would never return.
            reader.Kill();
        }

        await copy;
        Assert.Equal((0, ""), result);
        Assert.True(ended, "the reader of the FIFO got no end of file");
        Assert.Equal(File.ReadAllBytes(regular), received.ToArray());
        Assert.Contains("is a FIFO", InputFile.Refusal(fifo), StringComparison.Ordinal);
        // The exact listing also shows that no temporary file was left beside the FIFO.
        Assert.Equal(["pipe", "regular.out", "score.txt", "song.mid"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [LinuxTheory]
    [MemberData(nameof(Tools))]
    public void DevNullIsWrittenIntoAndStaysADevice(string tool)
    {
        Assert.Equal((0, ""), Run(Arguments(tool, "/dev/null")));

        Assert.Contains("is a device", InputFile.Refusal("/dev/null"), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles("/dev", "null.tmp-*"));
    }

    [Theory]
    [MemberData(nameof(Tools))]
    public void AFolderAsTheOutputIsOneLineAndExitTwo(string tool)
    {
        var target = Directory.CreateDirectory(Path.Combine(folder, "target")).FullName;

        var (code, err) = Run(Arguments(tool, target));

        Assert.Equal(2, code);
        // Assert.Single fails unless exactly one non-empty line was printed, and returns that
        // line.
        Assert.Contains("is a folder", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(target));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp-*"));
    }
}
