using Tessaro.Tests.Platform;
using Tessaro.Tests.SongData;
using Xunit;

namespace Tessaro.Tests.Desktop;

/// <summary>--play: one song on the run scene in the window, started by the start key and replayed with R after a game over.</summary>
public sealed class PlaySongTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessaro-play-" + Guid.NewGuid().ToString("N"));

    public PlaySongTests() => Directory.CreateDirectory(folder);

    private static string Song => Path.Combine(AppContext.BaseDirectory, "Fixtures", "midi", "two-track.mid");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowTheory]
    [InlineData(540, 960, false)]
    [InlineData(960, 540, false)]
    [InlineData(400, 1000, false)]
    [InlineData(960, 540, true)] // dragged from the portrait default to landscape while the song waits
    [InlineData(400, 1000, true)]
    public async Task TheSongsFieldWaitsWithItsStartTileOnEveryWindowShape(int width, int height, bool resized)
    {
        var path = Path.Combine(folder, "song.png");
        var size = width + "x" + height;
        var run = await DesktopProcess.RunAsync(
            ["--play", Song, "--frames", "40", "--screenshot", path, .. resized ? ["--resize", "10:" + size] : new[] { "--size", size }]);

        Assert.True(run.ExitCode == 0, run.Log);
        var picture = DesktopProcess.Load(path);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        var fieldWidth = (int)Math.Min(width, height * 0.5625f);
        var left = (width - fieldWidth) / 2;
        Assert.InRange(picture.Share(left + 4, left + fieldWidth - 4, v => v > 225), 0.35, 0.95); // light lanes
        Assert.InRange(picture.Share(left + 4, left + fieldWidth - 4, v => v < 45), 0.05, 0.6); // dark tiles
        Assert.True(picture.ShareOf(left + 4, left + fieldWidth - 4, DesktopProcess.IsStartTile) > 0.01, "the start tile is shown");
        if (left > 8)
        {
            Assert.True(picture.Share(0, left - 4, v => v < 80) > 0.99, "the margins beside the field are dark");
        }
    }

    [WindowFact]
    public async Task TheStartKeyStartsTheRunAndRPlaysAgainAfterTheGameOver()
    {
        // Nobody plays: a started run ends when its first tile leaves the screen; one never started waits.
        var idle = await DesktopProcess.RunAsync("--play", Song, "--frames", "520");
        // The game screen opens a moment after the window and prepares the song; its start tile waits half a second.
        var started = await DesktopProcess.RunAsync("--play", Song, "--key", "90:Space", "--key", "480:R", "--frames", "520");

        Assert.True(idle.ExitCode == 0 && started.ExitCode == 0, idle.Log + started.Log);
        Assert.DoesNotContain("Run over", idle.Log, StringComparison.Ordinal);
        var over = started.Log.IndexOf("[info] Run over: score 0; R plays again", StringComparison.Ordinal);
        Assert.True(over >= 0, started.Log);
        Assert.True(started.Log.IndexOf("[info] Run restarted", StringComparison.Ordinal) > over, started.Log);
    }

    [WindowTheory]
    [InlineData("--autoplay", "null")] // lane keys; the paced null sound device
    [InlineData("--autoplay", "no-such-driver")] // no sound device at all: the game's own null output stands in
    [InlineData("--autoplay-touch", "null")] // fingers of a touch screen, the notes of a row together
    public async Task APlayerPlaysTheSongInTheWindowAndScores(string player, string soundDriver)
    {
        var run = await DesktopProcess.RunAsync([("ALSOFT_DRIVERS", soundDriver)], "--play", Song, player, "--frames", "600");

        Assert.True(run.ExitCode == 0, run.Log);
        Assert.DoesNotContain("Run over", run.Log, StringComparison.Ordinal);
        var status = System.Text.RegularExpressions.Regex.Match(run.Log, @"the run: score (\d+), Playing");
        Assert.True(status.Success, run.Log);
        Assert.True(int.Parse(status.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 5, run.Log);
        Assert.Equal(soundDriver != "null", run.Log.Contains("Audio: no sound device; sounds are recorded, not played", StringComparison.Ordinal));

        // The start tile's press reached the game's analytics, which write in the data folder.
        Assert.Contains(Ovra.Utils.AnalyticsEventLog.FileName, run.DataFiles.Select(Path.GetFileName));
    }

    [WindowFact]
    public async Task AnOrdinaryMidiFileIsImportedAndPlayedWithItsOwnSound()
    {
        var ordinary = Path.Combine(AppContext.BaseDirectory, "Fixtures", "midi", "two-tempos.mid");
        var run = await DesktopProcess.RunAsync("--play", ordinary, "--autoplay", "--frames", "600");

        Assert.True(run.ExitCode == 0, run.Log);
        Assert.Contains("[info] Imported " + ordinary + " (not in the game's two-track form): ", run.Log, StringComparison.Ordinal);
        Assert.Contains("1 tempo change(s) re-timed", run.Log, StringComparison.Ordinal);
        var status = System.Text.RegularExpressions.Regex.Match(run.Log, @"the run: score (\d+), Playing");
        Assert.True(status.Success && int.Parse(status.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 3, run.Log);
    }

    [WindowFact]
    public async Task AListenedSongPlaysItselfWithoutEnding()
    {
        var path = Path.Combine(folder, "listen.png");
        var run = await DesktopProcess.RunAsync("--play", Song, "--listen", "--frames", "240", "--screenshot", path);

        Assert.True(run.ExitCode == 0, run.Log);
        Assert.DoesNotContain("Run over", run.Log, StringComparison.Ordinal);
        // The two left lanes, where the start tile waits; the STOP control in the top right is the same teal.
        Assert.True(DesktopProcess.Load(path).ShareOf(0, 270, DesktopProcess.IsStartTile) < 0.001, "the start tile has been played");
    }

    [InputFileTests.LinuxFact]
    public async Task ASongThatIsNoRegularFileOrOverTheLimitExitsWithOneLineBeforeAnyWindow()
    {
        var fifo = Fifo.Make(folder, "fifo.mid");
        var cases = new (string Path, string[] More, string Reason)[]
        {
            (fifo, [], " is a FIFO, not a regular file"),
            ("/dev/zero", [], " is a device, not a regular file"),
            (Song, ["--max-song-bytes", "100"], " is larger than the limit of 100 bytes"),
        };
        foreach (var (path, more, reason) in cases)
        {
            var run = await DesktopProcess.RunAsync(["--play", path, .. more]);

            Assert.True(run.ExitCode == 2, run.Log);
            Assert.Equal("cannot read the song: " + path + reason, run.Log.Trim());
        }
    }

    public static TheoryData<string, string> UnplayableSongs => new()
    {
        { "missing.mid", "cannot read" },
        { "no-such-store-id", "no built-in song with the store id 'no-such-store-id'" },
        { "random.mid", "is not a readable MIDI file" },
        { "drums.mid", "is not in the game's two-track form and cannot be imported: no notes outside the drum channel" },
    };

    [Theory]
    [MemberData(nameof(UnplayableSongs))]
    public async Task AnUnplayableSongExitsWithOneLineBeforeAnyWindow(string name, string reason)
    {
        File.WriteAllBytes(Path.Combine(folder, "random.mid"), [0x4D, 0x54, 0x68, 0x64, 0x00, 0x00, 0x00, 0x06, 0x42]);
        File.WriteAllBytes(Path.Combine(folder, "drums.mid"), new MidiFileBuilder().Track(t => t.On(0, 36, channel: 9).Off(96, 36, channel: 9)).Build());
        var play = name.EndsWith(".mid", StringComparison.Ordinal) ? Path.Combine(folder, name) : name;

        var run = await DesktopProcess.RunAsync("--play", play);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(reason, run.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("[info] Window", run.Log, StringComparison.Ordinal);
    }

    [WindowFact]
    public async Task ASongWhoseChartMakesNoTilesClosesTheWindowWithOneLineAndNoRun()
    {
        // Its chart has notes, so it is read; every one is too short for a tile, which only making the tiles finds out.
        var path = Path.Combine(folder, "short-notes.mid");
        File.WriteAllBytes(path, new MidiFileBuilder().Track(t => t.On(0, 48).Off(384, 48)).Track(t => t.On(0, 60).Off(20, 60).On(96, 62).Off(116, 62)).Build());

        // No frame limit: the window must close by itself. The start key is pressed as a player would.
        var run = await DesktopProcess.RunAsync("--play", path, "--key", "30:Space", "--key", "60:Space");

        var errors = run.Log.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
        Assert.True(errors is ["[error] Error trying to parse song data: the song has no tiles to play"], run.Log);
        Assert.Contains("[info] short-notes cannot be played: the song has no tiles to play; the window closes", run.Log, StringComparison.Ordinal);
        Assert.Matches(@"the run: score 0, Invalid\n", run.Log);
    }
}
