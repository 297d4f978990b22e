using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.Continue;

/// <summary>The popup reads as it should: its numbers keep their contrast, the last seconds show what is about to go, a stopped countdown looks stopped.</summary>
public sealed class ContinueLookTests
{
    [Fact]
    public void TheNumbersKeepTheirContrastAndTheLastSecondsTurnToTheColourOfLoss()
    {
        using var rig = new ContinueRig();
        rig.EndRun();
        var theme = UiTheme.Standard;
        var number = UiFind.Find<UiLabel>(rig.Scene.SceneObject, "lbCountdown")!;
        var price = UiFind.Find<UiLabel>(rig.Scene.SceneObject, "lbPriceToContinue")!;
        Assert.True(ColorContrast.Ratio(price.Color!.Value, theme.Accent) >= 4.5f);

        var colours = new List<Color4>();
        foreach (var at in new[] { 0.5, 4.5, 5.5, 7.5 })
        {
            rig.RunTo(at);
            colours.Add(number.Color!.Value);
            Assert.True(ColorContrast.Ratio(number.Color!.Value, theme.Card) >= 4.5f, number.Shown);
        }

        Assert.Equal([theme.Ink, theme.Ink, theme.Loss, theme.Loss], colours);
    }

    [Fact]
    public void ARunningRingIsLitInTheAccentAndAStoppedOneIsGrey()
    {
        using var rig = new ContinueRig();
        ContinueRig.Profile.CurrentDiamond = 0;
        rig.EndRun();
        var ring = UiFind.Find<CountdownRing>(rig.Scene.SceneObject, "Countdown")!;
        rig.RunTo(4);
        Assert.Equal(UiTheme.Standard.Accent, LitDot(rig, ring));

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Continue"));
        Assert.True(rig.Driver.WaitForTop("IAP"));
        Assert.Equal(UiTheme.Standard.OnDisabled, LitDot(rig, ring));
    }

    /// <summary>The colour of the ring's first dot as last drawn: lit from the top, it is lit once the ring has begun to fill.</summary>
    private static Color4 LitDot(ContinueRig rig, CountdownRing ring)
    {
        rig.Host.Step();
        var box = ring.Rect.ScreenBox;
        var dot = box.Width * 0.075f;
        var top = rig.Host.Renderer.LastFrame.Where(i => i.Shape == DrawShape.Circle && MathF.Abs(i.X - box.Center.X) < 0.5f && i.Y < box.Center.Y && MathF.Abs(i.Width - dot) < 0.5f).ToList();
        Assert.Single(top);
        return top[0].Color with { A = 1f };
    }
}
