/*
 * Holds the shipped achievement tables against the rest of the game: the property rows, the icons,
 * the texts and the counters that are reported. Each test loads the real files through a new
 * `ServiceRig` and compares what the service made of them with the raw text or with a list kept
 * here. A row added to the data is covered without touching the tests, while a newly reported
 * counter must be added to `ReportedCounters`.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Progression.Achievements;

/// <summary>The game's own achievements: every row loads, and what a row names exists in the game.</summary>
public class AchievementContentTests
{
    // What the game reports, by the places that report it.
    private static readonly string[] ReportedCounters =
    [
        "numTurnPlayed", "numTimeReplay", "totalNoteHit", "totalMiss", "pickDiamondInGame", "songFinish", "song3Stars", "song6Stars",
        "turn3Stars", "turn6Stars", "numSongPlayed", "watchVideoAds", "checkNewGame", "livesExchanged", "dailyRewardClaimed", "daysInARow",
    ];

    [Fact]
    public void EveryRowOfTheGamesFilesLoadsWithoutAWarning()
    {
        var rig = new ServiceRig();

        Assert.Empty(rig.Warnings);
        // Comparing with the rows in the raw text catches a row that was skipped without a
        // warning.
        Assert.Equal(DataRows(ServiceRig.PropertiesText), rig.Service.ListProperties.Count);
        Assert.Equal(DataRows(ServiceRig.AchievementsText), rig.Service.ListAchievements.Count);
        Assert.InRange(rig.Service.ListAchievements.Count, 18, 30);
        Assert.Equal(rig.Service.ListAchievements.Count, rig.Service.AchievementManager.AchievementCount);
    }

    [Fact]
    public void EachListHoldsItsOwnKindAndEveryAchievementPaysDiamondsOrLives()
    {
        var rig = new ServiceRig();
        var daily = rig.Service.GetListAchievements(AchievementType.RepeatDaily);
        var weekly = rig.Service.GetListAchievements(AchievementType.RepeatWeekly);
        var once = rig.Service.GetListAchievements(AchievementType.Once);

        Assert.NotEmpty(daily);
        Assert.NotEmpty(weekly);
        Assert.All(daily, a => Assert.Equal("daily", a.tag));
        Assert.All(weekly, a => Assert.Equal("weekly", a.tag));
        Assert.All(once, a => Assert.Empty(a.tag));
        // The three lists must add up to the whole, so together with the tag checks no achievement
        // is missing from them or listed twice.
        Assert.Equal(rig.Service.ListAchievements.Count, daily.Count + weekly.Count + once.Count);
        Assert.All(rig.Service.ListAchievements, a =>
        {
            Assert.NotEmpty(a.listReward);
            Assert.All(a.listReward, r => Assert.Contains(r.type, new[] { "diamond", "life" }));
        });
        Assert.Contains(rig.Service.ListAchievements, a => a.listReward.Exists(r => r.type == "life"));
    }

    [Fact]
    public void EveryIconIsOneTheGameDrawsAndEveryTextIsInAllFiveLanguages()
    {
        var rig = new ServiceRig();
        var texts = new Localization();
        Assert.True(texts.Load(ServiceRig.Content.LoadBytes("Localization")));

        foreach (var a in rig.Service.ListAchievements)
        {
            Assert.True(Enum.TryParse<GameIcon>(a.icon, out _), a.ID + " draws no icon named " + a.icon);
            foreach (var key in new[] { a.title, a.description })
            {
                foreach (var language in new[] { "English", "Vietnamese", "Japanese", "Korean", "Russian" })
                {
                    // The language is passed with each lookup, so the table's current language
                    // plays no part.
                    Assert.False(string.IsNullOrWhiteSpace(texts.Get(key, language)), key + " has no " + language + " text");
                }
            }
        }
    }

    [Fact]
    public void EveryCounterTheGameReportsCountsTowardsAnAchievement()
    {
        var rig = new ServiceRig();
        // A condition may name a counter of one period, such as "numTurnPlayed.weekly"; the part
        // before the dot is the name the game reports, so daily and weekly conditions count as
        // uses of it.
        var tested = rig.Service.ListAchievements.SelectMany(a => a.listConditions!).Select(c => c.propertyID.Split('.')[0]).ToHashSet();
        var defined = rig.Service.ListProperties.Select(p => p.ID).ToHashSet();

        // `defined` keeps the full IDs, so every reported counter needs a property row under its
        // plain name, not only one with a period after the dot.
        Assert.All(ReportedCounters, c => Assert.Contains(c, defined));

        // Two are reported for the record only: a miss and the own promotion's click earn nothing.
        Assert.Equal(["checkNewGame", "totalMiss"], ReportedCounters.Where(c => !tested.Contains(c)).Order());
    }

    /// <summary>
    /// Skips the header and any row whose cells are all empty, such as a blank line at the end, so
    /// the count matches the rows that carry data.
    /// </summary>
    private static int DataRows(string text) => CsvReader.ReadAll(text).Skip(1).Count(r => r.Exists(c => c.Length > 0));
}
