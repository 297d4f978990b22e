/*
 * Drives a scrolling list through a headless scene and checks how it reuses rows, scrolls, flings,
 * clips and routes taps. Each test builds its own `Songs` fixture, which holds a scene, a list of
 * 200 rows and the two callbacks the list uses to make and bind them. Input goes in through the
 * scene's touches or pointers, frames are stepped, and the outcome is read from the list's state,
 * the drawn items and the fixture's counters. Offsets follow from one pitch of 80 units, a 72-unit
 * row plus its gap of 8.
 */
using System.Numerics;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Platform.Ui;

public class UiScrollListTests
{
    private const int Items = 200;

    /// <summary>A list of 200 songs in 480 units of height, 72-unit rows 8 apart, each row a button with a title.</summary>
    private sealed class Songs : IDisposable
    {
        /// <summary>
        /// The titles are filled before the list is built because `BindRow` reads them. The closing
        /// step lays the list out at its placed size, so a test starts with rows already made and
        /// bound.
        /// </summary>
        public Songs(int width = 540, int height = 960)
        {
            Scene = new UiScene(width, height);
            Titles = Enumerable.Range(0, Items).Select(i => "Song " + i).ToArray();
            List = Widgets.List(Scene.Root, "Songs", 72f, MakeRow, BindRow, Items);
            List.Rect.Place(new Vector2(0.5f, 0f), new Vector2(540f, 480f), new Vector2(0f, 200f));
            Scene.Step();
        }

        public UiScene Scene { get; }

        public UiScrollList List { get; }

        public string[] Titles { get; }

        /// <summary>
        /// Song indexes in the order their rows were clicked, not row positions on screen.
        /// </summary>
        public List<int> Clicked { get; } = [];

        /// <summary>
        /// Counted by the fixture's own callback, so a test can hold it against the list's
        /// `RowsCreated`.
        /// </summary>
        public int Made { get; private set; }

        public void Dispose() => Scene.Dispose();

        /// <summary>The rows in view, top to bottom, as the titles drawn inside the list's rect.</summary>
        public List<string> Shown() =>
            Scene.Frame.Where(i => i.Shape == DrawShape.TextLine && i.Clip == List.Rect.ScreenBox.ToClip() && !i.Clip.Excludes(i.X - (i.Width / 2f), i.Y - (i.Height / 2f), i.Width, i.Height))
                .OrderBy(i => i.Y).Select(i => i.VisibleText.ToString()).ToList();

        private SceneObject MakeRow(SceneObject parent)
        {
            Made++;
            var button = Widgets.Button(parent, "Row", "title", look: ButtonLook.Secondary);
            // The index is looked up at the click, not captured here: a row is bound to other
            // songs as the list scrolls, so an index kept from its making would soon name the
            // wrong one.
            button.Clicked += () => Clicked.Add(List.IndexOf(button.SceneObject));
            return button.SceneObject;
        }

        /// <summary>
        /// Binding changes only the label; the click handler from `MakeRow` stays on the row, so
        /// rebinding never adds a second one.
        /// </summary>
        private void BindRow(SceneObject row, int index) => row.GetComponent<UiButton>()!.Label!.SetText(Titles[index]);
    }

    [Fact]
    public void ItMakesRowsForItsHeightOnlyAndBindsThemAsItScrolls()
    {
        using var songs = new Songs();
        var list = songs.List;

        // 480 units of 80 a row: six in view and one that is half in.
        Assert.Equal(7, list.RowsCreated);
        Assert.Equal(["Song 0", "Song 1", "Song 2", "Song 3", "Song 4", "Song 5"], songs.Shown());

        // (how it scrolls, the first title in view, the offset it rests at)
        var scrolls = new (Action Scroll, string First, float Offset)[]
        {
            (() => DragAndHold(songs.Scene, new Vector2(270f, 600f), new Vector2(270f, 360f)), "Song 3", 240f),
            (() => songs.Scene.Host.Runtime.Pointers.Scroll(new Vector2(270f, 300f), -2f), "Song 5", 400f),
            (() => list.ScrollTo(150), "Song 150", 150 * 80f),
            (() => list.ScrollTo(Items), "Song 194", (Items * 80f) - 8f - 480f),
            (() => songs.Scene.Host.Runtime.Pointers.Scroll(new Vector2(270f, 300f), 3f), "Song 191", (Items * 80f) - 8f - 480f - 240f),
        };
        // The cases share one list and run in order, each from where the last one stopped: 240 by
        // dragging, 400 after two wheel notches of 80, 12000 for row 150, then 15512 at the end.
        // Row 200 does not exist, so `ScrollTo` stops at 200 * 80 - 8 - 480.
        foreach (var (scroll, first, offset) in scrolls)
        {
            scroll();
            songs.Scene.Step();
            Assert.Equal(offset, list.Offset, 1);
            Assert.Equal(first, songs.Shown()[0]);
            Assert.Equal(7, list.RowsCreated);
            Assert.Equal(7, songs.Made);
        }
    }

    /// <summary>Drags, holds still long enough for the finger to be at rest, and lifts: no fling.</summary>
    private static void DragAndHold(UiScene scene, Vector2 from, Vector2 to)
    {
        // The finger stays down after the drag, and six still frames let its speed die away.
        // Lifting straight after the last move would start a fling and spoil the exact offsets.
        // The caller steps the frame that handles the release.
        scene.Drag(from, to, 12, lift: false);
        scene.Step(6);
        scene.Host.Touches.Release(1, to);
    }

    [Fact]
    public void AFlingCarriesOnSlowsDownAndSpringsBackFromTheEnd()
    {
        using var songs = new Songs();
        var list = songs.List;

        // A quick upward flick of 200 pixels in four frames.
        songs.Scene.Drag(new Vector2(270f, 600f), new Vector2(270f, 400f), 4);
        // Taken right after the lift, so whatever is gained beyond it comes from the fling and not
        // from the finger.
        var released = list.Offset;
        Assert.True(list.Velocity > 1000f, "the flick leaves it moving: " + list.Velocity);
        songs.Scene.Step(10);
        Assert.True(list.Offset > released + 100f, "it carries on");
        Assert.True(songs.Scene.Host.RunUntil(() => list.IsSettled, maxSeconds: 10));
        var rest = list.Offset;
        songs.Scene.Step(30);
        Assert.Equal(rest, list.Offset);
        Assert.InRange(rest, 0f, list.MaxOffset);

        // Pulled down past the top it follows at half pace and springs back to the top.
        songs.Scene.Drag(new Vector2(270f, 300f), new Vector2(270f, 300f + 200f + (2f * rest)), 30, lift: false);
        // The drag first uses up `rest` to reach the top, which leaves 200 + `rest` to pull at
        // half pace, so at least 100 past the end; -50 leaves a margin.
        Assert.True(list.Offset < -50f, "pulled past the top: " + list.Offset);
        songs.Scene.Host.Touches.Release(1, new Vector2(270f, 300f + 200f + (2f * rest)));
        Assert.True(songs.Scene.Host.RunUntil(() => list.IsSettled, maxSeconds: 5));
        Assert.Equal(0f, list.Offset);
        Assert.Equal(7, songs.Made);
    }

    [Fact]
    public void ATapOnARowClicksItButADragStartedOnItScrolls()
    {
        using var songs = new Songs();
        var row2 = songs.List.Rows[2].GetComponent<UiButton>()!;
        songs.Scene.Tap(row2);
        Assert.Equal([2], songs.Clicked);

        // The drag starts on the same row that was just tapped, so an unchanged `Clicked` shows
        // that the movement cancelled the press.
        songs.Scene.Drag(row2.ScreenCenter, row2.ScreenCenter - new Vector2(0f, 160f), 8);
        songs.Scene.Host.RunUntil(() => songs.List.IsSettled);
        Assert.Equal([2], songs.Clicked);
        // Only a lower bound holds: up to the threshold may pass before the press turns into a
        // drag, and a fling may add to the distance.
        Assert.True(songs.List.Offset >= 160f - UiPress.DragThreshold, "the drag moved the list: " + songs.List.Offset);
    }

    [Fact]
    public void RowsAreCutToTheListAndPressesOutsideItMissThem()
    {
        using var songs = new Songs();
        songs.List.Offset = 40f;
        songs.Scene.Step();

        // Everything the rows draw carries the list's clip; the row half above the list's top is cut there.
        var clip = songs.List.Rect.ScreenBox.ToClip();
        // Only rectangles without an active clip are left out; a text line without the clip would
        // fail.
        Assert.All(songs.Scene.Frame.Where(i => i.Shape != DrawShape.Rect || i.Clip.Active), i => Assert.Equal(clip, i.Clip));
        var top = songs.List.Rows[0].GetComponent<UiButton>()!;
        Assert.True(top.Rect.ScreenBox.Y < clip.Y, "the first row reaches above the list");

        // At offset 40 the first row spans from 40 above the list's top to 32 below it. Both taps
        // therefore land on that row, and only the clip tells them apart.
        songs.Scene.Tap(new Vector2(270f, clip.Y - 10f));
        Assert.Empty(songs.Clicked);
        Assert.Equal(40f, songs.List.Offset);
        songs.Scene.Tap(new Vector2(270f, clip.Y + 10f));
        Assert.Equal([0], songs.Clicked);
    }

    [Fact]
    public void ATallerWindowMakesTheRowsItNeedsAndTheDataCountCanChange()
    {
        using var songs = new Songs(1080, 1920);
        Assert.Equal(7, songs.Made);
        // 720 units hold nine rows of 80, and one more covers a partial row, which makes ten. The
        // window's doubled pixels made no difference before this, because the list counts in
        // units.
        songs.List.Rect.Size = new Vector2(540f, 720f);
        songs.Scene.Step();
        Assert.Equal(10, songs.Made);

        // Three rows take 232 units, less than the list's height, so nothing is left to scroll.
        // The ten rows already made are kept, not made again.
        songs.List.Count = 3;
        songs.Scene.Step();
        Assert.Equal(["Song 0", "Song 1", "Song 2"], songs.Shown());
        Assert.Equal(0f, songs.List.MaxOffset);
        Assert.Equal(10, songs.Made);
    }
}
