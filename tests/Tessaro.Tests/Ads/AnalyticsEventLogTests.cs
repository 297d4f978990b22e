/*
 * Tests the analytics log on real files: rotation at a size limit, continuing after an earlier
 * session or a crash, and switching off when writing fails. Events go in through the folder's
 * helper, and the tests read back the current file, the one old file and the warnings. The
 * attribute at the end skips the read-only test where the system would let the write through.
 */
using System.Runtime.Versioning;
using System.Text;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Ads;

/// <summary>
/// The size tests count in whole lines, so they need event names of known length; expected lines
/// come from AnalyticsFolder.Line.
/// </summary>
public sealed class AnalyticsEventLogTests
{
    /// <summary>
    /// Size of one line with its line break. The names e0 to e9 are equally long, so limits can be
    /// given as multiples of it.
    /// </summary>
    private static readonly int LineBytes = Encoding.UTF8.GetByteCount(AnalyticsFolder.Line("e0") + "\n");

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-1, 2)]
    [InlineData(1, 3)]
    public void PastTheLimitTheFileBecomesTheOneOldFileAndANewOneStartsWithLinesWhole(int slack, int linesPerFile)
    {
        // Three lines fill a limit with slack 0 exactly and still fit. One byte less leaves room
        // for two, and one byte more is not enough for a fourth.
        using var folder = new AnalyticsFolder(maxBytes: (3 * LineBytes) + slack);
        var sent = Enumerable.Range(0, 10).Select(i => AnalyticsFolder.Line("e" + i)).ToArray();
        for (var i = 0; i < sent.Length; i++)
        {
            folder.Helper.LogOnline("e" + i);
        }

        // Ten events in threes make 3, 3, 3 and 1: the current file holds e9 and the old one e6 to
        // e8. In twos, they hold e8 and e9, and e6 and e7.
        var files = sent.Chunk(linesPerFile).ToArray();
        // Only two files remain after several rotations, so each rotation replaces the previous
        // old file.
        Assert.Equal([AnalyticsEventLog.OldFileName, AnalyticsEventLog.FileName], folder.Entries());
        Assert.Equal(files[^1], folder.Lines());
        Assert.Equal(files[^2], folder.OldLines());
        Assert.All([folder.CurrentFile, folder.OldFile], f => Assert.InRange(new FileInfo(f).Length, 1, folder.EventLog.MaxBytes));
        Assert.Empty(folder.Log.Lines);
    }

    [Fact]
    public void ALineLargerThanTheLimitStillGoesIntoAFileOfItsOwn()
    {
        // The limit is exactly one line, so each event starts a new file. The long one pushes e0
        // into the old file, then e1 pushes the long one there and e0 is gone.
        using var folder = new AnalyticsFolder(maxBytes: LineBytes);
        folder.Helper.LogOnline("e0");
        folder.Helper.LogOnline("a much longer name than the limit allows");
        folder.Helper.LogOnline("e1");

        Assert.Equal([AnalyticsFolder.Line("a much longer name than the limit allows")], folder.OldLines());
        Assert.Equal([AnalyticsFolder.Line("e1")], folder.Lines());
    }

    [Fact]
    public void ALogLeftByAnEarlierSessionIsContinuedAndCountsTowardsTheLimit()
    {
        // The names old0 and old1 are two characters longer than e0, so their two lines plus e0
        // exceed three e0 lines. The rotation therefore comes at e0, which shows that the bytes
        // already in the file are counted.
        using var folder = new AnalyticsFolder(maxBytes: 3 * LineBytes);
        File.WriteAllText(folder.CurrentFile, AnalyticsFolder.Line("old0") + "\n" + AnalyticsFolder.Line("old1") + "\n");
        folder.Helper.LogOnline("e0");
        folder.Helper.LogOnline("e1");

        Assert.Equal([AnalyticsFolder.Line("old0"), AnalyticsFolder.Line("old1")], folder.OldLines());
        Assert.Equal([AnalyticsFolder.Line("e0"), AnalyticsFolder.Line("e1")], folder.Lines());
    }

    [Fact]
    public void ALineCutOffByACrashIsClosedSoTheNextEventKeepsALineOfItsOwn()
    {
        using var folder = new AnalyticsFolder();
        var whole = AnalyticsFolder.Line("before");
        // Cut after 30 characters and written without a line break, as an interrupted write would
        // leave it.
        var cut = AnalyticsFolder.Line("cut off")[..30];
        File.WriteAllText(folder.CurrentFile, whole + "\n" + cut);

        folder.Helper.LogFBLogin();

        // The fragment stays as it was; a line break is added after it before the new event.
        Assert.Equal([whole, cut, AnalyticsFolder.Line("FB login")], folder.Lines());
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("link")]
    [InlineData("dangling link")]
    public void AFileThatCannotBeWrittenTurnsTheLogOffWithOneWarning(string obstacle)
    {
        using var folder = new AnalyticsFolder();
        // The link's target lies outside the log folder, so it cannot show up among the folder's
        // entries.
        var outside = WritableFolder.CreateTemporary();
        try
        {
            var target = Path.Combine(outside, "elsewhere.jsonl");
            switch (obstacle)
            {
                case "folder":
                    Directory.CreateDirectory(folder.CurrentFile);
                    break;
                case "link":
                    File.WriteAllText(target, "kept\n");
                    File.CreateSymbolicLink(folder.CurrentFile, target);
                    break;
                // The target is never created here, so a log that wrote through the link would
                // bring it into being.
                default:
                    File.CreateSymbolicLink(folder.CurrentFile, target);
                    break;
            }

            folder.Helper.LogOpenScene("Home");
            // A second event after the failure must not add a second warning.
            folder.Helper.LogFBLogin();

            Assert.True(folder.EventLog.IsOff);
            var warning = Assert.Single(folder.Log.Lines);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.StartsWith("Analytics log turned off for this session: could not write analytics.jsonl in " + folder.Path + ": ", warning.Text, StringComparison.Ordinal);
            Assert.Equal([AnalyticsEventLog.FileName], folder.Entries());
            // Nothing may be written through a link: an existing target keeps its one line, and a
            // missing one stays missing.
            Assert.Equal(obstacle == "link" ? ["kept"] : [], File.Exists(target) ? File.ReadAllLines(target) : []);
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void ARotationThatFailsTurnsTheLogOffAndLeavesTheWrittenLinesWhole()
    {
        using var folder = new AnalyticsFolder(maxBytes: 2 * LineBytes);
        // A folder with something in it stands at the old file's path, so the current file cannot
        // be moved there.
        Directory.CreateDirectory(Path.Combine(folder.OldFile, "in the way"));
        for (var i = 0; i < 5; i++)
        {
            folder.Helper.LogOnline("e" + i);
        }

        Assert.True(folder.EventLog.IsOff);
        Assert.Single(folder.Warnings);
        // The limit holds e0 and e1. The rotation for e2 fails and turns the log off, so e2 to e4
        // are dropped and the first two lines stay whole.
        Assert.Equal([AnalyticsFolder.Line("e0"), AnalyticsFolder.Line("e1")], folder.Lines());
    }

    [ReadOnlyFolderFact]
    [UnsupportedOSPlatform("windows")]
    public void AReadOnlyFolderTurnsTheLogOffWithOneWarning()
    {
        using var folder = new AnalyticsFolder();
        // Read and execute still allow listing the folder, which Entries() needs below, but not
        // creating a file in it.
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            folder.Helper.LogOpenScene("Home");
            folder.Helper.LogOpenScene("Home");

            Assert.True(folder.EventLog.IsOff);
            Assert.Single(folder.Warnings);
            Assert.Empty(folder.Entries());
        }
        finally
        {
            // Runs before the using disposes the folder, so write permission is back by then.
            File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}

/// <summary>A test that needs a folder the test itself cannot write to; skipped where permissions do not stop it (as root, or on Windows).</summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    /// <summary>
    /// Probed once on first use, with the answer shared by every use of the attribute in the test
    /// run.
    /// </summary>
    private static readonly Lazy<string?> Reason = new(Probe);

    /// <summary>
    /// xUnit runs a test whose Skip is null, so a null reason means the permissions do hold.
    /// </summary>
    public ReadOnlyFolderFactAttribute() => Skip = Reason.Value;

    /// <summary>
    /// Finds out by trying: it makes a folder read-only and writes into it. A refused write gives
    /// null, a successful one the reason to skip.
    /// </summary>
    private static string? Probe()
    {
        // Comes first because setting Unix file modes is not supported on Windows and would throw.
        if (OperatingSystem.IsWindows())
        {
            return "folder permissions are not Unix modes on Windows";
        }

        var probe = WritableFolder.CreateTemporary();
        try
        {
            File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            File.WriteAllText(Path.Combine(probe, "x"), "x");
            return "this user can write into a read-only folder (running as root)";
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            // Write permission must return before the delete, since a file written by the probe
            // can otherwise not be removed by an ordinary user.
            File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(probe, recursive: true);
        }
    }
}
