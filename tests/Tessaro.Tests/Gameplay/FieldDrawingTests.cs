/*
 * Plays scripted runs through RunDriver and checks what reached the screen, without comparing
 * pixels. Facts turns the renderer's last frame into one line of text, telling the parts of the
 * field by their shape and their FieldLook colour. The tests collect such lines at chosen moments
 * and compare them as a whole, so a change to a colour, to the draw order or to the timing can
 * show up here.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Gameplay;

/// <summary>What a frame of the run draws, read from the recorded draw list at moments of one run.</summary>
public sealed class FieldDrawingTests
{
    private static string Facts(RunDriver d)
    {
        var items = d.Host.Renderer.LastFrame;
        // Compares the colour with its alpha set to 1, then asks for more than half opacity, so a
        // part that has nearly faded out does not count.
        bool Has(Color4 c) => items.Any(i => i.Color with { A = 1f } == c && i.Color.A > 0.5f);
        var texts = items.Where(i => i.Shape == DrawShape.Text && i.Color.A > 0.05f).Select(i => i.Text).ToList();
        // Joins the text items of the score's colour in draw order, so a score drawn digit by
        // digit still reads as one number.
        var score = string.Concat(items.Where(i => i.Shape == DrawShape.Text && i.Color with { A = 1f } == FieldLook.Score).Select(i => i.Text));
        // Alpha counts here: a dark tile that is fading is left out.
        var dark = items.Count(i => i.Shape == DrawShape.RoundedRect && i.Color == FieldLook.Tile);
        var parts = new List<string> { $"score {score}", $"dark tiles {dark}" };
        if (texts.Contains("START"))
        {
            parts.Add("start caption");
        }

        if (texts.Contains("+"))
        {
            // The number is the text item drawn right after the plus sign: "+" and then "4" give
            // "label +4". Drawing anything between them would break this.
            parts.Add("label +" + texts[texts.IndexOf("+") + 1]);
        }

        foreach (var (name, colour) in new[] { ("held part", FieldLook.LongHeld), ("wrong marker", FieldLook.Wrong), ("missed tile", FieldLook.Missed) })
        {
            if (Has(colour))
            {
                parts.Add(name);
            }
        }

        return string.Join(", ", parts);
    }

    [Fact]
    public void TheRunDrawsItsTilesScoreHeldPartsLabelsAndMarkers()
    {
        using var d = new RunDriver(RunDriver.TwoTrack());
        var seen = new List<string>();
        d.WaitStartable();
        d.Host.Step();
        seen.Add("waiting: " + Facts(d));
        d.Start(InputKind.Touch);
        d.Play(InputKind.Touch, 5);
        d.WaitUntilLowestNear();
        var lane = d.Lowest!.indexColumn;
        d.Press(InputKind.Touch, lane);
        d.Host.RunFor(0.5);
        seen.Add("holding: " + Facts(d));
        // Waits for the hold to be completed; the step after it draws a frame that shows the
        // result.
        d.Host.RunUntil(() => d.Field.listNoteActive.OfType<NoteMulti>().Any(m => m.IsMoveCompleted()), 5);
        d.Host.Step();
        seen.Add("held to the end: " + Facts(d));
        d.Release(InputKind.Touch, lane);
        d.WaitUntilLowestNear(400f);
        d.PressWrong(InputKind.Touch);
        // The score must stay at 9 and the finished hold's label must still be visible beside the
        // marker.
        seen.Add("wrong press: " + Facts(d));

        Assert.Equal(
            [
                "waiting: score 0, dark tiles 3, start caption",
                "holding: score 6, dark tiles 2, held part",
                "held to the end: score 9, dark tiles 1, label +4",
                "wrong press: score 9, dark tiles 1, label +4, wrong marker",
            ],
            seen);
    }

    [Fact]
    public void AMissedTileBlinksInItsWarningColour()
    {
        using var d = new RunDriver(RunDriver.TwoTrack());
        d.Start(InputKind.Touch);
        // Nothing is pressed after the start, so the run ends by a missed tile.
        Assert.True(d.Host.RunUntil(() => d.Scene.State == TessaroGamePlay.GameState.GameOver, 10));
        var frames = new List<bool>();
        for (var i = 0; i < 16; i++)
        {
            d.Host.RunFor(0.1);
            // Sample i is taken (i + 1) x 0.1 s after the end, which puts the four marks at 0.8,
            // 1.0, 1.2 and 1.4 s.
            frames.Add(Facts(d).Contains("missed tile", StringComparison.Ordinal));
        }

        // 0.8 s in, the blink starts: shown and hidden by turns for 0.8 s, then the tile is back in its own colour.
        Assert.Equal("_______#_#_#_#__", string.Concat(frames.Select(f => f ? '#' : '_')));
    }
}
