/*
 * Follows a count from the screens' side to the value the achievement service holds. One test
 * calls the delegates that ScreenServices hands on to the game and result screens, one buys a song
 * through the real song list and also reads the saved profile, and one trades diamonds for lives
 * on the popup's controller. Service supplies them all with a service loaded from the test
 * definitions.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Tessaro.Tests.Progression;
using Tessaro.Tests.Progression.Achievements;
using Tessaro.Tests.Screens.MainMenu;
using Tessaro.Tests.Screens.SongList;
using Xunit;

namespace Tessaro.Tests.Screens.Achievements;

/// <summary>What the screens count reaches the achievement service through what the screens are handed.</summary>
public class AchievementRoutingTests
{
    public static readonly TheoryData<string, string> Routes = new()
    {
        { "run", "totalNoteHit" },
        { "game screen", "numTurnPlayed" },
        { "result screen", "songFinish" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void EachScreensServicesCountIntoTheService(string route, string property)
    {
        using var folder = new GameFolder();
        using var game = folder.Start();
        var service = Service(game.Host.Runtime);
        var screens = new ScreenServices { AchievementProgress = service.LogAchievement };

        // Only AchievementProgress is set on the screens' services, so each arm shows that its own
        // bundle passes that one delegate on. The last arm stands for the result screen.
        Action<string, int> count = route switch
        {
            "run" => MainGameServices.OfGame(screens).Gameplay.LogAchievementProgress,
            "game screen" => MainGameServices.OfGame(screens).AchievementProgress!,
            _ => ResultServices.OfGame(screens).AchievementProgress!,
        };
        count(property, 2);

        Assert.Equal(2, service.AchievementManager.GetPropertyValue(property));
    }

    [Fact]
    public void ASongBoughtInTheSongListCountsAndTheSaveItMakesHoldsTheCount()
    {
        AchievementHelper? service = null;
        // The rig needs the callback before the service can exist, since the service is created
        // from the rig's runtime. The lambda therefore reads the variable when it is called, and
        // the service must be assigned before anything is counted.
        using var rig = new SongListRig(achievementProgress: (p, v) => service!.LogAchievement(p, v));
        service = Service(rig.Host.Runtime);
        ProfileHelper.Instance.AchievementService = service;
        rig.OpenSongList();

        Assert.True(rig.Tap(SongListRig.Button(rig.Row("five"), "btnBuy")));
        Assert.True(rig.Driver.WaitUntilSettled());

        Assert.Equal(1, service.AchievementManager.GetPropertyValue("numSongPlayed"));
        var saved = FileUtilities.DeserializeObjectFromText<UserDataModel>(rig.SavedProfile())!;
        // The count has to be in the service before the purchase is saved, or the file would hold
        // the old value.
        Assert.Contains("numSongPlayed,1\n", saved.achievementPropertiesValueCSV, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first offer needs 25 diamonds and counts 5, the lives gained and not the number of
    /// trades; with 24 the count stays 0.
    /// </summary>
    [Theory]
    [InlineData(25, 5)]
    [InlineData(24, 0)] // too few diamonds: no trade, nothing counted
    public void LivesTradedForDiamondsAreCounted(int diamonds, int counted)
    {
        using var rig = new MenuRig("""{"maxLifeGuestUser":20}""");
        MenuRig.Profile.CurrentDiamond = diamonds;
        var service = Service(rig.Host.Runtime);
        var popup = new LivesPopUpController(SceneManager.Instance, null, rig.Host.Log) { AchievementProgress = service.LogAchievement };
        popup.ReEnable();

        popup.OnLifeItemClicked(popup.listLivesExchangeItem[0]);

        Assert.Equal(counted, service.AchievementManager.GetPropertyValue(LivesPopUpController.ACHIEVEMENT_LIVES_EXCHANGED));
    }

    private static AchievementHelper Service(Runtime runtime)
    {
        var service = AchievementHelper.Create(runtime);
        service.InitializeWithCSV(ServiceRig.PropertiesText, ServiceRig.AchievementsText);
        return service;
    }
}
