/*
 * Takes the game screen through a failed download, a retry, the wait for the start tap and listen
 * mode in five languages, checking at each stop that the words come from the language table and
 * fit. The local Text function looks a key up and rejects missing or untranslated entries, and its
 * result serves both as the expected caption and as the button to press. AssertNothingCut measures
 * the labels on the screen's canvas; words drawn on the field are measured separately from the
 * frame.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.MainGame;

/// <summary>The game screen and its run in each of the game's languages: every word from the table, none cut off.</summary>
public sealed class MainGameLanguageTests
{
    [Theory]
    [InlineData("English")]
    [InlineData("Vietnamese")]
    [InlineData("Japanese")]
    [InlineData("Korean")]
    [InlineData("Russian")]
    public void TheRunsWordsAreTheLanguagesOwnAndFitTheirPlaces(string language)
    {
        using var rig = new MainGameRig(language: language);
        var texts = rig.Texts;
        // Returns the table's text for a key and fails if it is missing. Outside English it must
        // also differ from the English text, so a fallback to English does not pass unnoticed.
        string Text(string key)
        {
            var text = texts.Get(key, language);
            Assert.False(string.IsNullOrEmpty(text), key + " has no " + language + " text");
            if (language != "English")
            {
                Assert.NotEqual(texts.Get(key, "English"), text);
            }

            return text!;
        }

        // A failed download: its message, back and retry.
        rig.Play("remote");
        Assert.True(rig.Driver.StepUntil(() => rig.Http.Requests.Count == 1));
        // One more step lets the downloading message reach a drawn frame before the words are
        // read.
        rig.Host.Step();
        Assert.Contains(Text(MainGameSceneController.KEY_DOWNLOADING), rig.Drawn());
        rig.Http.Last.Fail("offline");
        Assert.True(rig.Driver.StepUntil(() => rig.Game.currentState == MainGameSceneController.UIState.DownloadError));
        rig.Host.Step();
        var shown = rig.Drawn();
        var message = rig.Scene.Canvas.Find<UiLabel>("Message")!;
        Assert.True(UiFind.IsShown(message));
        Assert.Equal(Text(MainGameSceneController.KEY_DOWNLOAD_FAILED), message.Shown);
        foreach (var key in new[] { MainGameScene.KEY_BACK, MainGameScene.KEY_RETRY })
        {
            Assert.Contains(Text(key), shown);
        }

        // Called at each stage, because only labels showing at that moment are measured and the
        // error's labels are gone after the retry.
        AssertNothingCut(rig);
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press(Text(MainGameScene.KEY_RETRY)));
        Assert.True(rig.Driver.StepUntil(() => rig.Http.Requests.Count == 2));
        rig.Http.Last.Finish(MainGameRig.SongFile);
        Assert.True(rig.WaitUntilPlaying());

        // The run waiting for its start tap: the start tile, the best line, listen.
        rig.Host.RunFor(0.6);
        var drawn = rig.Host.Renderer.LastFrame.ToArray().Where(i => i.Shape == DrawShape.Text && i.Text is not null).ToList();
        var measurer = rig.Host.Services.TextMeasurer;
        var start = Assert.Single(drawn, i => i.Text == Text(RunCaptions.KEY_START));
        // Leaves a margin inside the tile: a width of 200 allows text of up to 180.
        Assert.True(measurer.Width(start.Text, (int)start.FontSize) <= start.Width * 0.9f, start.Text + " does not fit its tile");
        Assert.Contains(drawn, i => i.Text == Text(RunCaptions.KEY_BEST) + " 0");
        Assert.Contains(Text(RunCaptions.KEY_LISTEN), rig.Drawn());
        AssertNothingCut(rig);

        // Listen mode: its stop; the endless label fits its pill whenever it shows.
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press(Text(RunCaptions.KEY_LISTEN)));
        rig.Host.Step();
        Assert.Contains(Text(RunCaptions.KEY_STOP), rig.Drawn());
        AssertNothingCut(rig);
        // The endless label need not be on screen here, so its caption is taken from the display
        // object and measured against a width of 400.
        var endless = rig.Run.Hud.EndlessCaption;
        Assert.Equal(Text(RunCaptions.KEY_ENDLESS), endless.Text);
        Assert.True(measurer.Width(endless.Text, (int)endless.FontSize) <= 400f, endless.Text + " does not fit its pill");
    }

    /// <summary>
    /// Compares with literal Japanese sentences and not with table lookups, so a wrong entry in the
    /// table would show up here.
    /// </summary>
    [Fact]
    public void TheLeaveDialogAsksInTheLanguageOfTheTable()
    {
        using var rig = new MainGameRig(language: "Japanese");
        rig.Play("built");
        Assert.True(rig.WaitUntilPlaying());
        rig.Driver.Back();

        var shown = rig.Drawn();
        Assert.Contains("このプレイをやめますか？使ったライフは戻りません。", shown);
        Assert.Contains("やめる", shown);
        Assert.Contains("続ける", shown);
    }

    /// <summary>Every label the game screen shows lays its text out within its own box, shrunk if it had to be.</summary>
    private static void AssertNothingCut(MainGameRig rig)
    {
        // Hidden labels are passed over, since their boxes do not matter to the player.
        foreach (var label in UiFind.All<UiLabel>(rig.Scene.Canvas.SceneObject).Where(UiFind.IsShown))
        {
            var layout = label.Measure();
            var box = label.Rect.ScreenBox;
            // Allows one pixel over in each direction: a box 100 wide accepts a layout of 101.
            Assert.True(layout.Width <= box.Width + 1 && layout.Height <= box.Height + 1,
                $"\"{label.Shown}\" needs {layout.Width}x{layout.Height} px in a box of {box.Width}x{box.Height}");
        }
    }
}
