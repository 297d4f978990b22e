/*
 * Checks practice from two sides. The first test goes through the popup's controls into a run on
 * the real game screen and compares lives, high score, analytics and best run before and after a
 * miss. The second drives a PracticeSetup alone, without a rig, and writes down its speed and bars
 * after each step.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.MainGame;

/// <summary>The practice popup and a practice run on the game screen: nothing at stake, a game over starts the section again.</summary>
public sealed class PracticeScreenTests
{
    [Fact]
    public void ThePopupChoosesSpeedAndSectionAndThePracticeTakesNoLifeRecordsNothingAndRestartsAfterAMiss()
    {
        using var rig = new MainGameRig(lives: 2);
        Assert.True(rig.Stack.Popup(PracticePopupScene.SCENE, MainGameRig.Song("built")));
        Assert.True(rig.Driver.WaitForTop(PracticePopupScene.SCENE));
        var setup = rig.Stack.RootOf(PracticePopupScene.SCENE)!.GetComponent<PracticePopupScene>()!.Setup;
        foreach (var control in new[] { "SpeedDown", "SpeedDown", "SpeedDown", "FromUp", "ToUp", "ToDown", "ToDown", "ToDown", "ToDown", "ToDown" })
        {
            Assert.Equal(PressOutcome.Pressed, rig.Driver.Press(control));
        }

        Assert.Equal(("50 %", 2, 3), (setup.PercentText, setup.FromBar, setup.ToBar));
        Assert.Contains("Built Song", rig.Drawn());
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Start"));
        Assert.True(rig.WaitUntilPlaying());
        Assert.True(rig.Game.IsPracticing);
        // Bars count from 1, the section's positions from 0 with four to a bar: bar 2 begins at 4
        // and bar 3 ends at 11.
        Assert.Equal(new PracticeSection(0.5f, 4, 11), rig.Run.Gameplay.Practice);

        // A copy, because the rig's list goes on growing and would otherwise be compared with
        // itself.
        var events = rig.Events.Lines.ToList();
        var best = HighScoreManager.Instance.GetHighScore("built", ScoreType.Score);
        rig.TapStart();
        rig.Hit(2);
        Assert.True(rig.Host.RunUntil(() => rig.Run.State == TessaroGamePlay.GameState.GameOver, 30), "no miss came");
        // The run is back at its start tap without a scene in between, which the empty Handed list
        // below confirms for the continue popup.
        Assert.True(rig.Host.RunUntil(() => rig.Run.State == TessaroGamePlay.GameState.Initialized, 5), "the section did not start again");
        Assert.Equal("MainGame", rig.Stack.TopName);
        Assert.Equal(2, MainGameRig.Profile.CurrentLife);
        Assert.Equal(best, HighScoreManager.Instance.GetHighScore("built", ScoreType.Score));
        Assert.Equal(events, rig.Events.Lines);
        Assert.False(rig.BestRuns.Has("built"));
        Assert.Empty(rig.Handed);

        // Leaving asks without speaking of a life, since none was taken.
        Assert.True(rig.Driver.Back());
        Assert.True(rig.Driver.WaitForTop("MessageBoxPopup"));
        Assert.Contains(GameManager.Instance.LocalizationTable.Get(LeaveRunDialog.KEY_TITLE_PRACTICE), rig.Drawn());
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press(GameManager.Instance.LocalizationTable.Get(LeaveRunDialog.KEY_STAY)));
        Assert.True(rig.Driver.WaitForTop("MainGame"));

        // The next real run plays the whole song again, and costs its life.
        MainGameStart.Play(MainGameRig.Navigation, MainGameRig.Song("built"));
        Assert.True(rig.Driver.StepUntil(() => rig.Run.Gameplay.Practice is null && MainGameRig.Profile.CurrentLife == 1));
    }

    [Fact]
    public void TheLastBarStepsThroughLengthsFromTheFirstUpToTheSongsEnd()
    {
        var setup = new PracticeSetup(SceneManager.Instance, () => { });
        setup.SetData(new SongDataModel { name = "s" });
        var seen = new List<string>();
        // A last bar of 0 stands for the song's end, so the first ToLater has nowhere to go.
        // ToEarlier halves the length down to one bar, while FromLater moves the whole section and
        // keeps its length, as from 1-16 to 2-17. Speed stops at 100 %.
        foreach (var step in new Action[] { setup.ToLater, setup.ToEarlier, setup.ToEarlier, setup.FromLater, setup.FromLater, setup.ToEarlier, setup.ToEarlier, setup.ToEarlier, setup.ToEarlier, setup.ToEarlier, setup.ToLater, setup.Faster, setup.Faster, setup.Faster, setup.Faster, setup.Slower })
        {
            step();
            seen.Add($"{setup.PercentText} {setup.FromBar}-{setup.ToBar}");
        }

        Assert.Equal(
            ["70 % 1-0", "70 % 1-32", "70 % 1-16", "70 % 2-17", "70 % 3-18", "70 % 3-10", "70 % 3-6", "70 % 3-4", "70 % 3-3", "70 % 3-3", "70 % 3-4", "80 % 3-4", "90 % 3-4", "100 % 3-4", "100 % 3-4", "90 % 3-4"],
            seen);
        // Bars 3 to 4 become the positions 8 to 15: two bars of four come before them, and the
        // fourth bar ends at 4 * 4 - 1.
        Assert.Equal(new PracticeSection(0.9f, 8, 15), setup.Section());
    }
}
