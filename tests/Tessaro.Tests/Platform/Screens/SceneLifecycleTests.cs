/*
 * Checks what a scene goes through from being built to being closed: the order of its hooks,
 * whether it is kept or destroyed, what it leaves behind, and how its motion looks frame by frame.
 * The tests register scenes on a StackRig, open and close them, and read the hook trace, the
 * runtime's counters or the last drawn frame. Opening and closing calls on rig.Stack return while
 * a motion is still under way, whereas the driver's wait for its end, so the choice between them
 * decides what a test can see.
 */
using System.Numerics;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Platform.Screens;

public class SceneLifecycleTests : IDisposable
{
    private readonly StackRig rig = new();

    [Fact]
    public void ACachedSceneIsBuiltOnceAndGetsItsHooksInOrderOnEveryOpen()
    {
        rig.Add("Home");
        rig.Add("Shop");
        var s = rig.Stack;
        var d = rig.Driver;

        // (step, the hooks it brings about, in order)
        var steps = new (string Step, Action Act, string[] Hooks)[]
        {
            ("show home", () => s.ShowScreen("Home"), ["Home:Created", "Home:SetData(-)", "Home:FirstStart", "Home:ReEnabled", "Home:Focus(True)"]),
            ("its fade ends", () => d.WaitUntilSettled(), ["Home:Shown"]),
            ("open shop", () => s.Popup("Shop", 1), ["Shop:Created", "Shop:SetData(1)", "Shop:FirstStart", "Shop:ReEnabled", "Home:Focus(False)", "Shop:Focus(True)"]),
            ("its motion ends", () => d.WaitUntilSettled(), ["Shop:Shown"]),
            ("close shop", () => s.Close(closed: () => rig.Trace.Add("closed")), ["Shop:Focus(False)", "Home:Focus(True)"]),
            ("its motion ends", () => d.WaitUntilSettled(), ["Shop:Hidden", "closed"]),
            ("open shop again", () => s.Popup("Shop", 2), ["Shop:SetData(2)", "Shop:ReEnabled", "Home:Focus(False)", "Shop:Focus(True)"]),
            ("its motion ends", () => d.WaitUntilSettled(), ["Shop:Shown"]),
            ("close at once", () => s.Close(immediately: true, closed: () => rig.Trace.Add("closed")), ["Shop:Focus(False)", "Home:Focus(True)", "Shop:Hidden", "closed"]),
            ("open without motion", () => s.Popup("Shop", 3, animated: false, shown: () => rig.Trace.Add("shown")), ["Shop:SetData(3)", "Shop:ReEnabled", "Home:Focus(False)", "Shop:Focus(True)", "Shop:Shown", "shown"]),
        };
        // The steps build on one another, so their order matters. Created and FirstStart come with
        // the first open only, while SetData and ReEnabled come with each. Focus moves as soon as
        // Close is called, but Hidden and the callback wait for the motion unless the close is
        // immediate.
        foreach (var (step, act, hooks) in steps)
        {
            act();
            Assert.True(hooks.SequenceEqual(rig.TakeTrace()), $"{step}: {string.Join(", ", rig.Trace)}");
        }

        // Three opens of Shop took one build, and the closed Shop still counts as loaded beside
        // Home.
        Assert.Equal(1, rig.Builds["Shop"]);
        Assert.Equal(2, s.LoadedCount);
    }

    [Fact]
    public void ASceneNotKeptIsDestroyedWhenItClosesAndBuiltAgainOnTheNextOpen()
    {
        rig.Add("Home");
        rig.Add("Once", cached: false);
        var d = rig.Driver;
        d.ShowScreen("Home");
        d.Popup("Once");
        // Held on to so that the closed root can be checked and told from the one the next open
        // builds.
        var first = rig.Stack.RootOf("Once")!;

        d.Close();
        Assert.True(first.IsDestroyed);
        Assert.Equal(SceneState.NotLoaded, rig.Stack.StateOf("Once"));
        Assert.Null(rig.Runtime.Find("Once"));

        d.Popup("Once");
        Assert.NotSame(first, rig.Stack.RootOf("Once"));
        Assert.Equal(2, rig.Builds["Once"]);
        Assert.Equal(2, rig.Trace.Count(l => l == "Once:Created"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OpeningAndClosingASceneTwiceLeavesNothingOfItRunning(bool cached)
    {
        rig.Add("Home");
        rig.Add("Shop", cached, (root, controller) =>
        {
            var badge = root.CreateChild("Badge");
            StackRig.Button(root, "Buy", 100, 100);

            // Each open starts a clock routine, a pulsing badge and a counting label, as a shop would.
            controller.EachOpen = () =>
            {
                // None of these three ends by itself during the test: the routine is endless and
                // both tweens last 30 s. Whatever is gone after the close was therefore stopped by
                // it.
                controller.StartCoroutine(controller.Forever());
                rig.Runtime.Tweens.Scale(badge, new Vector3(2f), 30f);
                rig.Runtime.Tweens.Float(0f, 100f, 30f, _ => { }, target: controller);
            };
        });
        var d = rig.Driver;
        d.ShowScreen("Home");
        // Taken once Home has settled, so its own fade is not in the figures.
        var before = Count();

        var afterCloses = new List<Counts>();
        for (var i = 0; i < 2; i++)
        {
            d.Popup("Shop");
            var open = Count();
            // An open Shop adds its one routine, the two tweens started above and two pointer
            // layers.
            Assert.Equal((before.Routines + 1, before.Tweens + 2, before.Layers + 2), (open.Routines, open.Tweens, open.Layers));

            // A finger held on the shop's button when it closes is taken from it; its lift then reaches nothing.
            var buy = rig.Get<TestButton>("Shop", "Buy");
            // A kept Shop reuses its button, so the second round starts with one cancel already
            // counted. Only the growth by one can be checked in both cases.
            var cancels = buy.Cancels;
            rig.Host.Touches.Press(1, buy.Bounds.Center);
            rig.Host.Step();
            d.Close();
            rig.Host.Touches.Release(1, buy.Bounds.Center);
            rig.Host.Step();
            Assert.Equal((cancels + 1, 0), (buy.Cancels, buy.Clicks));
            afterCloses.Add(Count());
        }

        // A kept scene leaves its root behind and nothing else; one not kept leaves nothing.
        // FingerHeld is part of the comparison, so the finger must have been let go too, and equal
        // figures after both rounds show that nothing piles up.
        var kept = cached ? 1 : 0;
        Assert.Equal(before with { Roots = before.Roots + kept }, afterCloses[0]);
        Assert.Equal(afterCloses[0], afterCloses[1]);
        Assert.Equal(cached ? 1 : 2, rig.Builds["Shop"]);
    }

    [Fact]
    public void APopupGrowsFromNinetyPercentAndFadesInOnItsShieldThenTakesPresses()
    {
        rig.Add("Home");
        // A button of 120 by 60 placed at (210, 450) has its centre at (270, 480), the position
        // expected once the popup has settled.
        rig.Add("Shop", build: (root, _) => StackRig.Button(root, "Buy", 210, 450));
        var d = rig.Driver;
        d.ShowScreen("Home");
        rig.Stack.Popup("Shop");
        var size = new Vector2(120, 60);

        // While it comes in it takes no presses: the shield under it has them.
        Assert.Equal(PressOutcome.Covered, d.Press("Buy"));
        var frame = rig.Host.Renderer.LastFrame;
        // From the bottom up the frame holds Home, the shield, Shop and Buy, hence 1 and 3. Press
        // has run frames by now, so the motion is part-way.
        var (shield, buy) = (frame[1], frame[3]);
        var scale = buy.Width / size.X;
        Assert.InRange(scale, DefaultPopupMotion.StartScale + 0.01f, 0.99f);
        Assert.Equal(scale, buy.Height / size.Y, 4);
        Assert.InRange(buy.Color.A, 0.05f, 0.95f);
        // The shield fades with the popup, its own alpha multiplied by the popup's: at half-way,
        // 0.6 × 0.5 gives 0.3.
        Assert.Equal(StackRig.ShieldColor.A * buy.Color.A, shield.Color.A, 4);

        d.WaitUntilSettled();
        rig.Host.Step();
        frame = rig.Host.Renderer.LastFrame;
        Assert.Equal((size.X, 1f, 0.6f), (frame[3].Width, frame[3].Color.A, frame[1].Color.A));
        Assert.Equal((270f, 480f), (frame[3].X, frame[3].Y));
        Assert.Equal(PressOutcome.Pressed, d.Press("Buy"));
    }

    [Fact]
    public void APopupClosedWhileItComesInGoesBackFromWhereItGotTo()
    {
        rig.Add("Home");
        rig.Add("Shop");
        rig.Driver.ShowScreen("Home");
        rig.Stack.Popup("Shop");
        rig.Host.RunFor(0.1);
        // Shop is drawn last, so its alpha tells how far the popup has come in.
        var halfIn = rig.Host.Renderer.LastFrame[^1].Color.A;

        rig.Stack.Close();
        rig.Host.Step();
        var goingOut = rig.Host.Renderer.LastFrame[^1].Color.A;
        // A close that began from the fully shown state would jump above halfIn here. A small drop
        // shows that it turns back from where it stood.
        Assert.InRange(goingOut, halfIn - 0.15f, halfIn - 0.001f);

        // It had come half-way in: going takes about half its 0.2 s.
        var frames = 1;
        // The Step after Close is already counted, so the count starts at 1. At 60 frames a second
        // 0.1 s is six frames, and the range allows a little either way.
        for (; rig.Stack.IsAnimating; frames++)
        {
            rig.Host.Step();
        }

        Assert.InRange(frames, 5, 8);
    }

    [Fact]
    public void ASceneCarriesItsOwnMotion()
    {
        rig.Add("Home");
        // The motion component on the root takes the place of the default screen fade for this
        // scene.
        rig.Add("Songs", build: (root, _) => root.AddComponent(new SlideMotion { ShowFrom = -1f }));
        var d = rig.Driver;
        d.ShowScreen("Home");
        rig.Stack.ShowScreen("Songs");
        rig.Host.Step();

        // Coming in from the left: its centre is left of the screen's and moves right.
        var x0 = rig.Host.Renderer.LastFrame[1].X;
        rig.Host.Step();
        var x1 = rig.Host.Renderer.LastFrame[1].X;
        Assert.True(x0 < x1 && x1 < 270f, $"{x0} then {x1}");
        Assert.True(d.WaitForTop("Songs"));
        rig.Host.Step();
        // Home is no longer drawn once the motion has ended, so Songs moves from index 1 to index
        // 0. Its resting centre is 270.
        Assert.Equal(270f, rig.Host.Renderer.LastFrame[0].X);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Reads the places where a closed scene could leave something registered or running. Finger 1
    /// is the one pressed in these tests.
    /// </summary>
    private Counts Count() => new(
        rig.Runtime.Roots.Count,
        rig.Runtime.Scheduler.Count,
        rig.Runtime.Tweens.ActiveCount,
        rig.Runtime.DrawSourceCount,
        rig.Runtime.Pointers.LayerCount,
        rig.Runtime.Pointers.IsCaptured(1));

    /// <summary>
    /// A record struct compares by value, so one Assert.Equal covers all six figures, and "with"
    /// can state the one that may differ.
    /// </summary>
    private readonly record struct Counts(int Roots, int Routines, int Tweens, int DrawSources, int Layers, bool FingerHeld);
}
