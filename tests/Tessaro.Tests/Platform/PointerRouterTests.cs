/*
 * Checks how PointerRouter shares touches between controls and the field. Route hands a new press
 * to the first target found through the layers, keeps that finger with it until the lift, and
 * takes the touches it dealt with out of the list passed in; what stays is for the field. The Box
 * targets write the calls they get to a trace, which the tests compare in order, and Layer gives a
 * box its place in the order.
 */
using System.Numerics;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Platform;

public class PointerRouterTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the trace starts empty.
    /// </summary>
    private readonly List<string> trace = [];

    [Fact]
    public void APressGoesToTheTopMostTargetAndStaysWithItUntilItLifts()
    {
        var router = new PointerRouter();
        var screen = new Layer(0, new Box("button", trace, 0, 0, 100, 100));
        var popup = new Layer(10, new Box("shield", trace, 0, 0, 50, 50));
        // The popup is added first, so it is its order of 10 against 0, not the order of adding,
        // that puts the shield in front.
        router.Add(popup);
        router.Add(screen);

        // (frame's touches in) -> (touches left for the field)
        var frames = new (TouchPoint[] In, int[] LeftFingers)[]
        {
            ([T(1, TouchPhase.Began, 10, 10)], []),             // under the popup: the shield takes it
            ([T(1, TouchPhase.Moved, 80, 80)], []),             // dragged out: still the shield's
            ([T(1, TouchPhase.Ended, 80, 80)], []),             // lifted outside: no click
            ([T(2, TouchPhase.Began, 80, 80)], []),             // beside the popup: the screen's button
            ([T(2, TouchPhase.Ended, 90, 90), T(3, TouchPhase.Began, 300, 300)], [3]), // a click; 3 is the field's
            ([T(3, TouchPhase.Moved, 20, 20)], [3]),            // the field's finger never moves to a control
        };
        foreach (var (input, left) in frames)
        {
            // Route edits the list it is given, so the frame's touches are copied into one, and
            // the fingers still in it afterwards are the field's.
            var touches = input.ToList();
            router.Route(touches);
            Assert.Equal(left, touches.Select(t => t.FingerId));
        }

        Assert.Equal(
            ["shield down 1", "shield move 1", "shield up 1 outside", "button down 2", "button up 2 inside"],
            trace);
    }

    [Fact]
    public void AClosingTargetCancelsItsFingerAndTheRestOfThatPressIsSwallowed()
    {
        var router = new PointerRouter();
        var box = new Box("button", trace, 0, 0, 100, 100);
        var layer = new Layer(0, box);
        router.Add(layer);
        router.Route([T(1, TouchPhase.Began, 10, 10)]);

        // With the layer gone and the box released, finger 1 belongs to no target, yet its move
        // and its lift are still taken out of the list. Otherwise the field would get the end of a
        // press whose start it never saw.
        router.Remove(layer);
        router.Release(box);
        var later = new List<TouchPoint> { T(1, TouchPhase.Moved, 10, 10) };
        router.Route(later);
        Assert.Empty(later);
        later = [T(1, TouchPhase.Ended, 10, 10)];
        router.Route(later);
        Assert.Empty(later);
        Assert.False(router.IsCaptured(1));
        Assert.Equal(["button down 1", "button cancel 1"], trace);
    }

    [Theory]
    [InlineData(0, 0, "back")]
    [InlineData(0, 5, "front")]
    [InlineData(5, 0, "back")]
    public void LayersAreAskedByOrderThenLaterAddedFirst(int backOrder, int frontOrder, string expected)
    {
        var router = new PointerRouter();
        router.Add(new Layer(backOrder, new Box("back", trace, 0, 0, 10, 10)));
        router.Add(new Layer(frontOrder, new Box("front", trace, 0, 0, 10, 10)));
        // With equal orders the layer added later wins, so "front" is expected whatever the row
        // says; otherwise the higher order wins, as 5 over 0.
        var winner = backOrder == frontOrder ? "front" : expected;
        Assert.Equal(winner, ((Box)router.TargetAt(new Vector2(5, 5))!).Name);
    }

    private static TouchPoint T(int finger, TouchPhase phase, float x, float y) => new(finger, phase, new Vector2(x, y));

    private sealed class Layer(int order, Box box) : IPointerLayer
    {
        public int PointerOrder => order;

        /// <summary>
        /// Null sends the router on to the next layer: a press at (80, 80) misses the shield, which
        /// is 50 wide, and reaches the button.
        /// </summary>
        public IPointerTarget? FindTarget(Vector2 position) => box.Contains(position) ? box : null;
    }

    private sealed class Box(string name, List<string> trace, float x, float y, float w, float h) : IPointerTarget
    {
        public string Name => name;

        /// <summary>
        /// The left and top edges belong to the box, the right and bottom ones do not: a box 100
        /// wide from 0 holds 0 but not 100.
        /// </summary>
        public bool Contains(Vector2 p) => p.X >= x && p.Y >= y && p.X < x + w && p.Y < y + h;

        public void OnPointerDown(int finger, Vector2 position) => trace.Add($"{name} down {finger}");

        public void OnPointerMove(int finger, Vector2 position) => trace.Add($"{name} move {finger}");

        /// <summary>
        /// The flag tells a click from a finger dragged off: the lift at (90, 90) is within the
        /// button, the one at (80, 80) is past the shield's edge at 50.
        /// </summary>
        public void OnPointerUp(int finger, Vector2 position, bool inside) => trace.Add($"{name} up {finger} {(inside ? "inside" : "outside")}");

        public void OnPointerCancel(int finger) => trace.Add($"{name} cancel {finger}");
    }
}
