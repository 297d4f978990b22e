/*
 * Checks the advert texts in five languages, first in the table and then on screen. Each case
 * starts the game in one language, compares every listed key with its English text, then walks
 * through a song card, a finished rewarded video, an interrupted one and the adverts popup. At
 * each stop a helper steps a frame, looks for the expected words among the drawn text and measures
 * the visible labels against their boxes. The stops depend on their order, since each card must be
 * closed before the next advert opens.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Ads;

/// <summary>The adverts' cards and popup in each of the game's languages: every caption from the table, none cut off.</summary>
public sealed class AdsCaptionsTests
{
    /// <summary>
    /// Kept by hand: a new advert caption is checked for translation only once its key is added
    /// here.
    /// </summary>
    private static readonly string[] Captions =
    [
        HouseAdvertView.KEY_TAG, HouseCard.KEY_SONG_HEADING, HouseCard.KEY_FEATURE_HEADING, HouseCard.KEY_PLAY,
        HouseCard.KEY_LEVEL_EASY, HouseCard.KEY_LEVEL_NORMAL, HouseCard.KEY_LEVEL_HARD,
        HouseAdCards.KEY_CROWNS_TITLE, HouseAdCards.KEY_CROWNS_TEXT, HouseAdCards.KEY_CONTINUE_TITLE, HouseAdCards.KEY_CONTINUE_TEXT,
        HouseAdCards.KEY_LISTEN_TITLE, HouseAdCards.KEY_LISTEN_TEXT, HouseAdCards.KEY_OPEN_SONGS, HouseAdCards.KEY_GET_DIAMONDS,
        HouseAdvertView.KEY_WATCH, HouseAdvertView.KEY_DONE, HouseAdvertView.KEY_INTERRUPTED, HouseAdvertView.KEY_REWARD_PAUSE,
        HouseAdvertScene.KEY_POSTPONE, HouseAdvertScene.KEY_CLOSE, AdsPopupScene.KEY_TITLE, AdsPopupScene.KEY_OPEN,
    ];

    [Theory]
    [InlineData("English")]
    [InlineData("Vietnamese")]
    [InlineData("Japanese")]
    [InlineData("Korean")]
    [InlineData("Russian")]
    public void EveryCaptionIsTheLanguagesOwnAndFitsItsPlace(string language)
    {
        using var rig = new AdsRig(language: language);
        foreach (var key in Captions)
        {
            var text = rig.Texts.Get(key, language);
            Assert.False(string.IsNullOrEmpty(text), key + " has no " + language + " text");
            // English is exempt as the text compared against. In the other languages a caption
            // spelled exactly as in English fails, even if that spelling is meant.
            Assert.True(language == "English" || text != rig.Texts.Get(key, "English"), key + " is not translated to " + language);
        }

        // A song card, then a feature's rewarded video to its end, then one cut short.
        Assert.True(rig.OpenResult());
        AssertShownAndNothingCut(rig, HouseAdvertScene.SCENE, HouseCard.KEY_SONG_HEADING, HouseCard.KEY_LEVEL_EASY, HouseCard.KEY_PLAY, HouseAdvertScene.KEY_POSTPONE);
        rig.CloseCard();
        Assert.True(rig.Facade.ShowVideoRewardAds());
        Assert.True(rig.Driver.WaitForTop(HouseAdvertScene.SCENE));
        AssertShownAndNothingCut(rig, HouseAdvertScene.SCENE, HouseCard.KEY_FEATURE_HEADING, HouseAdCards.KEY_CROWNS_TITLE, HouseAdCards.KEY_CROWNS_TEXT, HouseAdvertView.KEY_WATCH);
        // Runs 0.1 s past the video's length, so it has ended and the card shows its closing
        // texts.
        rig.Wait(HouseAdNetwork.VIDEO_SECONDS + 0.1);
        AssertShownAndNothingCut(rig, HouseAdvertScene.SCENE, HouseAdvertView.KEY_DONE, HouseAdCards.KEY_OPEN_SONGS);
        rig.CloseCard();
        Assert.True(rig.Facade.ShowVideoPostponeAds());
        Assert.True(rig.Driver.WaitForTop(HouseAdvertScene.SCENE));
        // Pausing and resuming the runtime while the video plays is what cuts it short; the step
        // after it lets the card change to the interrupted text.
        rig.Host.Runtime.SetPaused(true);
        rig.Host.Runtime.SetPaused(false);
        rig.Host.Step();
        AssertShownAndNothingCut(rig, HouseAdvertScene.SCENE, HouseAdvertView.KEY_INTERRUPTED, HouseAdvertScene.KEY_CLOSE);
        rig.CloseCard();

        // The popup is opened directly with a caption key as its message, and the check below
        // expects that key's translated text.
        rig.Navigation.OpenPopup(Scenes.AdsPopup, new AdsPopUpModel(HouseAdCards.KEY_CONTINUE_TEXT, string.Empty, string.Empty));
        Assert.True(rig.Driver.WaitForTop("AdsPopup"));
        AssertShownAndNothingCut(rig, "AdsPopup", AdsPopupScene.KEY_TITLE, AdsPopupScene.KEY_OPEN, HouseAdCards.KEY_CONTINUE_TEXT);
    }

    /// <summary>The keys' texts are drawn, and every label shown lays its text out within its own box.</summary>
    private static void AssertShownAndNothingCut(AdsRig rig, string scene, params string[] keys)
    {
        // Drawn() reads the last frame, so one more is stepped to take in changes made since.
        rig.Host.Step();
        var drawn = string.Join("\n", rig.Drawn());
        foreach (var key in keys)
        {
            // A wrapped text is drawn line by line: each word must be there.
            foreach (var word in rig.Text(key).Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                Assert.Contains(word, drawn, StringComparison.Ordinal);
            }
        }

        // Goes through all shown labels of the scene, not just those of the given keys, so a cut
        // text elsewhere on the card fails too.
        foreach (var label in UiFind.All<UiLabel>(rig.Stack.RootOf(scene)!).Where(UiFind.IsShown))
        {
            var layout = label.Measure();
            var box = label.Rect.ScreenBox;
            // One pixel over is tolerated in each direction: in a box 200 wide, a text of 201
            // passes and one of 202 fails.
            Assert.True(layout.Width <= box.Width + 1 && layout.Height <= box.Height + 1,
                $"\"{label.Shown}\" needs {layout.Width}x{layout.Height} px in a box of {box.Width}x{box.Height}");
        }
    }
}
