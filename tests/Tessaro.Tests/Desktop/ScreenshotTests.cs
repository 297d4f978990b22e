using Xunit;

namespace Tessaro.Tests.Desktop;

/// <summary>The window drawn offscreen: the field is there, on any window shape, and a click shorter than a frame plays.</summary>
public sealed class ScreenshotTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessaro-shots-" + Guid.NewGuid().ToString("N"));

    public ScreenshotTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowTheory]
    [InlineData(540, 960)] // the default portrait window
    [InlineData(960, 540)] // landscape: a 9:16 column with margins beside it
    [InlineData(400, 1000)] // taller than 9:16: more rows, lanes across the whole width
    public async Task ScreenshotShowsTheFieldOnEveryWindowShape(int width, int height)
    {
        var path = Path.Combine(folder, "shot.png");
        var run = await DesktopProcess.RunAsync("--frames", "30", "--size", width + "x" + height, "--screenshot", path);

        Assert.True(run.ExitCode == 0, run.Log);
        var picture = DesktopProcess.Load(path);
        Assert.Equal((width, height), (picture.Width, picture.Height));

        var fieldWidth = (int)Math.Min(width, height * 0.5625f);
        var left = (width - fieldWidth) / 2;
        Assert.InRange(picture.Share(left + 4, left + fieldWidth - 4, v => v > 225), 0.35, 0.95); // light paper
        Assert.InRange(picture.Share(left + 4, left + fieldWidth - 4, v => v < 40), 0.05, 0.6); // dark tiles
        if (left > 8)
        {
            Assert.True(picture.Share(0, left - 4, v => v < 80) > 0.99, "the margins beside the field are dark");
        }
    }

    [WindowTheory]
    [InlineData("--click")] // the mouse
    [InlineData("--tap")] // a finger of a touch screen
    public async Task APressReleasedWithinOneFrameStartsTheRun(string press)
    {
        // The start tile of the demo field is the second lane of the bottom row.
        var idle = Path.Combine(folder, "idle.png");
        var clicked = Path.Combine(folder, "clicked.png");
        var before = await DesktopProcess.RunAsync("--frames", "20", "--screenshot", idle);
        var after = await DesktopProcess.RunAsync("--frames", "20", press, "5:200,860", "--screenshot", clicked);

        Assert.True(before.ExitCode == 0 && after.ExitCode == 0, before.Log + after.Log);
        Assert.True(IsStartBlue(DesktopProcess.Load(idle).At(160, 900)), "the start tile waits in blue");
        Assert.False(IsStartBlue(DesktopProcess.Load(clicked).At(160, 900)), "the clicked start tile has been played");

        static bool IsStartBlue((byte R, byte G, byte B) c) => c.B > 180 && c.R < 90;
    }

    [WindowTheory]
    [InlineData(false, new[] { "preferences.json" })]
    [InlineData(true, new[] { "player", "preferences.json", "state" })] // a song's run loads the profile and the game state
    public async Task ClosingTheWindowPutsTheGameInTheBackgroundWhereItWritesWhatItKeeps(bool song, string[] written)
    {
        var twoTrack = Path.Combine(AppContext.BaseDirectory, "Fixtures", "midi", "two-track.mid");
        var run = await DesktopProcess.RunAsync(song ? ["--play", twoTrack, "--frames", "5"] : ["--frames", "5"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Window closing: the game goes to the background", run.Log, StringComparison.Ordinal);
        Assert.Contains("draw per frame", run.Log, StringComparison.Ordinal);
        Assert.Equal(written, run.DataFiles.Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--size", "20x20")]
    [InlineData("--bogus", "1")]
    [InlineData("--listen")]
    [InlineData("--play", "x.mid", "--listen", "--autoplay")]
    [InlineData("--key", "5:NotAKey")]
    public async Task BadArgumentsExitWithUsageBeforeAnyWindow(params string[] args)
    {
        var run = await DesktopProcess.RunAsync(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("usage:", run.Log, StringComparison.Ordinal);
    }
}
