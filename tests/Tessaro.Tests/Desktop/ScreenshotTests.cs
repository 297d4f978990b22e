/*
 * Starts the game as a child process with scripted arguments and judges it from outside, by exit
 * code, log text, saved files and screenshot pixels. The window tests bound each run with
 * --frames, so the process ends by itself and its closing save can be checked. The tests of
 * refused arguments and of help expect it to end without leaving data files. A folder made for
 * each test holds the screenshots and, where a test points the game there, its data.
 */
using Ovra.Tessaro;
using Xunit;

namespace Tessaro.Tests.Desktop;

/// <summary>The window drawn offscreen: a press shorter than a frame plays, closing goes through the background, bad arguments stop early.</summary>
public sealed class ScreenshotTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessaro-shots-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each test case, so both rows of a theory start with an empty
    /// folder of their own.
    /// </summary>
    public ScreenshotTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowTheory]
    [InlineData("--click")] // the mouse
    [InlineData("--tap")] // a finger of a touch screen
    public async Task APressReleasedWithinOneFrameStartsTheRun(string press)
    {
        // The catalogue's first free song, named on the command line, opens on the game screen; its start tile can be
        // pressed half a second after the song is ready.
        var song = Ovra.Tessaro.Desktop.SongSource.DefaultStoreID(Ovra.Utils.FolderResources.NextToBinaries())!;
        var idle = Path.Combine(folder, "idle.png");
        var pressed = Path.Combine(folder, "pressed.png");
        // A first run without any press shows where the start tile is drawn, so the test holds no
        // fixed coordinates for it.
        var before = await DesktopProcess.RunAsync("--play", song, "--frames", "100", "--screenshot", idle);
        Assert.True(before.ExitCode == 0, before.Log);
        Assert.Contains("[info] Playing ", before.Log, StringComparison.Ordinal);
        // Below the HUD, whose Listen control is the same teal as the start tile.
        var start = DesktopProcess.Load(idle).Centre(DesktopProcess.IsStartTile, top: 120);
        Assert.True(start is not null, "the start tile waits");

        // The press comes at frame 90, at the centre found in the idle picture, and the 30 frames
        // left let the run start before the picture is taken.
        var after = await DesktopProcess.RunAsync("--play", song, "--frames", "120", press, "90:" + start.Value.X + "," + start.Value.Y, "--screenshot", pressed);

        Assert.True(after.ExitCode == 0, after.Log);
        // Centre gives null when no pixel matches, which here means the start tile has gone and
        // the run is on.
        Assert.Null(DesktopProcess.Load(pressed).Centre(DesktopProcess.IsStartTile, top: 120));
    }

    [WindowFact]
    public async Task ClosingTheWindowPutsTheGameInTheBackgroundWhereItWritesWhatItKeeps()
    {
        var run = await DesktopProcess.RunAsync("--frames", "5");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Window closing: the game goes to the background", run.Log, StringComparison.Ordinal);
        Assert.Contains("draw per frame", run.Log, StringComparison.Ordinal);

        // The game loads the profile and the game state; going to the background writes them back, and the preferences.
        Assert.Equal(["analytics.jsonl", "player", "preferences.json", "state"], run.DataFiles.Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("[info] The window opens the home screen", run.Log, StringComparison.Ordinal);
    }

    [WindowFact]
    public async Task TheTemporaryFilesOfKilledSavesGoAtTheStart()
    {
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        var stale = Path.Combine(data, "player.tmp-99999999-0a1b2c3d");
        // The size is checked through the log: one stale file of 10,000 bytes must be reported as
        // 1 file and (10,000 bytes).
        File.WriteAllBytes(stale, new byte[10_000]);

        var run = await DesktopProcess.RunAsync([("TESSARO_DATA_DIR", data)], "--frames", "5");

        Assert.True(run.ExitCode == 0, run.Log);
        Assert.False(File.Exists(stale));
        Assert.Contains("[info] Removed 1 temporary file of saves that did not finish (10,000 bytes)", run.Log, StringComparison.Ordinal);
        // The exact list also fails if the run leaves a temporary file of its own behind.
        Assert.Equal(["analytics.jsonl", "player", "preferences.json", "state"], Directory.GetFiles(data).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [WindowFact]
    public async Task AnUnwritableDataFolderIsLoggedAndTheGameStillPlays()
    {
        // A regular file stands where the parent folder should be, so creating the data folder
        // fails whatever rights the test runs with.
        var file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "not a folder");

        var run = await DesktopProcess.RunAsync([("TESSARO_DATA_DIR", Path.Combine(file, "data"))], "--frames", "30");

        Assert.True(run.ExitCode == 0, run.Log);
        Assert.Contains("cannot be made", run.Log, StringComparison.Ordinal);
        Assert.Contains("Window closed after 30 frames", run.Log, StringComparison.Ordinal);
    }

    /// <summary>
    /// A plain theory rather than a window theory: these runs must end before a window opens, so
    /// they need no display.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--size", "20x20")]
    [InlineData("--bogus", "1")]
    [InlineData("--play", "x.mid", "--listen", "--autoplay")]
    [InlineData("--key", "5:NotAKey")]
    [InlineData("--screenshot", "")] // crashed at the last frame, before the closing save
    [InlineData("--screenshot", "/")]
    [InlineData("--screenshot", "/no-such-folder/shot.png")]
    [InlineData("--screenshot", "/sys/shot.png")] // a folder no one may write in
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--play", "")]
    [InlineData("--replay", "")]
    [InlineData("--replay", "song.mid")]
    [InlineData("--replay", "free", "--autoplay")]
    [InlineData("--max-song-bytes", "0")]
    [InlineData("--max-song-bytes", "64MB")]
    public async Task BadArgumentsExitWithUsageBeforeAnyWindow(params string[] args)
    {
        var run = await DesktopProcess.RunAsync(args);

        // Exit code 2 tells a refused command line from a normal close, which gives 0; the empty
        // file list shows that nothing was saved on the way out.
        Assert.True(run.ExitCode == 2, run.Log);
        Assert.Contains("usage:", run.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("[info] Window", run.Log, StringComparison.Ordinal);
        Assert.Empty(run.DataFiles);
    }

    [Fact]
    public async Task HelpIsTheProgramsOutputAndNamesEverySceneAndEverySongOfTheCatalogue()
    {
        var run = await DesktopProcess.RunAsync("--help");

        Assert.True(run.ExitCode == 0, run.Log);
        Assert.Contains("usage:", run.Log, StringComparison.Ordinal);
        Assert.Contains("--scene", run.Log, StringComparison.Ordinal);
        Assert.Contains("scenes (--scene NAME): ", run.Log, StringComparison.Ordinal);
        // The names come from the game's own list, so a scene added there must also appear in the
        // help.
        Assert.All(GameScenes.Names, name => Assert.Contains(name, run.Log, StringComparison.Ordinal));
        Assert.Contains("  fur-elise  F\u00fcr Elise", run.Log, StringComparison.Ordinal);
        Assert.Contains("  ode-to-joy  ", run.Log, StringComparison.Ordinal);
        Assert.Empty(run.DataFiles);
    }
}
