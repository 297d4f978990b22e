/*
 * Checks the standard theme's colours and sizes, and how a clip in the game's coordinates turns
 * into a window scissor. The colour tests compute contrast ratios from the theme's own values,
 * blending the translucent shield over paper first, so a changed colour is judged by the ratio it
 * gives. The scissor test calls the renderer's conversion directly and draws nothing.
 */
using Ovra.Tessaro;
using Ovra.Tessaro.Desktop;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Platform.Ui;

public class UiThemeTests
{
    [Fact]
    public void EveryTextColourReadsAgainstWhatLiesUnderIt()
    {
        var t = UiTheme.Standard;

        // (text, under it, the least contrast): 4.5 for body text, 3 for large numbers.
        var pairs = new (string Name, Color4 Text, Color4 Under, float Least)[]
        {
            ("ink on paper", t.Ink, t.Paper, 4.5f),
            ("ink on a card", t.Ink, t.Card, 4.5f),
            ("ink on a pressed card", t.Ink, t.CardPressed, 4.5f),
            ("muted on paper", t.InkMuted, t.Paper, 4.5f),
            ("muted on a card", t.InkMuted, t.Card, 4.5f),
            ("light on the accent", t.OnAccent, t.Accent, 4.5f),
            ("light on the pressed accent", t.OnAccent, t.AccentPressed, 4.5f),
            ("loss on paper", t.Loss, t.Paper, 4.5f),
            ("large light text on the shield over paper (body text goes on a card)", t.Card, Blend(t.Shield, t.Paper), 3f),
            ("score numbers on paper", t.Score, t.Paper, 3f),
        };
        foreach (var (name, text, under, least) in pairs)
        {
            var ratio = ColorContrast.Ratio(text, under);
            Assert.True(ratio >= least, $"{name}: {ratio:0.00} under {least}");
        }

        // Black on white is the highest ratio there is, 21 to 1, so this checks the measure that
        // the pairs rely on.
        Assert.Equal(21f, ColorContrast.Ratio(Color4.Black, Color4.White), 2);
    }

    [Fact]
    public void ThePaletteGrowsFromTheRunsAndSizesKeepToTheGrid()
    {
        var t = UiTheme.Standard;
        Assert.Equal(FieldLook.Paper, t.Paper);
        Assert.Equal(FieldLook.Ink, t.Ink);
        Assert.Equal(FieldLook.StartTile, t.Accent);
        Assert.Equal(FieldLook.Score, t.Score);
        Assert.Equal(FieldLook.Gold, t.Gold);
        Assert.Equal(FieldLook.Missed, t.Loss);
        Assert.Equal([32f, 24f, 18f, 14f], new[] { UiTextStyle.Title, UiTextStyle.Heading, UiTextStyle.Body, UiTextStyle.Caption }.Select(t.SizeOf));
        Assert.All(new[] { t.SpaceSmall, t.SpaceMedium, t.SpaceLarge, t.TouchTarget }, s => Assert.Equal(0f, s % 8f));
        Assert.Equal(12f, t.Corner);
    }

    /// <summary>(clip, scissor in the window): a clip is moved into the game's column and held inside it.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, false, 100, 0, 540, 960)]
    [InlineData(10.2f, 20.7f, 100.5f, 50f, true, 110, 20, 101, 51)]
    [InlineData(-50f, 900f, 2000f, 500f, true, 100, 900, 540, 60)]
    [InlineData(600f, 10f, 20f, 20f, true, 640, 10, 0, 20)]
    public void AClipBecomesAScissorInsideTheGamesArea(float x, float y, float w, float h, bool active, int sx, int sy, int sw, int sh)
    {
        // Edges round outwards. In the second row, 10.2 to 110.7 becomes 10 to 111, 101 wide, and
        // the column's 100 is then added to the left edge. A clip wholly to the right is held at
        // the column's edge, 640, with no width; an inactive clip gives the whole area.
        var scissor = SpriteBatchRenderer.Scissor(new GameArea(100, 540, 960), new ClipRect(x, y, w, h, active));
        Assert.Equal((sx, sy, sw, sh), (scissor.X, scissor.Y, scissor.Width, scissor.Height));
    }

    /// <summary>
    /// Mixes each channel by the top colour's alpha; the lower colour counts as opaque, since its
    /// alpha is not read.
    /// </summary>
    private static Color4 Blend(Color4 top, Color4 under) =>
        new((top.R * top.A) + (under.R * (1f - top.A)), (top.G * top.A) + (under.G * (1f - top.A)), (top.B * top.A) + (under.B * (1f - top.A)));
}
