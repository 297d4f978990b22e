using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.Result;

/// <summary>Where the result screen's buttons lead, and what they report on the way.</summary>
public sealed class ResultNavigationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own rig and
    /// Dispose ends it.
    /// </summary>
    private readonly ResultRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void ReplayOpensTheGameAgainOnTheSameSong()
    {
        rig.Finish("free-b", 40, 1);
        // Kept so that the later check can compare the object itself: replay must reuse the level,
        // not build an equal one.
        var level = ResultRig.Content.SessionData.currentLevel;
        rig.RunTo(3.1);
        // Drops the "Level Finished" line that the run itself has logged.
        rig.Events.Clear();

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Play again"));
        // The second press still reports Pressed because the button is there, but the event list
        // below allows one click and one PlaySongAction.
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Play again"));
        Assert.True(rig.Driver.WaitForTop("MainGame"));
        Assert.Equal(("MainGame", (object?)ResultSceneController.REPLAY_DATA), rig.Handed[^1]);
        Assert.Equal(Scenes.MainGame, ResultRig.Navigation.CurrentScene);
        Assert.Same(level, ResultRig.Content.SessionData.currentLevel);
        Assert.Equal(["Click: item=Try replay song in RESULT", "bus PlaySongAction"], rig.Events);
    }

    [Fact]
    public void ReplayWithoutALifeSuggestsRechargingAndStays()
    {
        ResultRig.Profile.CurrentLife = 0;
        rig.Finish("free-b", 40, 1);
        rig.RunTo(3.1);
        rig.Events.Clear();

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Play again"));
        rig.Host.RunFor(1);
        Assert.Equal("ResultUI", rig.Stack.TopName);
        // Handed already holds the home screen from the rig's start, so the check looks for the
        // game scene instead of an empty list.
        Assert.DoesNotContain(rig.Handed, h => h.Scene == "MainGame");
        Assert.Equal(["Click: item=Try replay song in RESULT", "suggest recharging lives"], rig.Events);

        // A life back (the countdown, a purchase) lets the same button play.
        ResultRig.Profile.CurrentLife = 1;
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Play again"));
        Assert.True(rig.Driver.WaitForTop("MainGame"));
    }

    [Fact]
    public void TheSongListButtonGoesBackToTheSongList()
    {
        rig.Finish("free-b", 40, 1);
        rig.RunTo(3.1);
        rig.Events.Clear();

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Songs"));
        Assert.True(rig.Driver.WaitForTop("SongList"));
        Assert.Equal(("SongList", (object?)null), rig.Handed[^1]);
        Assert.Equal(Scenes.SongList, ResultRig.Navigation.CurrentScene);
        // Unlike replay and the video reward, this button logs no click.
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void TheButtonsAreNotThereToPressBeforeTheyComeIn()
    {
        rig.Finish("free-b", 40, 1);
        rig.RunTo(2.9);
        Assert.Equal(PressOutcome.NotFound, rig.Driver.Press("Play again"));
        Assert.Equal(PressOutcome.NotFound, rig.Driver.Press("Songs"));
        rig.RunTo(3.1);
        // At 3.1 seconds the two navigation buttons are in, while the video reward is still almost
        // two seconds away.
        Assert.Equal(PressOutcome.NotFound, rig.Driver.Press("Free diamonds"));
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Songs"));
    }

    [Fact]
    public void TheVideoRewardSaysSoWhenNoVideoIsThere()
    {
        rig.Finish("free-b", 40, 1);
        rig.RunTo(5.1);
        rig.Events.Clear();

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Free diamonds"));
        Assert.True(rig.Driver.WaitForTop("MessageBoxPopup"));
        var shown = rig.Drawn();
        Assert.Contains("No video is available right now. Please try again later.", shown);
        Assert.Equal(["Click: item=Video reward in RESULT"], rig.Events);

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("OK"));
        // Lets the message box finish closing before the top of the stack is read.
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.Equal("ResultUI", rig.Stack.TopName);
        Assert.Contains("Play again", rig.Drawn());
    }
}
