/*
 * Plays touches into a small headless UI scene and checks what the widgets make of them. Each test
 * builds its controls under the scene's root, scripts fingers on the host's touches, and calls
 * Step so that a frame is routed and drawn. It then reads three results: the callbacks that ran,
 * the touches left in the runtime for the play field, and the items in the drawn frame. A control
 * added later lies over the earlier ones, which several tests rely on.
 */
using System.Numerics;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Platform.Ui;

public class UiControlTests
{
    /// <summary>
    /// The rows form one continuous story, not separate cases: fingers stay down from one row to
    /// the next and the click count is a running total, so their order matters. The button is 240
    /// units wide, so a lift 100 to the right of its centre is still inside, while a press at x =
    /// 20 is beside it.
    /// </summary>
    [Fact]
    public void APressOnAButtonIsTakenFromTheFieldAndClicksWhereItLifts()
    {
        using var scene = new UiScene();
        var sounds = new SoundLog();
        scene.Canvas.Sounds = sounds;
        var clicks = 0;
        var play = Widgets.Button(scene.Root, "Play", "227", () => clicks++);
        play.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(240f, 64f));
        scene.Step();
        var touches = scene.Host.Touches;
        var centre = play.ScreenCenter;

        // (script of a frame, fingers left for the field, clicks so far, pressed look)
        var frames = new (Action Script, int[] Field, int Clicks, bool Pressed)[]
        {
            (() => touches.Press(1, centre), [], 0, true),
            (() => touches.Move(1, new Vector2(10f, 10f)), [], 0, false),   // dragged off: still the button's, not pressed
            (() => touches.Release(1, new Vector2(10f, 10f)), [], 0, false), // lifted off it: no click
            (() => touches.Press(2, centre), [], 0, true),
            (() => touches.Release(2, centre + new Vector2(100f, 0f)), [], 1, false),
            (() => touches.Press(3, new Vector2(20f, 900f)), [3], 1, false), // beside it: the field's
        };
        foreach (var (script, field, expectedClicks, pressed) in frames)
        {
            // The script only moves the fingers; the step after it routes them and redraws, so it
            // has to come before the checks.
            script();
            scene.Step();
            Assert.Equal(field, scene.Host.Runtime.Touches.Select(t => t.FingerId));
            Assert.Equal(expectedClicks, clicks);
            Assert.Equal(pressed, play.IsPressed);
            var plate = scene.Frame.First(i => i.Shape == DrawShape.RoundedRect);
            Assert.Equal(pressed ? UiTheme.Standard.AccentPressed : UiTheme.Standard.Accent, plate.Color);
        }

        // One sound for the whole script: the press that was dragged off and the one beside the
        // button are silent.
        Assert.Equal([UiSound.Click], sounds.Played);
    }

    /// <summary>
    /// Two buttons share a centre, and the lower one adds 10 instead of 1, so a press that leaked
    /// through the disabled button would show in the total.
    /// </summary>
    [Fact]
    public void ADisabledButtonSwallowsThePressButNeverClicks()
    {
        using var scene = new UiScene();
        var clicks = 0;
        var under = Widgets.Button(scene.Root, "Under", "227", () => clicks += 10);
        under.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 100f));
        var buy = Widgets.Button(scene.Root, "Buy", "227", () => clicks++);
        buy.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(240f, 64f));
        buy.Interactable = false;
        scene.Step();

        scene.Host.Touches.Press(1, buy.ScreenCenter);
        scene.Step();
        // The disabled button still takes the touch, so nothing reaches the field beneath it.
        Assert.Empty(scene.Host.Runtime.Touches);
        Assert.False(buy.IsPressed);
        scene.Host.Touches.Release(1, buy.ScreenCenter);
        scene.Step();
        Assert.Equal(0, clicks);
        // Clicking from code is refused as well, and the return value says so.
        Assert.False(buy.Click());
        // The last plate and the last text line belong to the upper button, because it is drawn
        // after the one under it.
        Assert.Equal(UiTheme.Standard.Disabled, scene.Frame.Last(i => i.Shape == DrawShape.RoundedRect).Color);
        Assert.Equal(UiTheme.Standard.OnDisabled, scene.Frame.Last(i => i.Shape == DrawShape.TextLine).Color);

        buy.Interactable = true;
        scene.Tap(buy);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The shield is added after the button and so covers it. Tapping the button only aims at its
    /// place on the screen; whichever control is on top there gets the press.
    /// </summary>
    [Fact]
    public void AShieldTakesPressesOverItAndAHiddenControlNone()
    {
        using var scene = new UiScene();
        var clicks = 0;
        var button = Widgets.Button(scene.Root, "Play", "227", () => clicks++);
        var shield = Widgets.Panel(scene.Root, "Shield", UiTheme.Standard.Shield, blocksPointer: true);
        scene.Step();

        scene.Tap(button);
        Assert.Equal(0, clicks);

        shield.SceneObject.SetActive(false);
        scene.Tap(button);
        Assert.Equal(1, clicks);

        button.SceneObject.SetActive(false);
        // With both controls hidden, a press at the button's old place goes to the field, which
        // sees finger 1.
        scene.Host.Touches.Press(1, button.ScreenCenter);
        scene.Step();
        Assert.Equal([1], scene.Host.Runtime.Touches.Select(t => t.FingerId));
    }

    [Fact]
    public void TogglesFlipAndAGroupKeepsOneOn()
    {
        using var scene = new UiScene();
        var sounds = new SoundLog();
        scene.Canvas.Sounds = sounds;
        var music = Widgets.Toggle(scene.Root, "Music", "227", ToggleLook.Switch);
        music.Rect.Place(new Vector2(0.5f, 0.1f), new Vector2(300f, 48f));
        var changes = new List<bool>();
        music.Changed += changes.Add;

        var group = new UiToggleGroup();
        // The list is built at once with ToList, since a lazy query would create new toggles each
        // time it was read.
        var choices = Enumerable.Range(0, 3).Select(i =>
        {
            var t = Widgets.Toggle(scene.Root, "Speed" + i, "227");
            t.Rect.Place(new Vector2(0.5f, 0.3f + (i * 0.1f)), new Vector2(300f, 48f));
            return group.Add(t);
        }).ToList();
        var selections = new List<int>();
        group.SelectionChanged += selections.Add;
        scene.Step();
        // The first toggle added is on without a tap, and no selection event is recorded for it.
        Assert.Equal(0, group.Selected);

        scene.Tap(music);
        scene.Tap(music);
        Assert.Equal([true, false], changes);

        // (tapped, then selected): tapping the one that is on leaves it on.
        foreach (var (tap, selected) in new[] { (2, 2), (2, 2), (1, 1), (0, 0) })
        {
            scene.Tap(choices[tap]);
            Assert.Equal(selected, group.Selected);
            Assert.Equal(1, choices.Count(c => c.IsOn));
        }

        // Four taps give three changes, because the second tap on choice 2 alters nothing.
        Assert.Equal([2, 1, 0], selections);
        // Two sounds come from the switch and three from the group; the tap that changed nothing
        // is silent.
        Assert.Equal([UiSound.Toggle, UiSound.Toggle, UiSound.Toggle, UiSound.Toggle, UiSound.Toggle], sounds.Played);
    }

    [Fact]
    public void TabsShowThePageOfTheTabThatIsOn()
    {
        using var scene = new UiScene();
        var tabs = new UiTabGroup();
        var pages = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var page = Widgets.Node(scene.Root, "Page" + i).SceneObject;
            pages.Add(page);
            var tab = Widgets.Toggle(scene.Root, "Tab" + i, "227", ToggleLook.Tab);
            // The anchors 0, 0.5 and 1 set three tabs of 180 units side by side across the 540 of
            // the canvas, so no tap can hit two.
            tab.Rect.Place(new Vector2(i / 2f, 1f), new Vector2(180f, 64f));
            tabs.Add(tab, page);
        }

        var shown = new List<int>();
        tabs.SelectionChanged += shown.Add;
        scene.Step();
        Assert.Equal([true, false, false], pages.Select(p => p.ActiveSelf));

        scene.Tap(tabs.Group.Toggles[2]);
        Assert.Equal([false, false, true], pages.Select(p => p.ActiveSelf));
        // Selecting from code swaps the pages and raises the same event as a tap, hence the 1
        // after the 2 in the list.
        tabs.Select(1);
        Assert.Equal([false, true, false], pages.Select(p => p.ActiveSelf));
        Assert.Equal([2, 1], shown);
        Assert.Equal(UiTheme.Standard.Accent, scene.Frame.Where(i => i.Shape == DrawShape.RoundedRect).ElementAt(2).Color);
    }

    [Fact]
    public void AProgressBarLightsItsShareAndHoldsAtTheEnds()
    {
        using var scene = new UiScene();
        var bar = Widgets.Progress(scene.Root, "Download", 0.25f);
        bar.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 16f));
        // The value is held between 0 and 1: a quarter lights 100 of 400 units, 1.5 lights all
        // 400, and NaN counts as nothing. At zero only the track is drawn, so there is one item
        // instead of two.
        foreach (var (value, lit) in new[] { (0.25f, 100f), (1.5f, 400f), (float.NaN, 0f) })
        {
            bar.Value = value;
            scene.Step();
            var items = scene.Frame.Where(i => i.Shape == DrawShape.RoundedRect).ToList();
            Assert.Equal(lit == 0f ? 1 : 2, items.Count);
            if (lit > 0f)
            {
                // The lit part is cut out by its clip, which starts at the bar's left edge.
                Assert.Equal(lit, items[1].Clip.Width, 2);
                Assert.Equal(bar.Rect.ScreenBox.X, items[1].Clip.X, 2);
            }
        }
    }

    /// <summary>
    /// Five presses at one spot: the canvas takes the first while shown and the fourth while added
    /// to the router by hand. The field gets the others, while the canvas is hidden, unregistered
    /// or destroyed, so there are two clicks in all.
    /// </summary>
    [Fact]
    public void ACanvasLeavesTheDrawingAndTheRoutingWhenItHidesOrGoesAndAStackCanOrderItItself()
    {
        using var scene = new UiScene();
        var clicks = 0;
        var button = Widgets.Button(scene.Root, "Play", "227", () => clicks++);
        scene.Step();
        // Kept in advance, because the later presses come when the button is hidden or gone.
        var centre = button.ScreenCenter;
        var pressReachesField = new List<bool>();
        void Press()
        {
            scene.Host.Touches.Tap(5, centre);
            scene.Step();
            pressReachesField.Add(scene.Host.Runtime.Touches.Count == 1);
            scene.Step();
        }

        Press();
        scene.Root.SetActive(false);
        Press();
        Assert.Empty(scene.Frame);
        scene.Root.SetActive(true);
        scene.Canvas.SelfRegister = false;
        Press();
        Assert.Empty(scene.Frame);

        // A stack draws it in its own order and adds it to the router itself.
        var frame = new DrawList();
        scene.Canvas.Draw(frame, scene.Host.Services.Screen);
        Assert.NotEqual(0, frame.Count);
        scene.Host.Runtime.Pointers.Add(scene.Canvas);
        Press();
        // What was added by hand is removed by hand before the canvas registers itself again.
        scene.Host.Runtime.Pointers.Remove(scene.Canvas);
        scene.Canvas.SelfRegister = true;
        scene.Root.Destroy();
        Press();
        Assert.Empty(scene.Frame);

        Assert.Equal([false, true, true, false, true], pressReachesField);
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Keeps the sounds in the order they were played, so a test can compare the whole list and
    /// catch extra ones too.
    /// </summary>
    private sealed class SoundLog : IUiSounds
    {
        public List<UiSound> Played { get; } = [];

        public void Play(UiSound sound) => Played.Add(sound);
    }
}
