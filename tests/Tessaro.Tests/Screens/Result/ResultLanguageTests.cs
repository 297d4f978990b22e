/*
 * Runs the result screen twice in one language, first with a new best and then with a lower score,
 * because the two outcomes show different captions. The expected texts come from the same
 * localization table the screen uses, so the test follows changes in wording. After each run the
 * visible labels are measured against their boxes.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.Result;

/// <summary>The result screen in each of the game's languages: every caption from the table, none cut off.</summary>
public sealed class ResultLanguageTests
{
    private static readonly string[] Captions =
        [ResultScene.KEY_SCORE, ResultScene.KEY_NEW_BEST, ResultScene.KEY_REPLAY, ResultScene.KEY_SONG_LIST, ResultScene.KEY_VIDEO_REWARD];

    [Theory]
    [InlineData("English")]
    [InlineData("Vietnamese")]
    [InlineData("Japanese")]
    [InlineData("Korean")]
    [InlineData("Russian")]
    public void EveryCaptionIsTheLanguagesOwnAndFitsItsPlace(string language)
    {
        using var rig = new ResultRig(language);
        // With these songs bought, two stars unlock nothing; otherwise the total going from 0 to 2
        // would announce "two-stars" and hold the buttons back.
        ResultRig.Profile.ListBoughtSongs!.AddRange(["two-stars", "three-stars", "five-stars"]);
        var texts = rig.Texts;

        rig.Finish("free-a", 12345, 2);
        // The video reward caption comes in last, at five seconds, so by six all the captions are
        // up.
        rig.RunTo(6);
        var shown = rig.Drawn();
        foreach (var key in Captions)
        {
            var text = texts.Get(key, language);
            Assert.False(string.IsNullOrEmpty(text), key + " has no " + language + " text");
            if (language != "English")
            {
                // A translation equal to the English text is taken as missing.
                Assert.NotEqual(texts.Get(key, "English"), text);
            }

            Assert.Contains(text, shown);
        }

        AssertNothingCut(rig);
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press(texts.Get(ResultScene.KEY_SONG_LIST, language)!));
        Assert.True(rig.Driver.WaitForTop("SongList"));

        // 99 is below the stored 12345, so the best score line appears in place of the new best
        // badge.
        rig.Finish("free-a", 99, 1);
        rig.RunTo(3);
        Assert.Contains(texts.Get(ResultSceneController.KEY_HIGH_SCORE, language) + " 12345", rig.Drawn());
        AssertNothingCut(rig);
    }

    /// <summary>Every label shown lays its text out within its own box, shrunk if it had to be.</summary>
    private static void AssertNothingCut(ResultRig rig)
    {
        foreach (var label in UiFind.All<UiLabel>(rig.Stack.RootOf("ResultUI")!).Where(UiFind.IsShown))
        {
            var layout = label.Measure();
            var box = label.Rect.ScreenBox;
            // One pixel of slack in each direction absorbs rounding between the measured text and
            // its box.
            Assert.True(layout.Width <= box.Width + 1 && layout.Height <= box.Height + 1,
                $"\"{label.Shown}\" needs {layout.Width}x{layout.Height} px in a box of {box.Width}x{box.Height}");
        }
    }
}
