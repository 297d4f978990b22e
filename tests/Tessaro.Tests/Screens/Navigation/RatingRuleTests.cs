/*
 * Follows the rating prompt through result screens and launches. The navigation counts result
 * screens within a launch, opens the prompt when the count reaches the threshold, and stores a 1
 * in the preferences so that it does not return. A launch is one NavigationRig; tests share a
 * MemoryPreferences between rigs to carry over what is stored while the count starts again.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.Navigation;

public class RatingRuleTests
{
    /// <summary>One result screen, then the rating check's wait; how many prompts opened and whether one opened early.</summary>
    private static (int Prompts, bool Early) OneResultScreen(NavigationRig rig)
    {
        // Home comes first because opening the screen that is already current does nothing, so a
        // second result screen in a row would not count. Clearing afterwards leaves only this
        // round in the list.
        rig.Navigation.OpenScene(Scenes.HomeUI, null, false);
        rig.Calls.Clear();
        rig.Navigation.OpenScene(Scenes.ResultUI, null, false);
        // Stops just short of the check to catch a prompt that comes too soon, then runs the
        // remaining 0.05 seconds.
        rig.Host.RunFor(SceneManager.RATING_CHECK_SECONDS - 0.05);
        var early = rig.Calls.Contains("popup RatePopUp");
        rig.Host.RunFor(0.05);
        return (rig.Calls.Count(c => c == "popup RatePopUp"), early);
    }

    /// <summary>
    /// A configured value of 0 or below falls back to 5; positive values are used as they are.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(-3, 5)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(3, 3)]
    public void ThePromptComesOnceAfterTheThresholdsResultScreenAndNeverInALaterLaunch(int configured, int threshold)
    {
        var preferences = new MemoryPreferences();
        using (var rig = new NavigationRig(preferences, new GameConfigModel { ratingCondition = configured }))
        {
            Assert.False(rig.Navigation.isShow);
            // Goes two screens past the threshold to show that the prompt does not repeat: for a
            // threshold of 1 the three rounds give 1, 0 and 0.
            for (var screen = 1; screen <= threshold + 2; screen++)
            {
                var (prompts, early) = OneResultScreen(rig);
                Assert.False(early);
                Assert.Equal(screen == threshold ? 1 : 0, prompts);
            }

            Assert.Equal(threshold, rig.Navigation.ratingCondition);
            Assert.True(rig.Navigation.isShow);
            Assert.Equal(1, preferences.GetInt(SceneManager.PLAYERPREF_SHOWRATING));
            // The preferences are saved once, even though more result screens followed the prompt.
            Assert.Equal(1, preferences.SaveCount);
        }

        using var later = new NavigationRig(preferences, new GameConfigModel { ratingCondition = 1 });
        Assert.True(later.Navigation.isShow);
        for (var screen = 0; screen < 6; screen++)
        {
            Assert.Equal(0, OneResultScreen(later).Prompts);
        }

        // Once the prompt has been shown, result screens are not even counted.
        Assert.Equal(0, later.Navigation.countingEndGame);
    }

    [Fact]
    public void TheCountRestartsWithEveryLaunchAndTheThresholdIsTakenOnce()
    {
        var preferences = new MemoryPreferences();
        using (var first = new NavigationRig(preferences, new GameConfigModel { ratingCondition = 3 }))
        {
            OneResultScreen(first);
            // Lowered after the first result screen, when the threshold of 3 is already taken;
            // otherwise the second screen would prompt.
            first.Config.ratingCondition = 1;
            Assert.Equal(0, OneResultScreen(first).Prompts);
            Assert.Equal(2, first.Navigation.countingEndGame);
            Assert.Equal(3, first.Navigation.ratingCondition);
        }

        // Nothing is stored before the prompt has opened. Had the count of 2 carried over, the
        // next launch would prompt on its first screen instead of its third.
        Assert.False(preferences.HasKey(SceneManager.PLAYERPREF_SHOWRATING));
        using var second = new NavigationRig(preferences, new GameConfigModel { ratingCondition = 3 });
        Assert.Equal(0, OneResultScreen(second).Prompts);
        Assert.Equal(0, OneResultScreen(second).Prompts);
        Assert.Equal(1, OneResultScreen(second).Prompts);
    }

    /// <summary>
    /// The stored number is compared with 1 and not treated as "anything but zero": 2 still lets
    /// the prompt come.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void OnlyTheStoredOneMeansShown(int stored, bool shown)
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt(SceneManager.PLAYERPREF_SHOWRATING, stored);
        using var rig = new NavigationRig(preferences, new GameConfigModel { ratingCondition = 1 });
        Assert.Equal(shown, rig.Navigation.isShow);
        Assert.Equal(shown ? 0 : 1, OneResultScreen(rig).Prompts);
    }
}
