/*
 * Checks the listen and stop buttons, the back key and the title and diamond display of the game
 * screen. The constructor brings the built-in song up to the point where it waits for its start
 * tap, so each test begins from that state on its own rig. Tests then press buttons or the back
 * key through rig.Driver, act on the field with TapStart, TouchField and Hit, and compare the
 * run's state, the screen stack and the last drawn frame. A paused run passes through Continue and
 * needs a touch before it plays again.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.MainGame;

/// <summary>The game screen's own controls over the field, and the pause the back key (the desktop's Escape) brings.</summary>
public sealed class MainGameControlsTests : IDisposable
{
    private readonly MainGameRig rig = new(config: """{"maxContinuePerGame":3,"startingPriceToContinue":2}""");

    public MainGameControlsTests()
    {
        rig.Play("built");
        Assert.True(rig.WaitUntilPlaying());
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// FieldTouches.Seen records the touches that get through to the field. It is cleared before
    /// the first press, so an empty list after each press shows that the button kept the touch to
    /// itself.
    /// </summary>
    [Fact]
    public void ListenAndStopAreControlsWhosePressesNeverReachTheLanes()
    {
        rig.Host.Step();
        Assert.Contains("Listen", rig.Drawn());
        rig.FieldTouches.Seen.Clear();
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Listen"));
        Assert.Equal(TessaroGamePlay.GameState.AutoPlay, rig.Run.State);
        Assert.Empty(rig.FieldTouches.Seen);

        // Listen mode plays the tiles by itself; its stop ends the run on its own, with no wrong press on the field.
        Assert.True(rig.Host.RunUntil(() => rig.Run.Gameplay.numTileConsumed >= 3, 10));
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("STOP"));
        Assert.Empty(rig.FieldTouches.Seen);
        // A NoteDie object is the mark of a wrong press, so its absence shows that pressing STOP
        // did not count as one. The run then goes to the result with nothing in Handed, hence
        // without a continue offer.
        Assert.DoesNotContain(rig.Field.lineRoot.Children, c => c.Name == "NoteDie");
        Assert.True(rig.Driver.WaitForTop("ResultUI"));
        Assert.Empty(rig.Handed);
    }

    /// <summary>
    /// Two hits are made before the pause. Staying and hitting one more tile must give 2 + 1 = 3,
    /// which shows that the score survived; leaving must take both the dialog and the game off the
    /// stack.
    /// </summary>
    [Theory]
    [InlineData("Keep playing", "MainGame")]
    [InlineData("Leave", "SongList")]
    public void TheBackKeyPausesTheRunAndAsksWhetherToLeaveIt(string answer, string then)
    {
        rig.TapStart();
        rig.Hit(2);
        rig.Driver.Back();

        Assert.Equal(["MainGame", "MessageBoxPopup"], rig.Stack.Names);
        Assert.Equal(TessaroGamePlay.GameState.Paused, rig.Run.State);
        var drawn = rig.Drawn();
        Assert.Contains("Leave this run? The life it took is not given back.", drawn);
        Assert.Contains("Keep playing", drawn);

        // Paused means paused: the field stands still under the dialog, and lane keys do not reach it.
        var camera = rig.Field.noteCamera.SceneObject.LocalPosition;
        rig.Host.LaneKeys.Down(0);
        rig.Host.RunFor(1);
        rig.Host.LaneKeys.Up(0);
        Assert.Equal(camera, rig.Field.noteCamera.SceneObject.LocalPosition);
        Assert.Equal(TessaroGamePlay.GameState.Paused, rig.Run.State);

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press(answer));
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.Equal([then], rig.Stack.Names);
        if (then == "MainGame")
        {
            // The run waits for a touch, then goes on from where it stood.
            Assert.True(rig.Host.RunUntil(() => rig.Run.State == TessaroGamePlay.GameState.Continue, 1));
            rig.TouchField();
            rig.Hit(1);
            Assert.Equal((TessaroGamePlay.GameState.Playing, 3), (rig.Run.State, Counter.GetQuantity(Counter.KeyScore)));
        }
    }

    /// <summary>
    /// The first back key opens the dialog and the second closes it, with the same outcome as "Keep
    /// playing": the run reaches Continue and takes touches again.
    /// </summary>
    [Fact]
    public void EscapingTheDialogIsStayingAndTheBackKeyDuringTheGameOverWaitsForItsEnd()
    {
        rig.TapStart();
        rig.Driver.Back();
        Assert.True(rig.Driver.Back());
        Assert.Equal(["MainGame"], rig.Stack.Names);
        Assert.True(rig.Host.RunUntil(() => rig.Run.State == TessaroGamePlay.GameState.Continue, 1));
        Assert.True(rig.Field.canTouch);

        rig.TouchField();
        rig.Hit(1);
        // After one hit the tiles are left alone until the run is lost. A back key in that state
        // must open no dialog, and the continue popup still arrives by itself.
        Assert.True(rig.Host.RunUntil(() => rig.Run.State == TessaroGamePlay.GameState.GameOver, 20));
        rig.Driver.Back();
        Assert.Equal(["MainGame"], rig.Stack.Names);
        Assert.True(rig.Host.RunUntil(() => rig.Stack.TopName == "ContinuePopup", 5));
    }

    [Fact]
    public void TheTitleAndBestScoreSitOnAPlateAndTheDiamondsHeldShowBesideTheirIcon()
    {
        rig.Host.Step();
        var frame = rig.Host.Renderer.LastFrame.ToArray();
        // Finds the plate by shape, by colour with the alpha set aside, and by being wider than
        // half the screen. The index is its place in the drawing order, so a text with a higher
        // index is painted over it.
        var plate = Array.FindIndex(frame, i => i.Shape == DrawShape.RoundedRect && i.Color with { A = 1f } == FieldLook.Paper && i.Width > rig.Host.Services.Screen.Width / 2);
        Assert.True(plate >= 0, "no plate under the title");
        foreach (var text in new[] { "Built Song", "Best 0" })
        {
            var at = Array.FindIndex(frame, i => i.Shape == DrawShape.Text && i.Text == text);
            Assert.True(at > plate, text + " is not drawn over its plate");
            // Y is the middle of an item, so the plate reaches half its height to either side.
            Assert.InRange(frame[at].Y, frame[plate].Y - (frame[plate].Height / 2), frame[plate].Y + (frame[plate].Height / 2));

            // Over paper that a dark tile shows through only faintly, the text keeps its contrast.
            var under = Blend(frame[plate].Color, FieldLook.Tile);
            Assert.True(ColorContrast.Ratio(frame[at].Color, under) >= 4.5f, text + ": " + ColorContrast.Ratio(frame[at].Color, under));
        }

        Assert.Equal(30, rig.Run.Hud.Diamonds.Shown);
        MainGameRig.Profile.CurrentDiamond = 31;
        rig.Host.Step();
        Assert.Equal(31, rig.Run.Hud.Diamonds.Shown);
        var gem = Array.Find(rig.Host.Renderer.LastFrame.ToArray(), i => i.Color == FieldLook.Diamond && i.Rotation == 45f);
        // The count is drawn one digit at a time, so 31 appears as separate "3" and "1" items.
        // They are picked by ink colour and by lying within one icon height of the gem, then
        // sorted by X to read in order.
        var digits = rig.Host.Renderer.LastFrame.ToArray().Where(i => i.Shape == DrawShape.Text && i.Color with { A = 1f } == FieldLook.Ink && i.Text is "3" or "1" && MathF.Abs(i.Y - gem.Y) < gem.Height).ToList();
        Assert.Equal(["3", "1"], digits.OrderBy(d => d.X).Select(d => d.Text));
        Assert.True(digits.Min(d => d.X) > gem.X, "the count is not beside the icon");
    }

    /// <summary>
    /// Lays a see-through colour over an opaque one, channel by channel: a front of 1 with alpha
    /// 0.9 over a back of 0.2 gives 0.9 + 0.02 = 0.92.
    /// </summary>
    private static Color4 Blend(Color4 front, Color4 back) =>
        new((front.R * front.A) + (back.R * (1 - front.A)), (front.G * front.A) + (back.G * (1 - front.A)), (front.B * front.A) + (back.B * (1 - front.A)));
}
