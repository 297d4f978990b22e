/*
 * Checks who receives a touch or the back key when screens, popups, the menu and the loading cover
 * lie over one another. The tests start from a StackRig with Home already shown and with buttons
 * placed over or beside each other. Touches come from the host's touch source or the driver's
 * Press, take effect as frames run, and are judged by button counters, the field probe and the
 * drawn names. Opening or closing through rig.Stack leaves the motion running, while the driver's
 * own calls wait for its end.
 */
using System.Numerics;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Platform.Screens;

public class SceneInputTests : IDisposable
{
    /// <summary>
    /// No button is built here, so a tap can reach only a shield or the field.
    /// </summary>
    private static readonly Vector2 EmptySpot = new(500, 900);

    private readonly StackRig rig = new();
    /// <summary>
    /// Set by the build of Home, which runs within ShowScreen at the end of the constructor, so the
    /// tests find it filled in.
    /// </summary>
    private FieldProbe field = null!;

    public SceneInputTests()
    {
        // Play, Tab and Yes share one place, so their scenes compete for the same press. Buy lies
        // apart, so at that place Shop has only its shield to offer.
        rig.Add("Home", build: (root, _) =>
        {
            StackRig.Button(root, "Play", 100, 100);
            field = root.AddComponent(new FieldProbe());
        });
        rig.Add("Menu", build: (root, _) => StackRig.Button(root, "Tab", 100, 100));
        rig.Add("Shop", build: (root, _) => StackRig.Button(root, "Buy", 300, 400));
        rig.Add("Ask", build: (root, _) => StackRig.Button(root, "Yes", 100, 100));
        rig.Driver.ShowScreen("Home");
    }

    [Fact]
    public void APopupTakesEveryPressAndTheFieldUnderItSeesNoneWhileTheScreenKeepsDrawing()
    {
        var d = rig.Driver;
        var buy = 0;
        d.Popup("Shop");
        // The click closes the popup while its own press is still being handled; the count of one
        // below shows that it came through just once.
        rig.Get<TestButton>("Shop", "Buy").Clicked = () =>
        {
            buy++;
            rig.Stack.Close();
        };

        // Naming the scene aims at a control below the top one. Covered means that something else
        // takes presses at its place, here the shield.
        Assert.Equal(PressOutcome.Covered, d.Press("Play", scene: "Home"));
        rig.Host.Touches.Tap(1, EmptySpot);
        rig.Host.RunFor(0.1);
        Assert.Equal(["Home", "Play", "shield", "Shop", "Buy"], rig.Drawn());
        Assert.Equal(PressOutcome.Pressed, d.Press("Buy"));

        Assert.Equal(0, rig.Get<TestButton>("Home", "Play").Clicks);
        Assert.Equal(1, buy);
        Assert.Empty(field.Seen);

        // Closed: the screen's controls and the field have their presses again.
        d.WaitUntilSettled();
        Assert.Equal(PressOutcome.Pressed, d.Press("Play"));
        rig.Host.Touches.Tap(1, EmptySpot);
        rig.Host.RunFor(0.1);
        Assert.Equal(1, rig.Get<TestButton>("Home", "Play").Clicks);
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], field.Seen.Select(t => t.Phase));
    }

    [Fact]
    public void AFingerHeldOnTheScreenWhenAPopupOpensEndsNoClickThereNorReachesTheField()
    {
        var play = rig.Get<TestButton>("Home", "Play");
        // The Step lets Play take the finger before the popup opens. The opening then cancels it,
        // and the lift over the same spot is neither a click nor handed on to the field.
        rig.Host.Touches.Press(1, play.Bounds.Center);
        rig.Host.Step();

        rig.Stack.Popup("Shop");
        rig.Host.Step();
        rig.Host.Touches.Release(1, play.Bounds.Center);
        rig.Host.RunFor(0.5);

        Assert.Equal((0, 1), (play.Clicks, play.Cancels));
        Assert.Empty(field.Seen);
    }

    [Fact]
    public void PressesGoToTheCoverThenTheTopPopupThenItsShieldThenTheMenuThenTheScreen()
    {
        // Each step opens one more layer over the spot where the screen's, the menu's and one popup's controls lie.
        var spot = rig.Get<TestButton>("Home", "Play").Bounds.Center;
        // Expected is a function because a later control doesn't exist until its step has opened
        // the scene. Null stands for a blocker instead of a control.
        var steps = new (Action Open, Func<IPointerTarget?> Expected)[]
        {
            (() => { }, () => rig.Get<TestButton>("Home", "Play")),
            (() => rig.Stack.LoadMenu("Menu"), () => rig.Get<TestButton>("Menu", "Tab")),
            (() => rig.Stack.Popup("Shop"), () => null),
            (() => rig.Stack.Popup("Ask"), () => rig.Get<TestButton>("Ask", "Yes")),
            (() => rig.Stack.ShowLoading(delay: 0f), () => null),
        };
        var shieldsAndCover = new List<IPointerTarget>();
        foreach (var (open, expected) in steps)
        {
            open();
            rig.Driver.WaitUntilSettled();
            var target = rig.Runtime.Pointers.TargetAt(spot);
            if (expected() is { } control)
            {
                Assert.Same(control, target);
            }
            else
            {
                Assert.IsType<ScreenBlocker>(target);
                // The blocker must be one not met before: first Shop's shield, then the loading
                // cover. Meeting the shield again would mean that the cover is not on top.
                Assert.DoesNotContain(target!, shieldsAndCover);
                shieldsAndCover.Add(target!);
            }
        }

        Assert.Equal(2, shieldsAndCover.Count);
    }

    [Fact]
    public void TheLoadingCoverComesAfterItsDelayAndTakesPressesAndTheBackKeyUntilHidden()
    {
        var d = rig.Driver;
        d.Popup("Ask");
        var yes = rig.Get<TestButton>("Ask", "Yes");
        // The runs below add up to 0.3 + 0.25 = 0.55 s, so the first look falls within the 0.5 s
        // delay and the second past it, even without the frames that Press uses.
        rig.Stack.ShowLoading(alpha: 0.6f, delay: 0.5f);

        // Within the delay nothing shows and presses go through.
        rig.Host.RunFor(0.3);
        Assert.True(rig.Stack.Loading.IsPending);
        Assert.DoesNotContain("cover", rig.Drawn());
        Assert.Equal(PressOutcome.Pressed, d.Press("Yes"));

        rig.Host.RunFor(0.25);
        Assert.True(rig.Stack.Loading.IsVisible);
        var cover = rig.Host.Renderer.LastFrame[^1];
        Assert.Equal(("cover", 0.6f), (rig.Drawn()[^1], cover.Color.A));
        Assert.Equal(PressOutcome.Covered, d.Press("Yes"));
        // The cover swallows the back key as well: Ask is on top of the stack and would otherwise
        // close.
        d.Back();
        Assert.Equal(["Home", "Ask"], d.Names);
        Assert.Equal(1, yes.Clicks);

        // Hidden without force it fades out, and takes nothing while it fades.
        rig.Stack.HideLoading();
        rig.Host.Step();
        // The range lies strictly between nothing and the full 0.6, so neither a cover gone at
        // once nor one that has not begun to fade would pass.
        Assert.InRange(rig.Host.Renderer.LastFrame[^1].Color.A, 0.01f, 0.59f);
        Assert.Equal(PressOutcome.Pressed, d.Press("Yes"));
        rig.Host.RunFor(LoadingCover.FadeOutSeconds);
        Assert.DoesNotContain("cover", rig.Drawn());
        Assert.Equal(2, yes.Clicks);
    }

    /// <summary>
    /// Eleven frames fit a fade of 0.2 s at 60 frames a second: twelve steps, the last of which
    /// leaves nothing to draw.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25, false, 0)]   // hidden within its delay: it never shows
    [InlineData(0f, 0.1, false, 11)]     // hidden when up: fades for 0.2 s
    [InlineData(0f, 0.1, true, 0)]       // forced: gone at once
    public void AHiddenCoverFadesOrGoesAtOnce(float delay, double hideAt, bool force, int framesDrawnAfter)
    {
        rig.Stack.ShowLoading(delay: delay);
        rig.Host.RunFor(hideAt);
        rig.Stack.HideLoading(force);
        var drawn = 0;
        // The count goes on well past the hiding, so a cover whose delay was left running would
        // still turn up and be counted.
        for (var i = 0; i < 60; i++)
        {
            rig.Host.Step();
            drawn += rig.Drawn().Contains("cover") ? 1 : 0;
        }

        Assert.Equal(framesDrawnAfter, drawn);
        Assert.False(rig.Stack.Loading.IsVisible || rig.Stack.Loading.IsPending);
    }

    [Fact]
    public void ACoverWithATimeOutGoesByItselfAndSaysSo()
    {
        var timedOut = 0;
        // The time-out counts from this call, not from when the cover appears: it is still up
        // after 1.9 s and gone after 2.1 s, though it only became visible at 0.5 s. Counted from
        // then, it would last until 2.5 s.
        rig.Stack.ShowLoading(delay: 0.5f, timeout: 2f, timedOut: () => timedOut++);
        rig.Host.RunFor(1.9);
        Assert.Equal((true, 0), (rig.Stack.Loading.IsVisible, timedOut));
        rig.Host.RunFor(0.2);
        Assert.Equal((false, 1), (rig.Stack.Loading.IsVisible, timedOut));
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Play"));
    }

    [Theory]
    [InlineData("Nope", null, false)]      // no such control on the top-most scene
    [InlineData("Buy", null, false)]       // the shop's, and the shop was never opened
    [InlineData("Buy", "Shop", false)]
    [InlineData("Buy", "Shop", true)]      // the shop is closed: kept, but inactive
    [InlineData("Play", "Nowhere", false)]
    public void AControlThatIsNotThereIsNotPressedAndNoFrameGoesBy(string control, string? scene, bool shopClosed)
    {
        // Opening Shop once leaves its root and button in place but inactive. Without this they
        // have not been built at all; both cases must give the same answer.
        if (shopClosed)
        {
            rig.Driver.Popup("Shop");
            rig.Driver.Close();
        }

        // Press normally runs frames, so an unchanged count shows that it gave up before touching
        // anything.
        var frames = rig.Host.Renderer.Frames;
        Assert.Equal(PressOutcome.NotFound, rig.Driver.Press(control, scene));
        Assert.Equal(frames, rig.Host.Renderer.Frames);
    }

    /// <summary>
    /// xUnit disposes the instance after each test case, and the rig goes with it.
    /// </summary>
    public void Dispose() => rig.Dispose();
}
