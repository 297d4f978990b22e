/*
 * Sends the whole runtime to the background and back with SetPaused while a song is up, and checks
 * that the run neither moves on nor gets a dialog it does not need. The constructor loads the
 * built-in song to its waiting state; the tests then cover the three moments that differ: under
 * way, not yet started, and already lost. A run under way is paused behind the leave dialog and
 * goes on only after the answer and a touch.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.MainGame;

/// <summary>The game going to the background (the window losing the focus, or minimised) with the game screen up.</summary>
public sealed class MainGameFocusTests : IDisposable
{
    private readonly MainGameRig rig = new(config: """{"maxContinuePerGame":3,"startingPriceToContinue":2}""");

    public MainGameFocusTests()
    {
        rig.Play("built");
        Assert.True(rig.WaitUntilPlaying());
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The flag picks which kind of run is interrupted, one played by hand or one in listen mode.
    /// Both must come back in the mode they were in.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARunUnderWayStopsBehindTheLeaveDialogAndNeverGoesOnByItselfWhenTheGameComesBack(bool listening)
    {
        if (listening)
        {
            rig.Host.Step();
            Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Listen"));
            Assert.True(rig.Host.RunUntil(() => rig.Run.Gameplay.numTileConsumed >= 2, 10));
        }
        else
        {
            rig.TapStart();
            rig.Hit(2);
        }

        // Kept from before the interruption, since the final touch has to restore exactly this
        // state, be it played by hand or listened to.
        var running = rig.Run.State;
        var score = Counter.GetQuantity(Counter.KeyScore);
        rig.Host.Runtime.SetPaused(true);
        // One step after the pause is enough for the dialog to be up and the run to be Paused.
        rig.Host.Step();
        Assert.Equal(["MainGame", "MessageBoxPopup"], rig.Stack.Names);
        Assert.Equal(TessaroGamePlay.GameState.Paused, rig.Run.State);

        // Back in the foreground the run still stands under the dialog, however long the player waits.
        var camera = rig.Field.noteCamera.SceneObject.LocalPosition;
        rig.Host.RunFor(1);
        rig.Host.Runtime.SetPaused(false);
        rig.Host.RunFor(5);
        Assert.Equal(["MainGame", "MessageBoxPopup"], rig.Stack.Names);
        Assert.Equal(camera, rig.Field.noteCamera.SceneObject.LocalPosition);
        Assert.Equal(score, Counter.GetQuantity(Counter.KeyScore));
        Assert.NotEqual(running, rig.Run.State);

        // Staying: the run waits for a touch, and only then goes on from where it stood.
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Keep playing"));
        Assert.True(rig.Driver.WaitUntilSettled());
        // Closing the dialog is not enough to resume: two more seconds pass and the run still
        // stands in Continue at the same camera position.
        rig.Host.RunFor(2);
        Assert.Equal((TessaroGamePlay.GameState.Continue, camera), (rig.Run.State, rig.Field.noteCamera.SceneObject.LocalPosition));
        rig.TouchField();
        Assert.Equal(running, rig.Run.State);
    }

    /// <summary>
    /// Nothing can be lost before the start, so there is nothing to ask about. The touch that
    /// follows works as the start tap, and a hit then brings the run to Playing.
    /// </summary>
    [Fact]
    public void BeforeTheStartTapNoDialogOpensAndTheRunStillWaitsForItsStart()
    {
        rig.Host.Runtime.SetPaused(true);
        rig.Host.Step();
        rig.Host.Runtime.SetPaused(false);
        rig.Host.RunFor(1);
        Assert.Equal(["MainGame"], rig.Stack.Names);
        Assert.NotEqual(TessaroGamePlay.GameState.Playing, rig.Run.State);
        rig.TouchField();
        rig.Hit(1);
        Assert.Equal(TessaroGamePlay.GameState.Playing, rig.Run.State);
    }

    /// <summary>
    /// The lost run already has the continue popup over it. Going away and coming back must neither
    /// put the leave dialog on top nor move the run out of GameOver.
    /// </summary>
    [Fact]
    public void AnEndedRunStaysEndedUnderTheContinuePopupWhenTheGameComesBack()
    {
        rig.TapStart();
        rig.MissAndWait();
        Assert.Equal(["MainGame", "ContinuePopup"], rig.Stack.Names);
        rig.Host.Runtime.SetPaused(true);
        rig.Host.Step();
        rig.Host.Runtime.SetPaused(false);
        rig.Host.RunFor(1);
        Assert.Equal(["MainGame", "ContinuePopup"], rig.Stack.Names);
        Assert.Equal(TessaroGamePlay.GameState.GameOver, rig.Run.State);
    }
}
