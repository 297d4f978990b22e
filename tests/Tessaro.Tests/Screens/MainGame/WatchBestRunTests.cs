/*
 * Checks the replay file that a finished run leaves behind and the watching of it. PlayToResults
 * plays a run to its results, after which the file lies at the path BestRuns.Store gives for the
 * song. The tests then watch it, try to beat it, or alter its bytes on disk, and compare lives,
 * scores or the file itself with what they were before.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.MainGame;

/// <summary>The best run of a song kept by the result screen and watched on the game screen.</summary>
public sealed class WatchBestRunTests
{
    /// <summary>
    /// With no continue allowed, a miss leads straight to the result screen, which PlayToResults
    /// waits for.
    /// </summary>
    private const string NoContinue = """{"maxContinuePerGame":0}""";

    [Fact]
    public void TheBestRunIsKeptAndWatchingItTakesNoLifeAndRecordsNothing()
    {
        using var rig = new MainGameRig(config: NoContinue);
        PlayToResults(rig, 3);
        var path = rig.BestRuns.Store.PathOf("built");
        Assert.True(File.Exists(path));
        // The file's bytes are compared again after the watch, so even a rewrite with other
        // content would show.
        var kept = File.ReadAllBytes(path);
        var result = rig.Stack.RootOf("ResultUI")!.GetComponent<ResultScene>()!.Result;
        Assert.True(rig.Driver.StepUntil(() => result.ControlsShown));
        Assert.True(result.CanWatchBest);

        var lives = MainGameRig.Profile.CurrentLife;
        var diamonds = MainGameRig.Profile.CurrentDiamond;
        var best = HighScoreManager.Instance.GetHighScore("built", ScoreType.Score);
        // The events and achievements are copied, as the rig's own collections change with the
        // game and would always equal themselves.
        var events = rig.Events.Lines.ToList();
        var achievements = new Dictionary<string, int>(rig.Achievements);
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Watch best run"));
        Assert.True(rig.Driver.StepUntil(() => rig.Game.IsWatching), "the replay did not start");
        rig.Host.Step();
        rig.Host.Step();
        Assert.Contains("Replay", rig.Drawn());

        // The player's own presses do not reach the watched run.
        rig.Host.LaneKeys.Down(0);
        rig.Host.Step();
        rig.Host.LaneKeys.Up(0);
        Assert.True(rig.Host.RunUntil(() => rig.Stack.TopName == "SongList" && !rig.Stack.IsAnimating, 60), "the watch never ended");
        // The counter shows the three recorded hits again, so the watch played them and the key
        // press above added nothing.
        Assert.Equal(3, Counter.GetQuantity(Counter.KeyScore));
        Assert.Equal((lives, diamonds, best), (MainGameRig.Profile.CurrentLife, MainGameRig.Profile.CurrentDiamond, HighScoreManager.Instance.GetHighScore("built", ScoreType.Score)));
        Assert.Equal(events, rig.Events.Lines);
        Assert.Equal(achievements, rig.Achievements);
        Assert.Equal(kept, File.ReadAllBytes(path));
        // The pace of frames must not stay set after the watch, or it would go on into the scenes
        // that follow.
        Assert.Null(rig.Host.Runtime.FramePace);
    }

    /// <summary>
    /// The first run scores 3 and the second 1, so the file must keep the bytes of the first.
    /// </summary>
    [Fact]
    public void ARunThatDoesNotBeatTheBestLeavesTheKeptOneAlone()
    {
        using var rig = new MainGameRig(config: NoContinue);
        PlayToResults(rig, 3);
        var kept = File.ReadAllBytes(rig.BestRuns.Store.PathOf("built"));
        var result = rig.Stack.RootOf("ResultUI")!.GetComponent<ResultScene>()!.Result;
        Assert.True(rig.Driver.StepUntil(() => result.ButtonsShown));
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Play again"));
        Assert.True(rig.WaitUntilPlaying());
        rig.TapStart();
        rig.Hit(1);
        rig.MissAndWait();
        Assert.True(rig.Driver.WaitForTop("ResultUI"));
        Assert.Equal(kept, File.ReadAllBytes(rig.BestRuns.Store.PathOf("built")));
    }

    /// <summary>
    /// Each case spoils the kept file in one way, and the message shown must name that cause.
    /// </summary>
    [Theory]
    [InlineData("changed song", "The song has changed since this replay was made, so it cannot be played.")]
    [InlineData("old version", "This replay was made by another version of the game and cannot be played.")]
    [InlineData("damaged", "This replay file is damaged and cannot be played.")]
    [InlineData("none", "There is no replay of this song yet.")]
    public void AReplayThatCannotBePlayedSaysWhyAndPlaysNothing(string how, string message)
    {
        using var rig = new MainGameRig(config: NoContinue);
        PlayToResults(rig, 2);
        var path = rig.BestRuns.Store.PathOf("built");
        var bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "changed song":
                // XOR with 0xFF flips the whole byte, so it differs from before whatever it held.
                // A change at this place is reported as a changed song, not as damage.
                bytes[10] ^= 0xFF;
                break;
            case "old version":
                bytes[4] = 0;
                break;
            case "damaged":
                // Keeps the first half, so the file begins as it should but ends too soon.
                bytes = bytes[..(bytes.Length / 2)];
                break;
            default:
                File.Delete(path);
                break;
        }

        // Writing the bytes back in the "none" case would bring the deleted file back.
        if (how != "none")
        {
            File.WriteAllBytes(path, bytes);
        }

        var lives = MainGameRig.Profile.CurrentLife;
        MainGameStart.Watch(MainGameRig.Navigation, MainGameRig.Song("built"));
        Assert.True(rig.Driver.WaitForTop("MessageBoxPopup"));
        // A long message is drawn as several lines of text, so they are joined with spaces before
        // the search.
        Assert.Contains(message, string.Join(" ", rig.Drawn()), StringComparison.Ordinal);
        Assert.False(rig.Game.IsWatching);
        Assert.NotEqual(TessaroGamePlay.GameState.Playing, rig.Run.State);
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("OK"));
        // After the message the player is taken to the song list, as there is no run to return to.
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "SongList" && !rig.Stack.IsAnimating));
        Assert.Equal(lives, MainGameRig.Profile.CurrentLife);
    }

    /// <summary>
    /// Plays the built-in song with the given number of hits, which is also its score, and then
    /// misses. The rig must have been built with NoContinue, or the continue popup would open and
    /// the last wait would fail.
    /// </summary>
    private static void PlayToResults(MainGameRig rig, int hits)
    {
        rig.Play("built");
        Assert.True(rig.WaitUntilPlaying());
        rig.TapStart();
        rig.Hit(hits);
        rig.MissAndWait();
        Assert.True(rig.Driver.WaitForTop("ResultUI"));
    }
}
