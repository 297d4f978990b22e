using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Desktop;

/// <summary>The scenes over the window's run, as a player meets them with the keyboard and the mouse.</summary>
public sealed class ScreensInWindowTests : IDisposable
{
    // Where the exit dialog's two buttons sit in the default 540x960 window.
    private const string NoButton = "168,510";
    private const string YesButton = "372,510";

    private readonly string folder = Directory.CreateTempSubdirectory("tessaro-screens-").FullName;

    private static string Song => Path.Combine(AppContext.BaseDirectory, "Fixtures", "midi", "two-track.mid");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowTheory]
    [InlineData(NoButton, false)]
    [InlineData(YesButton, true)]
    public async Task EscapeAsksWhetherToQuitAndOnlyYesQuits(string button, bool quits)
    {
        var shot = Path.Combine(folder, "dialog.png");
        // On the home screen, a tab screen, the back key asks whether to quit.
        var run = await DesktopProcess.RunRewardTakenAsync("--key", "30:Escape", "--click", "90:" + button, "--frames", "200");

        Assert.True(run.ExitCode == 0, run.Log);
        Assert.Equal(quits, run.Log.Contains("Window closed after 9", StringComparison.Ordinal));
        Assert.Equal(!quits, run.Log.Contains("Window closed after 200 frames", StringComparison.Ordinal));

        // Quitting through the dialog is a normal close: the game goes to the background and keeps its files.
        Assert.Contains("Window closing: the game goes to the background", run.Log, StringComparison.Ordinal);
        Assert.Contains("player", run.DataFiles.Select(Path.GetFileName));

        // The dialog's card lies over the middle of the field.
        var dialog = await DesktopProcess.RunRewardTakenAsync("--key", "30:Escape", "--frames", "60", "--screenshot", shot);
        Assert.True(dialog.ExitCode == 0, dialog.Log);
        var picture = DesktopProcess.Load(shot);
        var (r, g, b) = picture.At(270, 420);
        Assert.True(r > 240 && g > 240 && b > 230, $"the dialog's card is not at the middle of the window: {r},{g},{b}");
    }

    [WindowFact]
    public async Task AFirstStartOffersTheDailyRewardOverTheHomeScreenAndItsClaimButtonTakesIt()
    {
        // The first day's claim button in the default 540x960 window.
        const string claim = "420,280";
        var offered = Path.Combine(folder, "offered.png");
        var taken = Path.Combine(folder, "taken.png");
        var first = await DesktopProcess.RunAsync("--frames", "90", "--screenshot", offered);
        var claimed = await DesktopProcess.RunAsync("--click", "60:" + claim, "--frames", "120", "--screenshot", taken);
        var named = await DesktopProcess.RunRewardTakenAsync("--scene", "DailyRewardPopUp", "--frames", "90");

        Assert.True(first.ExitCode == 0 && claimed.ExitCode == 0 && named.ExitCode == 0, first.Log + claimed.Log + named.Log);
        Assert.True(DesktopProcess.IsStartTile(DesktopProcess.Load(offered).At(390, 280)), "no claim button on a first start");
        Assert.False(DesktopProcess.IsStartTile(DesktopProcess.Load(taken).At(390, 280)), "the reward is still offered after its claim");
        Assert.Contains("[info] Opened scene DailyRewardPopUp", named.Log, StringComparison.Ordinal);
    }

    [WindowFact]
    public async Task ASceneNamedOnTheCommandLineOpensOverTheRunWithItsData()
    {
        var run = await DesktopProcess.RunAsync(
            "--play", Song, "--scene", "MessageBoxPopup", "--data", "{\"message\": \"Ready?\", \"messageNo\": \"Go\"}", "--click", "60:270,510", "--frames", "120");

        Assert.True(run.ExitCode == 0, run.Log);
        Assert.Contains("[info] Opened scene MessageBoxPopup", run.Log, StringComparison.Ordinal);
        Assert.Contains("Window closed after 120 frames", run.Log, StringComparison.Ordinal);
    }

    [WindowFact]
    public async Task FromTheHomeScreenARunMissedOpensTheContinuePopupAndFinishShowsTheResult()
    {
        // Down and Enter pick the first song card; Space starts it and nobody plays, so its first tile is missed.
        string[] loop = ["--key", "30:Down", "--key", "40:Enter", "--key", "120:Space"];
        var popupShot = Path.Combine(folder, "continue.png");
        var resultShot = Path.Combine(folder, "result.png");
        var popup = await DesktopProcess.RunRewardTakenAsync([.. loop, "--frames", "700", "--screenshot", popupShot]);
        var result = await DesktopProcess.RunRewardTakenAsync([.. loop, "--click", "720:270,676", "--frames", "1000", "--screenshot", resultShot]);

        Assert.True(popup.ExitCode == 0 && result.ExitCode == 0, popup.Log + result.Log);
        Assert.Contains("[info] The window opens the home screen", popup.Log, StringComparison.Ordinal);

        // The popup's teal continue button lies across the middle; the result screen's paper shows there instead.
        var (r, g, b) = DesktopProcess.Load(popupShot).At(150, 600);
        Assert.True(r < 40 && g is > 90 and < 130 && b is > 100 and < 140, $"no continue button: {r},{g},{b}");
        (r, g, b) = DesktopProcess.Load(resultShot).At(150, 600);
        Assert.True(r > 230 && g > 230 && b > 220, $"the result screen is not showing: {r},{g},{b}");
        Assert.Contains("player", result.DataFiles.Select(Path.GetFileName));
    }

    [Fact]
    public async Task ALanguageTheTextsDoNotHaveIsOneMessageBeforeAnyWindow()
    {
        var run = await DesktopProcess.RunAsync("--language", "Klingon", "--frames", "10");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--language needs one of English, Vietnamese, Japanese, Korean, Russian, not 'Klingon'", run.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("[info] Window", run.Log, StringComparison.Ordinal);
    }

    [WindowFact]
    public async Task TheLanguageAskedForIsKeptAsIfChosenInTheChooser()
    {
        var run = await DesktopProcess.RunRewardTakenAsync("--language", "korean", "--frames", "30");

        Assert.True(run.ExitCode == 0, run.Log);
        Assert.Contains("\"" + LanguagePreference.LANGUAGE_KEY + "\":\"Korean\"", run.Saved[FilePreferences.FileName], StringComparison.Ordinal);
    }
}
