using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.MainGame;

/// <summary>The whole loop through the game's own scenes, pressed by the captions a player reads.</summary>
public sealed class GameLoopTests
{
    [Fact]
    public void APlayerPicksASongMissesDeclinesTheContinueSeesTheResultAndPlaysAgain()
    {
        using var rig = new MainGameRig(lives: 5, realScenes: true);
        Assert.Equal("SongList", rig.Stack.TopName);

        // The first row is the song with built-in tiles; its Play button starts it for a life.
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Play"));
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "MainGame" && !rig.Stack.IsAnimating));
        Assert.True(rig.WaitUntilPlaying());
        Assert.Equal(4, MainGameRig.Profile.CurrentLife);
        rig.TapStart();
        rig.Hit(2);
        rig.MissAndWait();

        var steps = new List<string> { rig.Stack.TopName! };
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Finish"));
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "ResultUI" && !rig.Stack.IsAnimating));
        steps.Add(rig.Stack.TopName!);
        Assert.Equal(2, rig.Stack.RootOf("ResultUI")!.GetComponent<ResultScene>()!.Result.score);

        // The buttons come in after the score has counted up; then the same song again, for another life.
        Assert.True(rig.Driver.StepUntil(() => rig.Driver.Press("Play again") == PressOutcome.Pressed));
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "MainGame" && !rig.Stack.IsAnimating));
        steps.Add(rig.Stack.TopName!);
        Assert.True(rig.WaitUntilPlaying());
        Assert.Equal(["ContinuePopup", "ResultUI", "MainGame"], steps);
        Assert.Equal(3, MainGameRig.Profile.CurrentLife);
        Assert.Equal(2, HighScoreManager.Instance.GetHighScore("built", ScoreType.Score));
    }
}
