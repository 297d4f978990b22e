/*
 * Plays the continue popup over a real run that has ended, and follows each way out of it: paying,
 * finishing, the back key, the countdown running out, or being closed from outside. EndRun brings
 * the popup up, RunTo moves to a moment on the countdown, and the rig records reported clicks and
 * the calls made to the game screen. Tests compare these with the screen stack, the state of the
 * run and the diamonds, so a second finish or an unwanted payment would show.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Tessaro.Tests.Gameplay;
using Xunit;

namespace Tessaro.Tests.Screens.Continue;

/// <summary>The continue popup as a player meets it at a game over: paying, paying short, declining, waiting it out.</summary>
public sealed class ContinueFlowTests
{
    private const string FinishClick = "Click: item=\"Finish Game\"";
    private const string ContinueClick = "Click: item=\"Continue Game\"";

    /// <summary>
    /// Without a game screen no calls are recorded, yet payment, report and the state of the run
    /// must come out the same.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PayingSpendsTheDiamondsSavesThemReportsAndTheRunGoesOnAtTheNextTouch(bool gameScreen)
    {
        using var rig = new ContinueRig(gameScreen: gameScreen);
        ContinueRig.Profile.CurrentDiamond = 5;
        rig.EndRun();
        // The missed tile and the camera position are taken before paying, to show afterwards that
        // the field hasn't moved and that this same tile can be played.
        var missed = rig.Run.Lowest!;
        var camera = rig.Run.Field.noteCamera.SceneObject.LocalPosition;
        Assert.Equal(("x 2", "8"), (rig.Shown("lbPriceToContinue"), rig.Shown("lbCountdown")));
        Assert.False(rig.Run.Field.canTouch);
        Assert.Contains("Continue?", rig.Menu.Drawn());

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Continue"));
        Assert.True(rig.Driver.WaitUntilSettled());
        rig.Menu.Settle();

        Assert.Equal(["MainGame"], rig.Stack.Names);
        // The first continue costs 2, so 5 diamonds become 3, in memory and in the saved file
        // alike. The next one in the same run would cost 4.
        Assert.Equal(3, ContinueRig.Profile.CurrentDiamond);
        Assert.Equal(3, rig.SavedDiamonds());
        Assert.Equal([ContinueClick], rig.Clicks);
        Assert.Equal(gameScreen ? ["continue True"] : [], rig.Calls);
        Assert.Equal(1, rig.Gameplay.numContinue);
        Assert.Equal(4, rig.Gameplay.GetPriceForContinuePlaying());

        // The field waits where it stopped, takes touches again, and a touch on the missed tile plays it and goes on.
        Assert.Equal(TessaroGamePlay.GameState.Continue, rig.Run.Scene.State);
        Assert.True(rig.Run.Field.canTouch);
        Assert.Equal(camera, rig.Run.Field.noteCamera.SceneObject.LocalPosition);
        // Paying only makes the run wait; the press on the missed tile's column is what sets it
        // playing again.
        rig.Run.Press(InputKind.Touch, missed.indexColumn);
        rig.Run.Release(InputKind.Touch, missed.indexColumn);
        Assert.Equal(TessaroGamePlay.GameState.Playing, rig.Run.Scene.State);
        Assert.True(missed.GetFinish());
    }

    [Fact]
    public void TouchesOnTheFieldUnderThePopupAreIgnored()
    {
        using var rig = new ContinueRig();
        rig.EndRun();

        // Even a run already waiting for its touch stays put while the popup is over it.
        rig.Gameplay.ContinueGame(true);
        rig.Host.RunFor(0.6);
        Assert.Equal(TessaroGamePlay.GameState.Continue, rig.Run.Scene.State);
        rig.Host.Touches.Tap(RunDriver.Finger, rig.Run.Centre(rig.Run.Lowest!));
        rig.Host.RunFor(0.1);
        Assert.Equal(TessaroGamePlay.GameState.Continue, rig.Run.Scene.State);
        Assert.Equal(ContinueRig.Popup, rig.Stack.TopName);
    }

    [Fact]
    public void TooFewDiamondsOpenTheDiamondPopupAndStopTheCountdownUntilThePlayerPaysOrFinishes()
    {
        using var rig = new ContinueRig();
        ContinueRig.Profile.CurrentDiamond = 1;
        rig.Menu.Adverts.HasVideo = true;
        rig.EndRun();
        // At 2.5 s two whole seconds have gone, so 8 - 2 = 6 is shown. That number must stand
        // still from here on.
        rig.RunTo(2.5);
        Assert.Equal("6", rig.Shown("lbCountdown"));

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Continue"));
        Assert.True(rig.Driver.WaitForTop("IAP"));
        Assert.Equal(["MainGame", ContinueRig.Popup, "IAP"], rig.Stack.Names);
        Assert.Equal(ContinuePopupState.Waiting, rig.Controller.State);
        // The countdown is stopped and not merely hidden; otherwise the run would finish beneath
        // the diamond popup.
        Assert.False(rig.Controller.Countdown.IsRunning);

        // Long past the countdown's end nothing finishes; the diamonds are untouched and nothing was reported paid.
        rig.Host.RunFor(10);
        Assert.Equal(["MainGame", ContinueRig.Popup, "IAP"], rig.Stack.Names);
        Assert.Equal("6", rig.Shown("lbCountdown"));
        Assert.Equal(1, ContinueRig.Profile.CurrentDiamond);
        Assert.Empty(rig.Clicks);

        // A video earns diamonds; back on the continue popup the countdown still stands and the player can pay.
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("WatchVideo"));
        rig.Menu.Adverts.Watch(5);
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Close"));
        Assert.True(rig.Driver.WaitForTop(ContinueRig.Popup));
        // Ten seconds is longer than the whole countdown, so a countdown restarted by closing the
        // diamond popup would have finished the run by now.
        rig.Host.RunFor(10);
        Assert.Equal(ContinueRig.Popup, rig.Stack.TopName);
        Assert.Equal("6", rig.Shown("lbCountdown"));
        Assert.False(rig.Run.Field.canTouch);

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Continue"));
        Assert.True(rig.Driver.WaitUntilSettled());
        rig.Menu.Settle();
        Assert.Equal(["MainGame"], rig.Stack.Names);
        // 1 diamond, 5 from the video and 2 paid leave 4.
        Assert.Equal(4, ContinueRig.Profile.CurrentDiamond);
        Assert.Equal(4, rig.SavedDiamonds());
        Assert.Equal([ContinueClick], rig.Clicks);
        Assert.Equal(["continue True"], rig.Calls);
        Assert.Equal(TessaroGamePlay.GameState.Continue, rig.Run.Scene.State);
    }

    [Fact]
    public void TheCountdownCountsEightSecondsWithItsRingThenFinishesTheRun()
    {
        using var rig = new ContinueRig();
        rig.EndRun();
        var counted = new List<string>();
        var fills = new List<float>();
        for (var second = 0; second < 8; second++)
        {
            // Sampling at half seconds keeps clear of the moments when the number changes.
            rig.RunTo(second + 0.5);
            counted.Add(rig.Shown("lbCountdown"));
            fills.Add(rig.Scene.countdown.FillAmount);
        }

        Assert.Equal(["8", "7", "6", "5", "4", "3", "2", "1"], counted);
        // The ring fills with the time gone: at 0.5 s it stands at 0.5 / 8 = 0.0625, at 7.5 s at
        // 0.9375. The margin of 0.02 allows for the size of a frame.
        Assert.All(fills.Select((f, i) => (f, i)), p => Assert.InRange(p.f, (p.i + 0.5f) / 8f - 0.02f, (p.i + 0.5f) / 8f + 0.02f));
        // The end is pinned from both sides: still open with no click at 7.95 s, finished by 8.05
        // s.
        rig.RunTo(7.95);
        Assert.Equal(ContinueRig.Popup, rig.Stack.TopName);
        Assert.Empty(rig.Clicks);

        rig.RunTo(8.05);
        Assert.Equal([FinishClick], rig.Clicks);
        Assert.Equal(["finish"], rig.Calls);
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.Equal(["ResultUI"], rig.Stack.Names);
        Assert.Equal(Scenes.ResultUI, rig.Navigation.CurrentScene);
        Assert.Equal((TessaroGamePlay.GameState.GameOver, 0), (rig.Run.Scene.State, rig.Gameplay.numContinue));
        // Letting the time run out costs nothing.
        Assert.Equal(ProfileHelper.NEW_PLAYER_DIAMONDS, ContinueRig.Profile.CurrentDiamond);
    }

    /// <summary>
    /// The button and the back key are two ways to the same end, and the click is reported under
    /// the same name for both.
    /// </summary>
    [Theory]
    [InlineData("Finish", true)]
    [InlineData("Finish", false)]
    [InlineData("back key", true)]
    [InlineData("back key", false)]
    public void FinishingOrTheBackKeyEndsTheRunAndShowsTheResults(string how, bool gameScreen)
    {
        using var rig = new ContinueRig(gameScreen: gameScreen);
        rig.EndRun();
        rig.RunTo(1.5);
        if (how == "back key")
        {
            Assert.True(rig.Driver.Back());
        }
        else
        {
            Assert.Equal(PressOutcome.Pressed, rig.Driver.Press(how));
        }

        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.Equal(["ResultUI"], rig.Stack.Names);
        Assert.Equal([FinishClick], rig.Clicks);
        Assert.Equal(gameScreen ? ["finish"] : [], rig.Calls);
        Assert.Equal(ProfileHelper.NEW_PLAYER_DIAMONDS, ContinueRig.Profile.CurrentDiamond);
        // The popup blocks the field while it is open and must release it on this way out too.
        Assert.True(rig.Run.Field.canTouch);

        // Once finished, the countdown that was running never finishes a second time.
        rig.Host.RunFor(8);
        Assert.Equal([FinishClick], rig.Clicks);
    }

    /// <summary>
    /// Opening another screen removes the popup without a choice by the player. No click is
    /// reported and neither call is made, even after the countdown's time has passed, but the field
    /// gets its touches back.
    /// </summary>
    [Fact]
    public void APopupClosedFromOutsideStopsItsCountdownAndCallsNeitherWay()
    {
        using var rig = new ContinueRig();
        rig.EndRun();
        rig.Menu.Open(Scenes.SongList);
        rig.Host.RunFor(10);
        Assert.Equal(["SongList"], rig.Stack.Names);
        Assert.Empty(rig.Clicks);
        Assert.Empty(rig.Calls);
        Assert.True(rig.Run.Field.canTouch);
    }

    [Fact]
    public void OpenedWithoutARunItOffersOnlyFinishingAndSaysSoOnce()
    {
        using var rig = new ContinueRig();
        // There is no EndRun here, so the popup has no run to price or to go on with.
        rig.Open(null);
        Assert.Single(rig.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Continue popup opened without a run", StringComparison.Ordinal));
        Assert.False(rig.IsShown("Price"));

        // The button still takes the press, but without a run it leads nowhere: the popup stays
        // and no click is reported. Finish is the way on to the results.
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Continue"));
        rig.Host.RunFor(0.5);
        Assert.Equal(ContinueRig.Popup, rig.Stack.TopName);
        Assert.Empty(rig.Clicks);

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Finish"));
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.Equal(["ResultUI"], rig.Stack.Names);
        Assert.Equal([FinishClick], rig.Clicks);
    }
}
