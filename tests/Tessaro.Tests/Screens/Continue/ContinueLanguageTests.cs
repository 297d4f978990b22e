using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.Continue;

/// <summary>The popup in each of the game's languages: every caption from the table, the messages joined in it, none cut off.</summary>
public sealed class ContinueLanguageTests
{
    private static readonly string[] Captions = [ContinuePopupScene.KEY_TITLE, ContinuePopupScene.KEY_CONTINUE, ContinuePopupScene.KEY_FINISH];

    [Theory]
    [InlineData("English")]
    [InlineData("Vietnamese")]
    [InlineData("Japanese")]
    [InlineData("Korean")]
    [InlineData("Russian")]
    public void EveryCaptionIsTheLanguagesOwnAndFitsItsPlace(string language)
    {
        using var rig = new ContinueRig();
        var texts = rig.Menu.Texts;
        texts.Language = language;
        rig.EndRun();
        rig.Host.Step();
        var drawn = rig.Menu.Drawn();
        foreach (var key in Captions)
        {
            var text = texts.Get(key, language);
            Assert.False(string.IsNullOrEmpty(text), key + " has no " + language + " text");
            if (language != "English")
            {
                Assert.NotEqual(texts.Get(key, "English"), text);
            }

            Assert.Contains(text, drawn);
        }

        // The run scored two and has no best yet: the best-score message, in this language and the form it gives two.
        var best = texts.Get(ContinuePopUpController.KEY_ENCOURAGE3, language) + "2" + texts.GetCount(ContinuePopUpController.KEY_ENCOURAGE4, 2);
        Assert.Equal(best, rig.Shown("lbEncourageMessage"));
        if (language == "Russian")
        {
            Assert.EndsWith("2 очка! Продолжайте!", rig.Shown("lbEncourageMessage"), StringComparison.Ordinal);
        }

        AssertNothingCut(rig);
    }

    [Fact]
    public void AMessageShownFollowsALanguageChange()
    {
        using var rig = new ContinueRig();
        rig.EndRun();
        Assert.Equal("New best: 2 points! Keep going!", rig.Shown("lbEncourageMessage"));
        rig.Menu.Texts.Language = "Japanese";
        rig.Host.Step();
        Assert.Equal("新記録：2点！まだまだいける！", rig.Shown("lbEncourageMessage"));
        var button = UiFind.ByName(rig.Stack.RootOf(ContinueRig.Popup)!, "Continue")!;
        Assert.Equal("続ける", UiFind.Find<UiLabel>(button, "Label")!.Shown);
    }

    /// <summary>Every label shown lays its text out within its own box, shrunk if it had to be.</summary>
    private static void AssertNothingCut(ContinueRig rig)
    {
        foreach (var label in UiFind.All<UiLabel>(rig.Stack.RootOf(ContinueRig.Popup)!).Where(UiFind.IsShown))
        {
            var layout = label.Measure();
            var box = label.Rect.ScreenBox;
            Assert.True(layout.Width <= box.Width + 1 && layout.Height <= box.Height + 1,
                $"\"{label.Shown}\" needs {layout.Width}x{layout.Height} px in a box of {box.Width}x{box.Height}");
        }
    }
}
