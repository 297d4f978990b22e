/*
 * Exercises the achievement service from counting to unlocking, claiming, resetting, dumping and
 * restoring. A `ServiceRig` supplies the service on the game's tables with a clock the test can
 * move, and records unlocks, analytics events and warnings. One reported counter feeds a lifetime
 * value and the daily or weekly ones beside it, and the resets clear only the latter. The restore
 * tests pass the dumps of one rig to a second one on the same clock, so both agree on the current
 * week.
 */
using Achievement;
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Progression.Achievements;

public class AchievementHelperTests
{
    [Fact]
    public void CountedPlayUnlocksOnceAndIsAnnouncedOnce()
    {
        var rig = new ServiceRig();

        rig.Count("numTurnPlayed");
        // The total goes from 1 to 3: the first count already unlocked the first-song achievement,
        // and this one unlocks the daily one. The same 3 stands as 3 of 10 and 3 of 20 in the two
        // still open.
        rig.Count("numTurnPlayed", 2);

        Assert.Equal(["ach_first_song", "ach_daily_songs"], rig.Unlocked);
        Assert.True(rig.Model("ach_first_song").isUnlocked);
        Assert.Equal(0.3f, rig.Service.GetAchievementProgress("ach_ten_runs"), 4);
        Assert.Equal(3f / 20f, rig.Service.GetAchievementProgress("ach_weekly_songs"), 4);
        Assert.Equal(
            ["Unlocked ach_first_song", "Achievement claimable ach_first_song_title", "Unlocked ach_daily_songs", "Achievement claimable ach_daily_songs_title"],
            rig.Analytics.Events);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void NothingOrLessCountsNothing(int value)
    {
        var rig = new ServiceRig();

        rig.Service.LogAchievement("numTurnPlayed", value);

        Assert.Equal(0, rig.Service.AchievementManager.GetPropertyValue("numTurnPlayed"));
        // An empty dump shows that the refused value left no trace of progress, not even a zero.
        Assert.Equal(string.Empty, rig.Service.DumpCurrentProperties());
    }

    [Fact]
    public void ACounterNoAchievementKnowsIsSaidOnceAndCountsNothing()
    {
        var rig = new ServiceRig();

        // A count of 3 under an unknown name must give one log line, not three.
        rig.Count("songsSung", 3);

        Assert.Single(rig.Log.Lines, l => l.Text == "No achievement counts songsSung; it is not counted");
    }

    [Fact]
    public void ASetValueReplacesTheCounter()
    {
        var rig = new ServiceRig();

        rig.Service.SetAchievementProperty("daysInARow", 7);
        // The lower value replaces the 7 and is not added to it, and the achievement that the 7
        // unlocked stays unlocked.
        rig.Service.SetAchievementProperty("daysInARow", 1);

        Assert.Equal(1, rig.Service.AchievementManager.GetPropertyValue("daysInARow"));
        Assert.Equal(["ach_streak"], rig.Unlocked);
        Assert.True(rig.Model("ach_streak").isUnlocked);
    }

    [Fact]
    public void AClaimHandsOverTheRewardsOnceAndOnlyForAnUnlockedAchievement()
    {
        var rig = new ServiceRig();
        var paid = new List<string>();
        void Pay(List<AchievementRewardModel> rewards) => paid.AddRange(rewards.Select(r => r.value + " " + r.type));

        // The four claims cover the outcomes in turn: locked, paid, already paid, and a model made
        // up by the caller. The last one says it is unlocked, but it is refused because the
        // service does not know its ID.
        Assert.False(rig.Service.ClaimAchievement(rig.Model("ach_ten_runs"), Pay)); // still locked
        rig.Count("totalNoteHit", 1000);
        var thousand = rig.Model("ach_thousand_hits");
        Assert.True(rig.Service.ClaimAchievement(thousand, Pay));
        Assert.False(rig.Service.ClaimAchievement(thousand, Pay));
        Assert.False(rig.Service.ClaimAchievement(new AchievementModel { ID = "ach_forged", isUnlocked = true, listReward = [new() { type = "diamond", value = 999 }] }, Pay));

        Assert.Equal(["20 diamond", "3 life"], paid);
        Assert.True(thousand.isClaimed);
        Assert.Contains("Achievement claimed ach_thousand_hits_title", rig.Analytics.Events);
        // The repeated claim is refused without a warning; only the locked and the unknown
        // achievement leave one.
        Assert.Equal(
            ["The achievement ach_ten_runs is not unlocked yet; nothing is paid", "The achievement ach_forged is not one of the game's; nothing is paid"],
            rig.Warnings);
    }

    [Fact]
    public void TheDailyOnesStartAfreshAndTheLifetimeCountersStay()
    {
        var rig = new ServiceRig();
        rig.Count("numTurnPlayed", 3);
        // No callback is given, and the claim still succeeds and marks the achievement.
        Assert.True(rig.Service.ClaimAchievement(rig.Model("ach_daily_songs"), null));

        rig.Clock.Advance(24 * 3600);
        rig.Service.ResetAchievementsWithTag(GameConsts.ACHIEVEMENT_TAG_DAILY);

        // The model is fetched again so that the state after the reset is read.
        var daily = rig.Model("ach_daily_songs");
        Assert.False(daily.isUnlocked || daily.isClaimed);
        Assert.Equal(0f, rig.Service.GetAchievementProgress("ach_daily_songs"));
        Assert.Equal(3, rig.Service.AchievementManager.GetPropertyValue("numTurnPlayed"));
        // The clock moved by one day inside the same week and only the daily tag was reset, so the
        // weekly counter keeps its 3.
        Assert.Equal(3, rig.Service.AchievementManager.GetPropertyValue("numTurnPlayed.weekly"));
        Assert.True(rig.Model("ach_first_song").isUnlocked);

        // The new day's one is earned and announced again.
        rig.Count("numTurnPlayed", 3);
        // Two announcements, one for each day: the reset must clear the unlocked flag as well as
        // the counter, or the second would never come.
        Assert.Equal(2, rig.Unlocked.Count(id => id == "ach_daily_songs"));
    }

    /// <summary>
    /// The week turns on Monday at 00:00, not seven days after the first count. From Wednesday
    /// 10:00, 4 days and 13 hours is still Sunday, and one hour more starts a new week.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(4, 13, false)] // Wednesday 10:00 to Sunday 23:00: the same week
    [InlineData(4, 14, true)] // Monday 00:00
    [InlineData(300, 0, true)]
    public void ANewCalendarWeekStartsTheWeeklyOnesAfresh(int days, int hours, bool reset)
    {
        var rig = new ServiceRig();
        rig.Count("turn3Stars", 5);
        Assert.True(rig.Model("ach_weekly_stars").isUnlocked);

        rig.Clock.Advance((days * 24 * 3600) + (hours * 3600));
        // Nothing resets the weekly ones by hand here; by the time the list is returned the passed
        // week must have been noticed.
        var weekly = rig.Service.GetListAchievements(AchievementType.RepeatWeekly);

        Assert.Equal(!reset, weekly.Single(a => a.ID == "ach_weekly_stars").isUnlocked);
        Assert.Equal(reset ? 0 : 5, rig.Service.AchievementManager.GetPropertyValue("turn3Stars.weekly"));
        Assert.Equal(5, rig.Service.AchievementManager.GetPropertyValue("turn3Stars"));
    }

    [Fact]
    public void TheDumpsAreEmptyUntilThereIsProgressAndThenHoldEveryValueAndFlag()
    {
        var rig = new ServiceRig();
        Assert.Equal((string.Empty, string.Empty), (rig.Service.DumpCurrentProperties(), rig.Service.DumpUnlockedAndClaimedAchievements()));

        rig.Count("pickDiamondInGame");
        // One diamond picked is progress but unlocks nothing, so the flags dump holds its header
        // alone and is no longer empty.
        Assert.Equal(AchievementDumps.FLAGS_HEADER + "\n", rig.Service.DumpUnlockedAndClaimedAchievements());

        rig.Count("numTurnPlayed");
        rig.Service.ClaimAchievement(rig.Model("ach_first_song"), null);
        var properties = CsvReader.ReadAll(rig.Service.DumpCurrentProperties());
        var flags = CsvReader.ReadAll(rig.Service.DumpUnlockedAndClaimedAchievements());

        Assert.Equal(["ID", "value"], properties[0]);
        // Every property gets a row, those still at zero included, so the count does not depend on
        // what was played.
        Assert.Equal(rig.Service.ListProperties.Count + 2, properties.Count); // the header and the week
        Assert.Contains(["numTurnPlayed", "1"], properties);
        Assert.Contains([AchievementDumps.WEEK_ROW, "202610"], properties);
        // Only achievements with a flag set are listed, unlike the properties, so one claimed
        // achievement gives a single row under the header.
        Assert.Equal([["ID", "unlocked", "claimed"], ["ach_first_song", "x", "x"]], flags);
    }

    [Fact]
    public void TheFullDumpListsEveryAchievementWithItsConditionsAndRewards()
    {
        var rig = new ServiceRig();
        rig.Count("totalNoteHit", 1000);

        var rows = CsvReader.ReadAll(rig.Service.DumpAllAchievements());

        Assert.Equal(AchievementDumps.FULL_HEADER, string.Join(',', rows[0]));
        // Conditions and rewards are each packed into one cell as bracketed groups, with several
        // rewards written one after another.
        Assert.Equal(["ach_thousand_hits", "ach_thousand_hits_title", "ach_thousand_hits_desc", "[totalNoteHit,=,1000]", "[20,diamond][3,life]", "", "x", "x", ""], rows.Single(r => r[0] == "ach_thousand_hits"));
        Assert.Equal(rig.Service.ListAchievements.Count + 1, rows.Count);
    }

    [Fact]
    public void ARestoreAnnouncesNothingAlreadyUnlockedButUnlocksWhatTheValuesNowMeet()
    {
        var before = new ServiceRig();
        before.Count("numTurnPlayed", 10);
        before.Service.ClaimAchievement(before.Model("ach_first_song"), null);
        var (properties, flags) = (before.Service.DumpCurrentProperties(), before.Service.DumpUnlockedAndClaimedAchievements());

        // Played on a version whose ten-runs achievement was not there yet.
        flags = string.Join('\n', flags.Split('\n').Where(l => !l.StartsWith("ach_ten_runs", StringComparison.Ordinal)));
        var after = new ServiceRig(before.Clock);
        after.Service.RestoreAchievementDataFromDump(properties, flags);

        // Those restored as unlocked stay silent; only the one that the restored values newly meet
        // is announced.
        Assert.Equal(["ach_ten_runs"], after.Unlocked);
        Assert.True(after.Model("ach_first_song").isClaimed);
        Assert.True(after.Model("ach_daily_songs").isUnlocked);
        Assert.Equal(10, after.Service.AchievementManager.GetPropertyValue("numTurnPlayed"));
        Assert.Empty(after.Warnings);
        // Dumping again gives the same text, so the restore changed no value and kept the week.
        Assert.Equal(properties, after.Service.DumpCurrentProperties());
    }

    [Fact]
    public void AWeekStoredInTheDumpThatHasPassedStartsTheWeeklyOnesAfreshAtRestore()
    {
        var before = new ServiceRig();
        // Twenty plays meet the weekly goal, so the flags dump carries that achievement as
        // unlocked.
        before.Count("numTurnPlayed", 20);
        var (properties, flags) = (before.Service.DumpCurrentProperties(), before.Service.DumpUnlockedAndClaimedAchievements());

        before.Clock.Advance(7 * 24 * 3600);
        var after = new ServiceRig(before.Clock);
        after.Service.RestoreAchievementDataFromDump(properties, flags);

        // The week stored in the dump is older than the clock's, so it overrules the restored flag
        // and clears the weekly counter, while the lifetime count and what it unlocked remain.
        Assert.False(after.Model("ach_weekly_songs").isUnlocked);
        Assert.Equal(0, after.Service.AchievementManager.GetPropertyValue("numTurnPlayed.weekly"));
        Assert.Equal(20, after.Service.AchievementManager.GetPropertyValue("numTurnPlayed"));
        Assert.True(after.Model("ach_ten_runs").isUnlocked);
    }
}
