/*
 * Runs the achievement service inside a started game, to check that claims, counters and
 * definitions survive in the game's folder. Each test starts a game from a GameFolder, attaches
 * the service, then logs, claims or restores through it and reads the result from the session, the
 * profile or the files. GameSession is reached statically, so a test that needs a restart closes
 * the first game before it starts the second.
 */
using System.Text.Json.Nodes;
using Ovra.Tessaro;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using Xunit;

namespace Tessaro.Tests.Progression.Achievements;

/// <summary>The service in the game: definitions from the content manager, progress kept in the profile file across starts.</summary>
public class AchievementProfileTests
{
    [Fact]
    public void AnAchievementClaimedStaysClaimedAndPaidOnceAfterARestart()
    {
        using var folder = new GameFolder();
        using (var game = folder.Start())
        {
            var service = Attach(game);
            Assert.False(GameSession.Content.RestoreAchievementDataFromProfile()); // a new player has nothing to restore

            // One turn is enough to unlock ach_first_song and raise the attention flag. The first
            // claim pays 25 diamonds; the second returns false and leaves the balance at 25.
            service.LogAchievement("numTurnPlayed", 1);
            Assert.True(GameSession.Content.SessionData.needAttentionAchievement);
            Assert.True(service.ClaimAchievement(Find(service, "ach_first_song"), Pay));
            Assert.False(service.ClaimAchievement(Find(service, "ach_first_song"), Pay));
            Assert.Equal(25, GameSession.Profile.CurrentDiamond);
            game.Frames();

            // Counting alone posts nothing; the third run unlocks the day's achievement, which is posted.
            Assert.Equal(0, game.Count(MessageBusType.AchievementDataChanged, () => service.LogAchievement("numTurnPlayed", 1)));
            Assert.Equal(1, game.Count(MessageBusType.AchievementDataChanged, () => service.LogAchievement("numTurnPlayed", 1)));
            game.Quit();
        }

        // The second game can know only what the first one left in the folder: three turns
        // counted, one achievement claimed and the daily one unlocked.
        using (var game = folder.Start())
        {
            var service = Attach(game);
            var unlocked = new List<string>();
            // Subscribing before the restore would catch any unlock it raised. The list must stay
            // empty, because restored flags are not news to the player.
            service.OnAchievementUnlocked += a => unlocked.Add(a.ID);
            Assert.True(GameSession.Content.RestoreAchievementDataFromProfile());

            var first = Find(service, "ach_first_song");
            Assert.True(first.isUnlocked && first.isClaimed);
            Assert.False(service.ClaimAchievement(first, Pay));
            Assert.Equal(25, GameSession.Profile.CurrentDiamond);
            Assert.Equal(3, service.AchievementManager.GetPropertyValue("numTurnPlayed"));
            Assert.True(Find(service, "ach_daily_songs").isUnlocked);
            Assert.Empty(unlocked);
            Assert.False(GameSession.Content.SessionData.needAttentionAchievement);
            Assert.DoesNotContain(game.Log.Lines, l => l.Level != LogLevel.Info);
        }
    }

    [Fact]
    public void LivesFromAClaimReachTheFileAtOnceWithTheClaim()
    {
        using var folder = new GameFolder();
        using var game = folder.Start();
        var service = Attach(game);
        var lives = GameSession.Profile.CurrentLife;

        service.LogAchievement("totalNoteHit", 100);
        Assert.True(service.ClaimAchievement(Find(service, "ach_hundred_hits"), Pay));

        // The file is read while the game is still running and has not quit, so the claim itself
        // must have saved the lives, the flags and the counter together. The two x marks stand for
        // unlocked and claimed.
        var saved = JsonNode.Parse(File.ReadAllText(folder.File("player")))!;
        Assert.Equal(lives + 2, (int)saved["life"]!);
        Assert.Contains("ach_hundred_hits,x,x", (string)saved["achievementUnlockedAndClaimedCSV"]!, StringComparison.Ordinal);
        Assert.Contains("totalNoteHit,100", (string)saved["achievementPropertiesValueCSV"]!, StringComparison.Ordinal);
    }

    [Fact]
    public void StoredDefinitionsWinOverTheBuiltInOnesAndAMissingFileFallsBack()
    {
        using var folder = new GameFolder();
        File.WriteAllText(folder.File(GameManager.ACHIEVEMENT_PROPERTY_DATA_FILE), "ID,initValue,tag\nplays,0,\n");
        // The conditions and rewards contain commas, so they must be quoted to stay single fields.
        File.WriteAllText(folder.File(GameManager.ACHIEVEMENT_DATA_FILE), "ID,title,description,icon,conditions,rewards,isActive,isHidden,tag\nmine,t,d,Note,\"[plays,=,1]\",\"[1,life]\",x,,\n");
        using (var game = folder.Start())
        {
            var service = Attach(game);
            Assert.Equal(["mine"], service.ListAchievements.Select(a => a.ID));
        }

        // Only the achievement file goes; the stored property file remains, and the full built-in
        // list is still expected.
        File.Delete(folder.File(GameManager.ACHIEVEMENT_DATA_FILE));
        using (var game = folder.Start())
        {
            var service = Attach(game);
            // One line is the header, so the count of non-empty lines less one is the number of
            // definitions. This needs each definition to stay on one line and be accepted.
            Assert.Equal(ServiceRig.Content.LoadText("achievement")!.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length - 1, service.ListAchievements.Count);
        }
    }

    private static void Pay(List<Achievement.AchievementRewardModel> rewards) => AchievementRewards.Pay(rewards, GameSession.Profile);

    private static Achievement.AchievementModel Find(AchievementHelper service, string id) => service.ListAchievements.Single(a => a.ID == id);

    /// <summary>What the window's start does: the service, its definitions, and the profile's copy of it.</summary>
    private static AchievementHelper Attach(GameSession game)
    {
        // Content and profile must be given the same instance, since definitions are loaded
        // through one and progress is kept by the other. Restoring progress is left to the tests.
        var service = AchievementHelper.Create(game.Host.Runtime);
        GameSession.Content.AchievementService = service;
        GameSession.Profile.AchievementService = service;
        GameSession.Content.LoadLocalAchievementData();
        GameSession.Content.RefreshAchievementData();
        return service;
    }
}
