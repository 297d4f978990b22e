/*
 * Checks where widgets end up and what part of them is drawn. Rects are set in canvas units,
 * resolved by a Step, and read back as Box in units and ScreenBox in pixels; the canvas is 540
 * units wide whatever the window. The tests go from plain anchors to grids, tables, tweens and
 * fills, and compare with boxes worked out by hand. The clip test needs no scene and works on a
 * DrawList alone.
 */
using System.Numerics;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Platform.Ui;

public class UiLayoutTests
{
    /// <summary>(window, canvas height in units, pixels per unit): the width always fits 540 units, height follows the shape.</summary>
    public static TheoryData<int, int, float, float> Windows => new()
    {
        { 540, 960, 960f, 1f },
        { 1080, 1920, 960f, 2f },
        { 540, 1200, 1200f, 1f },
        { 720, 1600, 1200f, 720f / 540f },
        { 360, 640, 960f, 2f / 3f },
        { 405, 900, 1200f, 0.75f },
    };

    /// <summary>
    /// Pixels per unit is the window's width over 540, and the height in units follows: 720×1600
    /// gives 1.333 and 1600 / 1.333 = 1200. A placed rect uses its anchor as its pivot too, so it
    /// starts at anchor × (parent − size) + offset. On a canvas 960 high, Play starts at 1 × (960 −
    /// 64) − 24 = 872.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void RectsFollowTheWindowsShape(int width, int height, float unitsHigh, float ppu)
    {
        using var scene = new UiScene(width, height);
        var topBar = Widgets.Panel(scene.Root, "TopBar");
        // Full width and 96 high; the second argument picks the edge, 0 for the top and 1 for the
        // bottom.
        topBar.Rect.StretchWidth(96f, 0f);
        var back = Widgets.Button(topBar.SceneObject, "Back", "exit_online", look: ButtonLook.Plain);
        back.Rect.Place(new Vector2(0f, 0.5f), new Vector2(48f, 48f), new Vector2(16f, 0f));
        var play = Widgets.Button(scene.Root, "Play", "227");
        play.Rect.Place(new Vector2(0.5f, 1f), new Vector2(240f, 64f), new Vector2(0f, -24f));
        var content = Widgets.Panel(scene.Root, "Content");
        // Insets from the edges, not a size: the width becomes 540 − 16 − 16 = 508, and the height
        // loses 2 × 112 = 224.
        content.Rect.Stretch(16f, 112f, 16f, 112f);
        scene.Step();

        Assert.Equal(new Vector2(540f, unitsHigh), scene.Canvas.Size);
        Assert.Equal(ppu, scene.Canvas.PixelsPerUnit, 4);
        var expected = new (UiWidget Widget, UiBox Units)[]
        {
            (topBar, new UiBox(0f, 0f, 540f, 96f)),
            (back, new UiBox(16f, 24f, 48f, 48f)),
            (play, new UiBox(150f, unitsHigh - 24f - 64f, 240f, 64f)),
            (content, new UiBox(16f, 112f, 508f, unitsHigh - 224f)),
        };
        foreach (var (widget, units) in expected)
        {
            AssertBox(units, widget.Rect.Box);
            AssertBox(units.Scaled(ppu), widget.Rect.ScreenBox);
        }

        // What is drawn is where the rect says: the play button's plate.
        var plate = scene.Frame.First(i => i.Shape == DrawShape.RoundedRect && i.Color == UiTheme.Standard.Accent);
        Assert.Equal(play.Rect.ScreenBox.Center.X, plate.X, 2);
        Assert.Equal(play.Rect.ScreenBox.Center.Y, plate.Y, 2);
    }

    [Fact]
    public void ARectIsResolvedAgainWhenTheWindowChangesShape()
    {
        using var scene = new UiScene();
        var footer = Widgets.Panel(scene.Root, "Footer");
        footer.Rect.StretchWidth(80f, 1f);
        scene.Step();
        AssertBox(new UiBox(0f, 880f, 540f, 80f), footer.Rect.Box);

        // The step alone must notice the new screen. At 1080×2400 there are 2 pixels per unit and
        // 1200 units of height, so the footer moves to 1200 − 80 = 1120.
        scene.Host.Services.Screen = new ScreenSize(1080, 2400);
        scene.Step();
        AssertBox(new UiBox(0f, 1120f, 540f, 80f), footer.Rect.Box);
        AssertBox(new UiBox(0f, 2240f, 1080f, 160f), footer.Rect.ScreenBox);
    }

    [Fact]
    public void GridsAndTablesPlaceTheirActiveChildrenInCells()
    {
        using var scene = new UiScene();
        var gridPanel = Widgets.Node(scene.Root, "Grid");
        gridPanel.Place(new Vector2(0f, 0f), new Vector2(400f, 400f));
        var grid = gridPanel.SceneObject.AddComponent<UiGrid>();
        // Three cells need 3 × 120 + 2 × 8 = 376 units, and a fourth would need 504. Columns start
        // at 10, 138 and 266, and the second row at 20 + 80 + 16 = 116.
        grid.CellSize = new Vector2(120f, 80f);
        grid.Spacing = new Vector2(8f, 16f);
        grid.Padding = new Vector4(10f, 20f, 10f, 20f);
        var cells = Enumerable.Range(0, 5).Select(i => Widgets.Panel(gridPanel.SceneObject, "Cell" + i)).ToList();
        // Hidden before the first layout, so cell 2 moves into the second column and only cell 4
        // is left for the second row.
        cells[1].SceneObject.SetActive(false);

        var tablePanel = Widgets.Node(scene.Root, "Table");
        tablePanel.Place(new Vector2(0f, 0.5f), new Vector2(500f, 300f));
        // A column of 0 takes an equal share of what is left: (500 − 100 − 2 × 10) / 2 = 190 each.
        var table = tablePanel.SceneObject.AddComponent<UiTable>().SetColumns(100f, 0f, 0f);
        table.RowHeight = 40f;
        table.Spacing = new Vector2(10f, 4f);
        var entries = Enumerable.Range(0, 4).Select(i => Widgets.Panel(tablePanel.SceneObject, "Entry" + i)).ToList();
        scene.Step();

        // Three columns fit 380 units of 120 with gaps of 8; the hidden cell takes no place.
        Assert.Equal(3, grid.ColumnsFor(400f));
        AssertBox(new UiBox(10f, 20f, 120f, 80f), cells[0].Rect.Box);
        AssertBox(new UiBox(138f, 20f, 120f, 80f), cells[2].Rect.Box);
        AssertBox(new UiBox(266f, 20f, 120f, 80f), cells[3].Rect.Box);
        AssertBox(new UiBox(10f, 116f, 120f, 80f), cells[4].Rect.Box);
        // The content height counts both rows, the gap between them, and the padding above and
        // below: 216.
        Assert.Equal(20f + 80f + 16f + 80f + 20f, grid.ContentHeight);

        // The table is 300 high and centred on 960, so it starts at 330. Its rows follow every 40
        // + 4 = 44 units.
        var top = 480f - 150f;
        AssertBox(new UiBox(0f, top, 100f, 40f), entries[0].Rect.Box);
        AssertBox(new UiBox(110f, top, 190f, 40f), entries[1].Rect.Box);
        AssertBox(new UiBox(310f, top, 190f, 40f), entries[2].Rect.Box);
        AssertBox(new UiBox(0f, top + 44f, 100f, 40f), entries[3].Rect.Box);
    }

    [Fact]
    public void MovesScalesAndFadesRunOnTheTweensAndCarryTheChildren()
    {
        using var scene = new UiScene();
        var popup = Widgets.Panel(scene.Root, "Popup");
        popup.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 300f));
        var ok = Widgets.Button(popup.SceneObject, "Ok", "pu_exit_btn_yes");
        ok.Rect.Place(new Vector2(0.5f, 1f), new Vector2(200f, 60f), new Vector2(0f, -20f));
        popup.PopIn(0.2f);
        scene.Step();
        Assert.True(popup.Rect.Box.Width < 400f, "it starts smaller");
        // Found by its red channel only, since the fade changes the alpha and the whole colour
        // would not match yet.
        var plateAlpha = scene.Frame.First(i => i.Color.R == UiTheme.Standard.Accent.R && i.Shape == DrawShape.RoundedRect).Color.A;
        Assert.InRange(plateAlpha, 0.01f, 0.5f);

        // Longer than the 0.2 seconds of the pop, so the tween has ended and the boxes are at
        // their full size.
        scene.Host.RunFor(0.25);
        AssertBox(new UiBox(70f, 330f, 400f, 300f), popup.Rect.Box);
        AssertBox(new UiBox(170f, 550f, 200f, 60f), ok.Rect.Box);
        Assert.Equal(1f, scene.Frame.First(i => i.Color.R == UiTheme.Standard.Accent.R && i.Shape == DrawShape.RoundedRect).Color.A, 3);

        // Mid-scale the child shrinks toward the popup's middle with it; mid-move both slide.
        popup.ScaleTo(0.5f, 0f);
        // With a duration of 0, the next step shows the end state. The popup's middle goes from
        // (270, 480) to (270, 380). The button's middle was 100 below it and is now 50 below, at
        // (270, 430), and its size halves to 100×30.
        popup.MoveTo(new Vector2(0f, -100f), 0f);
        scene.Step();
        AssertBox(new UiBox(170f, 305f, 200f, 150f), popup.Rect.Box);
        AssertBox(new UiBox(220f, 415f, 100f, 30f), ok.Rect.Box);
    }

    /// <summary>(direction, the part of a 100×40 box at (10, 20) that a fill of a quarter shows).</summary>
    [Theory]
    [InlineData(FillDirection.LeftToRight, 10f, 20f, 25f, 40f)]
    [InlineData(FillDirection.RightToLeft, 85f, 20f, 25f, 40f)]
    [InlineData(FillDirection.BottomToTop, 10f, 50f, 100f, 10f)]
    [InlineData(FillDirection.TopToBottom, 10f, 20f, 100f, 10f)]
    public void AnImagesFillShowsItsShareFromOneEdge(FillDirection direction, float x, float y, float w, float h)
    {
        using var scene = new UiScene();
        var timer = Widgets.Panel(scene.Root, "Timer", UiTheme.Standard.Gold);
        timer.Rect.Place(Vector2.Zero, new Vector2(100f, 40f), new Vector2(10f, 20f));
        timer.FillAmount = 0.25f;
        timer.FillDirection = direction;
        scene.Step();

        // A fill narrows the clip and leaves the item's own box alone, so its centre stays at (60,
        // 40). From the right, a quarter of 100 starts at 110 − 25 = 85; from the bottom, a
        // quarter of 40 starts at 60 − 10 = 50.
        var item = scene.Frame.Single(i => i.Color == UiTheme.Standard.Gold);
        Assert.Equal(new ClipRect(x, y, w, h), item.Clip);
        Assert.Equal(new UiBox(10f, 20f, 100f, 40f).Center, new Vector2(item.X, item.Y));

        // At zero no item is drawn, rather than one with an empty clip.
        timer.FillAmount = 0f;
        scene.Step();
        Assert.DoesNotContain(scene.Frame, i => i.Color == UiTheme.Standard.Gold);
    }

    /// <summary>
    /// A pushed clip is cut by the one already in force, so the inner one is 50×50 rather than
    /// 100×100, and each pop brings back the one before. An item takes the clip in force when it is
    /// added, and later pushes and pops leave it alone.
    /// </summary>
    [Fact]
    public void ClipsNestAndEveryItemAddedCarriesTheCurrentOne()
    {
        var list = new DrawList();
        list.Add();
        list.PushClip(new ClipRect(0f, 0f, 100f, 100f));
        list.PushClip(new ClipRect(50f, 50f, 100f, 100f));
        ref var inner = ref list.Add();
        inner.Shape = DrawShape.Rect;
        list.PopClip();
        list.Add();
        list.PopClip();
        list.Add();

        Assert.Equal(
            [ClipRect.None, new ClipRect(50f, 50f, 50f, 50f), new ClipRect(0f, 0f, 100f, 100f), ClipRect.None],
            list.Items.ToArray().Select(i => i.Clip));
        // Clips that do not meet give an empty result.
        Assert.True(new ClipRect(0f, 0f, 10f, 10f).Intersect(new ClipRect(20f, 20f, 5f, 5f)).IsEmpty);
    }

    /// <summary>
    /// Allows 0.01 on each component, because scales such as 720 / 540 are not exact in floating
    /// point.
    /// </summary>
    private static void AssertBox(UiBox expected, UiBox actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, was {actual}");
    }
}
