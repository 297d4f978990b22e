/*
 * Checks the diamonds a continue costs by ending a real run in a ContinueRig, reading the price
 * label, pressing Continue and reading what is left. The starting price enters through the JSON
 * handed to the rig's constructor, while the continues used and diamonds held are set before
 * EndRun, because EndRun is what opens the popup. Two outcomes are covered: enough diamonds
 * returns to the game screen with one more continue counted, too few brings up the IAP popup.
 */
using System.Globalization;
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.Continue;

/// <summary>What going on costs: the starting price to the power of the continue, held at the largest price, never negative.</summary>
public sealed class ContinuePriceTests
{
    /// <summary>
    /// The power is the continues used plus one: 2 with 2 used gives 2^3 = 8. 2 with 29 used gives
    /// 2^30 = 1073741824, which still fits an int; with 30 used, 2^31 is one past int.MaxValue, so
    /// 2147483647 is asked.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 2, "x 2", 0)]
    [InlineData(2, 1, 10, "x 4", 6)]
    [InlineData(2, 2, 8, "x 8", 0)]
    [InlineData(3, 2, 30, "x 27", 3)]
    [InlineData(1, 5, 1, "x 1", 0)]
    [InlineData(2, 29, int.MaxValue, "x 1073741824", 1073741823)]
    [InlineData(2, 30, int.MaxValue, "x 2147483647", 0)]
    [InlineData(10, 12, int.MaxValue, "x 2147483647", 0)]
    [InlineData(0, 0, 0, "x 0", 0)]
    public void ThePriceShownIsThePriceCharged(int startingPrice, int continuesUsed, int held, string shown, int left)
    {
        using var rig = new ContinueRig(Config(startingPrice));
        rig.Gameplay.numContinue = continuesUsed;
        ContinueRig.Profile.CurrentDiamond = held;
        rig.EndRun();
        Assert.Equal(shown, rig.Shown("lbPriceToContinue"));
        AssertFits(rig.Scene, "lbPriceToContinue");

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Continue"));
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.Equal(left, ContinueRig.Profile.CurrentDiamond);
        Assert.Equal(["MainGame"], rig.Stack.Names);
        Assert.Equal(continuesUsed + 1, rig.Gameplay.numContinue);
    }

    [Fact]
    public void OnePriceShortOfTheAskPaysNothing()
    {
        using var rig = new ContinueRig(Config(2));
        rig.Gameplay.numContinue = 2;
        // The ask is 2^3 = 8, so 7 is the largest holding that must be refused.
        ContinueRig.Profile.CurrentDiamond = 7;
        rig.EndRun();
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Continue"));
        Assert.True(rig.Driver.WaitForTop("IAP"));
        Assert.Equal((7, 2), (ContinueRig.Profile.CurrentDiamond, rig.Gameplay.numContinue));
    }

    [Fact]
    public void EachContinueOfARunAsksTheNextPower()
    {
        using var rig = new ContinueRig(Config(3));
        ContinueRig.Profile.CurrentDiamond = 20;
        var asked = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            // The first pass starts the run; the second finds it already under way, so EndRun
            // resumes it with a touch.
            rig.EndRun();
            asked.Add(rig.Shown("lbPriceToContinue"));
            Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Continue"));
            Assert.True(rig.Driver.WaitUntilSettled());
            rig.Host.RunFor(0.6);
        }

        Assert.Equal(["x 3", "x 9"], asked);
        // 20 less 3 and 9 leaves 8.
        Assert.Equal(8, ContinueRig.Profile.CurrentDiamond);
        Assert.Equal(["continue True", "continue True"], rig.Calls);
    }

    [Fact]
    public void ANegativeStartingPriceIsAskedAsNothingAndSaidOnce()
    {
        using var rig = new ContinueRig(Config(-2));
        ContinueRig.Profile.CurrentDiamond = 5;
        rig.EndRun();
        Assert.Equal("x 0", rig.Shown("lbPriceToContinue"));
        // Fails on no such warning and equally on a second one.
        Assert.Single(rig.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "Continue popup: the run asks -2 diamonds; asking 0.");

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Continue"));
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.Equal(5, ContinueRig.Profile.CurrentDiamond);
    }

    /// <summary>
    /// The invariant culture keeps the minus sign of -2 plain, so the text stays valid JSON in any
    /// locale.
    /// </summary>
    private static string Config(int startingPrice) =>
        "{\"maxLifeGuestUser\":20,\"maxContinuePerGame\":50,\"startingPriceToContinue\":" + startingPrice.ToString(CultureInfo.InvariantCulture) + "}";

    /// <summary>
    /// Allows one pixel over on each side of the box for rounding.
    /// </summary>
    internal static void AssertFits(ContinuePopupScene scene, string name)
    {
        var label = UiFind.Find<UiLabel>(scene.SceneObject, name)!;
        var layout = label.Measure();
        var box = label.Rect.ScreenBox;
        Assert.True(layout.Width <= box.Width + 1 && layout.Height <= box.Height + 1, $"\"{label.Shown}\" needs {layout.Width}x{layout.Height} px in {box.Width}x{box.Height}");
    }
}
