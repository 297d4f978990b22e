/*
 * Checks how scenes follow one another on the stack: which names it holds, what is drawn and in
 * what order, who has focus and where the back key goes. The constructor registers plain scenes on
 * a StackRig, and the tests then open and close them. The driver's calls run frames until the
 * motion is over, while calls on rig.Stack return at once and let a test look at the state in
 * between. Results are read from the names, the drawn frame, the hook trace, the list of focused
 * scenes and the log.
 */
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Platform.Screens;

public class SceneNavigationTests : IDisposable
{
    private readonly StackRig rig = new();

    public SceneNavigationTests()
    {
        // Registering builds nothing. A scene is built when it is first opened, which the build
        // counts in the tests rely on.
        foreach (var name in new[] { "Home", "SongList", "Shop", "Lives", "Exit", "Menu" })
        {
            rig.Add(name);
        }
    }

    [Fact]
    public void PopupsOpenOverTheScreenOnShieldsAndCloseTopFirst()
    {
        var d = rig.Driver;

        // (step, what it does, the stack afterwards, the frame drawn afterwards, bottom first)
        var steps = new (string Step, Func<bool> Act, string[] Names, string[] Drawn)[]
        {
            ("home", () => d.ShowScreen("Home"), ["Home"], ["Home"]),
            ("shop", () => d.Popup("Shop"), ["Home", "Shop"], ["Home", "shield", "Shop"]),
            ("lives", () => d.Popup("Lives"), ["Home", "Shop", "Lives"], ["Home", "shield", "Shop", "shield", "Lives"]),
            ("close lives", d.Close, ["Home", "Shop"], ["Home", "shield", "Shop"]),
            ("close shop", d.Close, ["Home"], ["Home"]),
        };
        // The driver has let the motion end, so one more Step draws the stack at rest.
        foreach (var (step, act, names, drawn) in steps)
        {
            Assert.True(act(), step);
            rig.Host.Step();
            Assert.Equal(names, d.Names);
            Assert.Equal(drawn, rig.Drawn());
        }

        // Close refuses when only the screen is left, so the stack cannot be emptied this way.
        Assert.False(rig.Stack.Close());
        Assert.Equal(["Home"], d.Names);
        Assert.True(rig.Host.Log.Contains(LogLevel.Info, "\"Home\" is the last screen and stays open."));
    }

    [Fact]
    public void TheBackKeyGoesToTheTopMostSceneAndThenToTheScreen()
    {
        var d = rig.Driver;
        d.ShowScreen("Home");
        d.Popup("Shop");
        d.Popup("Lives");
        // Drops the hooks of the three openings, so that the presses below are read alone.
        rig.TakeTrace();

        // Each press reaches only the scene on top; the base hook closes it.
        var presses = new (string[] Names, string Reached)[]
        {
            (["Home", "Shop"], "Lives:Back"),
            (["Home"], "Shop:Back"),
            (["Home"], "Home:Back"),
        };
        // The third press leaves the names as they are, because Home gets the key but, as the last
        // screen, stays open.
        foreach (var (names, reached) in presses)
        {
            Assert.True(d.Back());
            Assert.Equal(names, d.Names);
            // Closing adds focus and hidden hooks as well, so only the back hooks are picked out.
            // A single entry per press shows that the key is not passed on to the scene below.
            Assert.Equal([reached], rig.TakeTrace().Where(l => l.EndsWith(":Back", StringComparison.Ordinal)));
        }

        // A screen with its own back key, as the tab screens ask whether to quit.
        ((TraceController)rig.Stack.Top!).Back = () => rig.Stack.Popup("Exit");
        // With Back replaced, the key no longer tries to close Home but opens a popup over it.
        d.Back();
        Assert.Equal(["Home", "Exit"], d.Names);
    }

    [Fact]
    public void EachNewTopMostSceneIsReportedFocusedAndTheOneBelowLosesFocus()
    {
        var d = rig.Driver;
        d.ShowScreen("Home");
        d.Popup("Shop");
        d.Popup("Lives");
        d.Close();
        // Shop is still open when the new screen comes. It goes without Home getting focus in
        // between, so Home stands in the list below only once.
        d.ShowScreen("SongList");

        Assert.Equal(["Home", "Shop", "Lives", "Shop", "SongList"], rig.Focused);
        Assert.Equal(
            ["Home:Focus(True)", "Home:Focus(False)", "Shop:Focus(True)", "Shop:Focus(False)", "Lives:Focus(True)",
                "Lives:Focus(False)", "Shop:Focus(True)", "Shop:Focus(False)", "SongList:Focus(True)"],
            rig.Trace.Where(l => l.Contains(":Focus(", StringComparison.Ordinal)));
    }

    [Fact]
    public void ShowingAScreenFadesItInOverTheOldOneAndClosesThePopupsAtOnce()
    {
        var d = rig.Driver;
        d.ShowScreen("Home");
        d.Popup("Shop");
        rig.TakeTrace();

        // Called on the stack and not on the driver, so the checks that follow see the state
        // before any frame of the fade has run.
        Assert.True(rig.Stack.ShowScreen("SongList", data: 7));
        var trace = rig.TakeTrace();
        Assert.Contains("Shop:Hidden", trace);
        Assert.Contains("SongList:SetData(7)", trace);
        // Home has left the stack but is not hidden yet, since it must stay drawn until the new
        // screen has fully come in.
        Assert.DoesNotContain("Home:Hidden", trace);
        Assert.Equal(SceneState.Closed, rig.Stack.StateOf("Shop"));
        Assert.Equal(["SongList"], d.Names);

        // Half-way, the old screen lies whole under the new one coming in.
        rig.Host.RunFor(ScreenFadeHalf);
        var frame = rig.Host.Renderer.LastFrame;
        Assert.Equal(["Home", "SongList"], rig.Drawn());
        Assert.Equal(1f, frame[0].Color.A);
        Assert.InRange(frame[1].Color.A, 0.2f, 0.8f);

        Assert.True(d.WaitForTop("SongList"));
        rig.Host.Step();
        Assert.Equal(["SongList"], rig.Drawn());
        // Home is kept and switched off, not destroyed, so its root can still be looked up.
        Assert.Equal(SceneState.Closed, rig.Stack.StateOf("Home"));
        Assert.False(rig.Stack.RootOf("Home")!.ActiveSelf);
    }

    [Theory]
    [InlineData("screen", "Nowhere")]
    [InlineData("popup", "Nowhere")]
    [InlineData("menu", "Nowhere")]
    [InlineData("popup", "")]
    public void ANameNotRegisteredGivesOneLogLineAndChangesNothing(string kind, string name)
    {
        var d = rig.Driver;
        d.ShowScreen("Home");
        d.Popup("Shop");
        rig.Host.Step();
        var drawn = rig.Drawn();
        var focused = rig.Focused.Count;
        // Cleared after the setup, so the log and the trace hold only what the refused call brings
        // about.
        rig.Host.Log.Clear();
        rig.TakeTrace();

        var opened = kind switch
        {
            "screen" => rig.Stack.ShowScreen(name),
            "popup" => rig.Stack.Popup(name),
            _ => rig.Stack.LoadMenu(name),
        };
        // Half a second of frames gives a motion or a late hook, had the call started one, time to
        // show up.
        rig.Host.RunFor(0.5);

        Assert.False(opened);
        Assert.Equal([new LogLine(LogLevel.Warning, $"Scene \"{name}\" is not registered; nothing opened.")], rig.Host.Log.Lines);
        Assert.Equal(["Home", "Shop"], d.Names);
        Assert.Equal(drawn, rig.Drawn());
        Assert.Equal(focused, rig.Focused.Count);
        Assert.Empty(rig.Trace);
    }

    [Fact]
    public void TheMenuLayerIsLoadedOnceAndLiesOverTheScreenAndUnderThePopups()
    {
        var d = rig.Driver;
        d.ShowScreen("Home");
        Assert.True(rig.Stack.LoadMenu("Menu"));
        d.WaitUntilSettled();
        d.Popup("Shop");
        rig.Host.Step();
        Assert.Equal(["Home", "Menu", "shield", "Shop"], rig.Drawn());

        // The menu is no scene of the stack: never focused, never closed by the back key.
        Assert.Equal(["Home", "Shop"], d.Names);
        Assert.DoesNotContain("Menu", rig.Focused);
        // Asking again for the menu already in place succeeds without a second build. Another name
        // is refused while that menu is loaded, and the menu's own scene cannot be opened as a
        // popup.
        Assert.True(rig.Stack.LoadMenu("Menu"));
        Assert.False(rig.Stack.LoadMenu("SongList"));
        Assert.False(rig.Stack.Popup("Menu"));
        Assert.Equal(1, rig.Builds["Menu"]);
        Assert.True(rig.Host.Log.Contains(LogLevel.Warning, "Scene \"Menu\" is the menu layer; nothing opened."));

        // Changing the screen leaves the menu where it is, above the new screen.
        d.ShowScreen("SongList");
        rig.Host.Step();
        Assert.Equal(["SongList", "Menu"], rig.Drawn());
    }

    [Fact]
    public void OpeningAPopupThatIsOpenBringsItToTheTopWithTheNewData()
    {
        var d = rig.Driver;
        d.ShowScreen("Home");
        d.Popup("Shop", 1);
        d.Popup("Lives");
        rig.TakeTrace();

        // Shop moves from under Lives to the top instead of entering the stack a second time, and
        // it gets the new data without being built again.
        Assert.True(d.Popup("Shop", 2));
        Assert.Equal(["Home", "Lives", "Shop"], d.Names);
        Assert.Equal(1, rig.Builds["Shop"]);
        Assert.Contains("Shop:SetData(2)", rig.Trace);
    }

    [Fact]
    public void WhatAClosingPopupStartsFromItsButtonOrItsCallbackHappensInOrder()
    {
        var d = rig.Driver;
        d.ShowScreen("Home");

        // A dialog's button closes it and goes straight to another screen, as the online gate's exit does.
        d.Popup("Exit");
        // Exit is still in its closing motion when the screen changes. ShowScreen has to finish
        // that motion at once, because the state is checked with no frame in between.
        rig.Stack.Close();
        rig.Stack.ShowScreen("SongList", animated: false);
        Assert.Equal(["SongList"], d.Names);
        Assert.Equal(SceneState.Closed, rig.Stack.StateOf("Exit"));

        // A popup whose closing opens the next one.
        d.Popup("Shop");
        // The callback runs when the closing motion has ended, not inside Close, so Lives is not
        // on the stack in the next check and comes only as frames run.
        rig.Stack.Close(closed: () => rig.Stack.Popup("Lives"));
        Assert.Equal(["SongList"], d.Names);
        Assert.True(d.WaitForTop("Lives"));
        Assert.Equal(["SongList", "Lives"], d.Names);
        // Home stands here twice: at the start, and for the moment between closing Exit and
        // showing SongList. SongList likewise gets focus back between Shop and Lives.
        Assert.Equal(["Home", "Exit", "Home", "SongList", "Shop", "SongList", "Lives"], rig.Focused);
    }

    [Fact]
    public void ASpriteSceneIsDrawnInTheStacksOrderUnderThePopups()
    {
        // This scene brings its own build function, with a camera and a sprite as children and a
        // SpriteSceneView on the root to draw them. The root has no picture of its own, so the
        // frame shows "tile" and not "Run".
        rig.Stack.Register("Run", runtime =>
        {
            var root = runtime.CreateObject("Run");
            var camera = root.CreateChild("camera").AddComponent<Camera2D>();
            root.CreateChild("tile").AddComponent(new Sprite { Text = "tile", Size = new(100, 100) });
            root.AddComponent(new SpriteSceneView(camera));
            return root;
        });
        var d = rig.Driver;
        d.ShowScreen("Run");
        d.Popup("Shop");
        rig.Host.Step();

        Assert.Equal(["tile", "shield", "Shop"], rig.Drawn());
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Taken from the motion's own duration, so the look at the fade stays half-way if that
    /// duration changes.
    /// </summary>
    private const double ScreenFadeHalf = DefaultScreenMotion.Duration / 2;
}
