/*
 * Plays the unlock banner on a headless game and reads the drawn texts after each stretch of
 * simulated time. One unlock is given as text keys and one as plain texts, so both ways in are
 * covered. The steps build on one another: the first unlock must still be up when its card is
 * looked up.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Tessaro.Tests.Screens.MainMenu;
using Xunit;

namespace Tessaro.Tests.Screens.Achievements;

/// <summary>The unlock banner over the game: on top of a popup, for two seconds, one unlock after another.</summary>
public sealed class AchievementBannerTests
{
    [Fact]
    public void TheBannerLiesOverAnOpenPopupForTwoSecondsTakesNoPressesAndShowsUnlocksInTurn()
    {
        using var rig = new MenuRig();
        var banner = AchievementBanner.Create(rig.Host.Runtime, rig.Texts);
        rig.Navigation.OpenPopup(Scenes.LivesPopup, null);
        Assert.True(rig.Driver.WaitForTop("LivesPopup"));

        banner.ShowAchievementKeys("ach_first_song_title", "ach_first_song_desc");
        banner.ShowAchievement("Warming Up", "Play 10 runs.");
        rig.Host.RunFor(0.3);
        var drawn = rig.Drawn();
        // The last three texts drawn are the banner's, which is how lying over the popup is shown.
        Assert.Equal(["Achievement unlocked!", "First Notes", "Play your first song."], drawn[^3..]);
        Assert.Contains("Lives", drawn);
        Assert.Equal(1, banner.Waiting);

        // A finger on the banner reaches whatever lies under it, never the banner.
        var card = ((IHasScreenRect)UiFind.Find<UiImage>(banner.SceneObject, "BannerCard")!).Bounds;
        Assert.Null(banner.GetComponent<UiCanvas>()!.FindTarget(card.Center));

        // With 0.3 s already gone, another full SHOW_SECONDS ends the first unlock's turn and
        // lands inside the second's.
        rig.Host.RunFor(AchievementBanner.SHOW_SECONDS);
        Assert.DoesNotContain("First Notes", rig.Drawn());
        Assert.Contains("Warming Up", rig.Drawn());
        rig.Host.RunFor(AchievementBanner.SHOW_SECONDS + AchievementBanner.FADE_SECONDS);
        Assert.False(banner.IsShowing);
        Assert.DoesNotContain("Warming Up", rig.Drawn());
        Assert.DoesNotContain("Achievement unlocked!", rig.Drawn());
        // The banner never becomes an entry of the screen stack.
        Assert.Equal(["HomeUI", "LivesPopup"], rig.Stack.Names);
    }
}
