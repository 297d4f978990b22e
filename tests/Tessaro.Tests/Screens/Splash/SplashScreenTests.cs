/*
 * Tests the splash at two levels: the progress bar alone on a bare host, and the whole screen
 * inside a StartupRig. In the rig tests, Hold keeps sample loads pending so that the start-up
 * stays on the splash while it is examined. It is set before the clock first runs, and the short
 * run after it lets the splash appear, since rig.Splash is null until then.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.Splash;

/// <summary>The splash as the start-up drives it: its bar, its loading area, and the message and retry a failing step would use.</summary>
public sealed class SplashScreenTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.125f, 1)]
    [InlineData(0.2f, 1)]
    [InlineData(0.5f, 4)]
    [InlineData(0.99f, 7)]
    [InlineData(1f, 8)]
    [InlineData(1.5f, 8)] // past the end: all, never more
    [InlineData(-0.5f, 0)]
    [InlineData(float.NaN, 0)]
    public void TheBarShowsTheWholeSegmentsOfItsProgress(float progress, int shown)
    {
        // The bar has eight segments and lights floor(progress * 8) of them: 0.2 gives 1.6 and so
        // 1, 0.99 gives 7.92 and so 7. Values outside 0 to 1 are clamped, and NaN counts as 0.
        using var host = new HeadlessHost();
        var canvas = UiCanvas.Create(host.Runtime, "Bar", null);
        var bar = LoadingImagesBar.Create(canvas.SceneObject, "Bar", UiTheme.Standard);
        Assert.Equal(LoadingImagesBar.SEGMENTS, bar.listImages.Count);
        Assert.Equal(0, bar.Shown);

        bar.SetProgress(progress);
        Assert.Equal(shown, bar.Shown);
        // Counts active segments from the start and stops at the first inactive one, so a gap in
        // the filled part would make the count too small.
        Assert.Equal(shown, bar.listImages.TakeWhile(s => s.SceneObject.ActiveSelf).Count());
        Assert.InRange(bar.currentProgress, 0f, 1f);
    }

    [Fact]
    public void TheSplashShowsOnlyItsLoadingAreaWhileTheGameStarts()
    {
        using var rig = new StartupRig();
        rig.Samples.Hold = true;
        rig.Host.RunFor(0.2);
        var splash = rig.Splash!;
        Assert.True(splash.loadingContainer.ActiveSelf);
        Assert.True(splash.loadingAnimation.SceneObject.ActiveSelf);
        Assert.False(splash.lbMessage.SceneObject.ActiveSelf);
        Assert.False(splash.retryButton.SceneObject.ActiveSelf);
        Assert.Contains(SplashScreenView.TITLE, rig.DrawnTexts());

        // The caption waits for the interface texts rather than show its key.
        Assert.DoesNotContain(SplashScreenController.KEY_LOADING, rig.DrawnTexts());
        rig.Host.RunFor(1.5);
        Assert.Contains("Loading...", rig.DrawnTexts());

        // The back key does not leave the splash.
        rig.Stack.PressBack();
        rig.Host.RunFor(0.3);
        Assert.Equal(Scenes.SplashScreen.GetName(), rig.Stack.TopName);
    }

    [Fact]
    public void AMessageAndTheRetryButtonFadeInInPlaceOfTheBusyIndicatorAndOut()
    {
        using var rig = new StartupRig();
        rig.Samples.Hold = true;
        rig.Host.RunFor(0.2);
        var splash = rig.Splash!;
        var retries = 0;
        splash.RetryClicked += () => retries++;

        splash.ShowMessage("No connection");
        splash.ShowRetryButton();
        Assert.False(splash.loadingAnimation.SceneObject.ActiveSelf);
        // No time has passed since the call, so the fade must start from fully transparent; the
        // run after it lasts slightly longer than the fade so that the end value is reached.
        Assert.Equal(0f, UiTweens.Group(splash.lbMessage.SceneObject).Alpha);
        rig.Host.RunFor(splash.durationFadeIn + 0.05);
        Assert.Equal(1f, UiTweens.Group(splash.lbMessage.SceneObject).Alpha);
        Assert.Equal(1f, UiTweens.Group(splash.retryButton.SceneObject).Alpha);
        Assert.Contains("No connection", rig.DrawnTexts());
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Retry"));
        Assert.Equal(1, retries);

        splash.HideRetryButton();
        splash.HideMessage();
        // Hiding acts in two stages: the busy indicator returns and the button stops taking
        // presses at once, while the button's object is switched off only by the end of the fade.
        Assert.True(splash.loadingAnimation.SceneObject.ActiveSelf);
        Assert.False(splash.retryButton.Interactable);
        rig.Host.RunFor(splash.durationFadeOut + 0.05);
        Assert.False(splash.retryButton.SceneObject.ActiveSelf);
        Assert.Equal(0f, UiTweens.Group(splash.lbMessage.SceneObject).Alpha);
        Assert.DoesNotContain("No connection", rig.DrawnTexts());
    }
}
