/*
 * Checks the menu's moving background with its scroll hint, and the figure that wanders between
 * points. Background prepares the ParallaxBackground instance with known limits, so that a scroll
 * position maps to a height that can be worked out. Tests then move it directly or through
 * ParallaxHelper, running the host to let time pass. The figure is tested alone, by waiting for
 * each of its moves to begin and end.
 */
using System.Numerics;
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Gameplay;

/// <summary>The parallax background with its scroll hint, and the wandering figure of the menu screens.</summary>
public sealed class MenuDecorationTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private ParallaxBackground Background()
    {
        var back = ParallaxBackground.Instance;
        back.background = host.Runtime.CreateObject("background");
        back.moveLimit = new Vector2(100f, 900f);
        back.pump = host.Runtime.CreateObject("pump").AddComponent<ControllPump>();
        back.pump.shownPosition = new Vector3(0f, 50f, 0f);
        // One step lets the new components start before a test moves anything.
        host.Step();
        return back;
    }

    /// <summary>
    /// The height is 100 + 800 x percent: 0.00625 gives 105 and 0.5 gives 500. A percent of 2 stops
    /// at the upper limit of 900.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, true)]
    [InlineData(0.00625f, 105f, true)]
    [InlineData(0.5f, 500f, false)]
    [InlineData(2f, 900f, false)]
    public void TheBackgroundFollowsTheListAndTheHintShowsOnlyNearItsStart(float percent, float height, bool hint)
    {
        var back = Background();
        back.MapMovement(percent, false, 0f);
        host.RunFor(0.5);
        // The hint sits at its shown position, y 50, while visible and at 0 otherwise.
        Assert.Equal((height, hint, hint ? 50f : 0f), (back.background!.LocalPosition.Y, back.isShowPump, back.pump!.SceneObject.LocalPosition.Y));
    }

    [Fact]
    public void ASmoothMoveEasesToTheHeightInItsTime()
    {
        var back = Background();
        back.MapMovement(1f, true, 0.8f);
        host.RunFor(0.4);
        var halfway = back.background!.LocalPosition.Y;
        host.RunFor(0.5);
        // Half of the 0.8 s has passed. An even movement would be at 500 by now, so staying under
        // 300 proves a slow start.
        Assert.InRange(halfway, 100f, 300f);
        Assert.Equal(900f, back.background.LocalPosition.Y);
    }

    [Fact]
    public void AWideScreenStartsTheBackgroundHigher()
    {
        host.Services.Screen = new ScreenSize(1080, 1080);
        var back = Background();
        back.MapMovement(0f, false, 0f);
        // The screen is square, and the lower limit of 100 is raised to about 177.78.
        Assert.Equal(100f * 16f / 9f, back.background!.LocalPosition.Y, 2);
    }

    [Fact]
    public void TheListHelperMapsSmoothlyThenEveryFrame()
    {
        var back = Background();
        var scroll = 1f;
        var obj = host.Runtime.CreateObject("list");
        // Kept inactive until the scroll source is set, so the helper does not begin without one.
        obj.SetActive(false);
        obj.AddComponent<ParallaxHelper>().scrollBarForObject = () => scroll;
        obj.SetActive(true);
        // Long enough for the first, smooth move to finish; after it a single step is enough to
        // jump to the new height.
        host.RunFor(0.9);
        Assert.Equal(900f, back.background!.LocalPosition.Y);
        scroll = 0f;
        host.Step();
        Assert.Equal(100f, back.background.LocalPosition.Y);
        obj.SetActive(false);
        scroll = 1f;
        host.Step();
        // Switched off, the helper no longer passes the scroll on, so the height stays.
        Assert.Equal(100f, back.background.LocalPosition.Y);
    }

    [Fact]
    public void TheFigureWandersToItsPointsFacingTheWayItGoes()
    {
        var ghost = host.Runtime.CreateObject("ghost").AddComponent<GhostMoveControll>();
        ghost.dotMoves = [new Vector3(-300f, 0f, 0f), new Vector3(300f, 0f, 0f)];
        var seen = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            // The limits allow up to 10 s of rest and 3 s of movement, each with a little to
            // spare.
            Assert.True(host.RunUntil(() => ghost.onMove, 10.1));
            Assert.True(host.RunUntil(() => !ghost.onMove, 3.1));
            var x = ghost.SceneObject.LocalPosition.X;
            seen.Add($"{x} yaw {ghost.Yaw}");
        }

        // This only confines where it may stop and how it may face. The two checks below demand
        // that it really arrived at 300 with yaw 180 and at -300 with yaw 0.
        Assert.Subset(new HashSet<string> { "-300 yaw 0", "300 yaw 180", "300 yaw 0", "-300 yaw 180" }, seen);
        Assert.Contains("300 yaw 180", seen);
        Assert.Contains("-300 yaw 0", seen);
    }
}
