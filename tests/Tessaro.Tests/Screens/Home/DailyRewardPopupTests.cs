/*
 * Plays launches of the game through HomeRig, each built with a local time and the progress text
 * left by an earlier claim, and checks the popup, the profile and what is stored. A launch with a
 * reward due opens the popup over the home screen by itself, and only a claim writes progress.
 * Nothing passes between rigs unless a test hands it on, so a streak is played by feeding
 * StoredProgress into the next one. The calendar rules themselves are tested in
 * DailyRewardProgressTests.
 */
using System.Numerics;
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.Home;

/// <summary>The daily reward as a player meets it: launches on successive days, the cards, a claim and what it keeps.</summary>
public sealed class DailyRewardPopupTests
{
    /// <summary>
    /// Ten in the morning leaves room for the hours added below without crossing midnight: 5 more
    /// is 15:00, 8 more is 18:00.
    /// </summary>
    private static readonly DateTime Monday = new(2026, 3, 9, 10, 0, 0);

    [Fact]
    public void TheFirstLaunchOffersDayOneWithTheBuiltInRewardAndTheDaysAheadDimmed()
    {
        using var rig = new HomeRig(Monday);

        Assert.Equal(["HomeUI", "DailyRewardPopUp"], rig.Stack.Names);
        Assert.Equal(0, rig.Daily.dayIndex);
        Assert.True(DailyRewardProgress.TryParse(rig.Daily.stringDateAndIndex, out var offered, out var index));
        Assert.Equal((Monday.Date, 0), (offered.Date, index));
        // A new streak has one card to claim and six ahead; none may show as claimed.
        Assert.Equal([DailyRewardType.Claimable, .. Enumerable.Repeat(DailyRewardType.Unclaimable, 6)], rig.Daily.listDailyItem.Select(i => i.DayType));
        var first = rig.Daily.listDailyItem[0];
        Assert.Equal("x5", first.lblDiamond.Shown);
        Assert.Equal("Day 1", first.lblDate.Shown);
        Assert.All(rig.Daily.listDailyItem.Skip(1), i => Assert.True(i.blurBG.SceneObject.ActiveSelf));
        Assert.Contains("Day 7", rig.Drawn());
        Assert.Equal(["reset daily"], rig.Achievements);
        // The offer lives only in the popup until it is claimed.
        Assert.Null(rig.StoredProgress);
    }

    [Fact]
    public void OverSevenDaysEachLaunchOffersTheNextDayAndAfterTheLastEveryCardShowsClaimed()
    {
        string? stored = null;
        var diamonds = 30;
        var lives = 5;
        // Even days launch at 00:01:12 and odd days at 23:58:48. Day 0 to day 1 is thus nearly 48
        // hours and day 1 to day 2 under three minutes, yet both must count as one day, which a
        // rule based on elapsed hours would get wrong.
        for (var day = 0; day < 7; day++)
        {
            // Each launch just before midnight after a claim made just after the previous midnight.
            var now = Monday.Date.AddDays(day).AddHours(day % 2 == 0 ? 0.02 : 23.98);
            using var rig = new HomeRig(now, stored);
            Assert.Equal(day, rig.ClaimableDay());
            Assert.All(rig.Daily.listDailyItem.Take(day), i => Assert.Equal(DailyRewardType.Claimed, i.DayType));
            var offer = rig.Daily.stringDateAndIndex;
            Assert.True(DailyRewardProgress.TryParse(offer, out var offered, out _));
            Assert.Equal(now.Date, offered.Date);

            rig.ClaimByTap();

            diamonds += DailyRewardTables.DefaultDiamonds[day];
            lives += DailyRewardTables.DefaultLives[day];
            // The text stored is the very one made when the popup was offered, not a new one
            // stamped at the moment of the claim.
            Assert.Equal(offer, rig.StoredProgress);
            Assert.Equal(["HomeUI"], rig.Stack.Names);
            Assert.Equal(["reset daily", "dailyRewardClaimed +1", "daysInARow = " + (day + 1)], rig.Achievements);
            // Each rig begins again at 30 diamonds and 5 lives, so the day's own amount is
            // compared here and not the running totals.
            Assert.Equal(30 + DailyRewardTables.DefaultDiamonds[day], ProfileHelper.Instance.CurrentDiamond);
            Assert.Equal(5 + DailyRewardTables.DefaultLives[day], ProfileHelper.Instance.CurrentLife);
            // Carries the claim over to the next launch, as the preference file would.
            stored = rig.StoredProgress;
        }

        // Index 6 was claimed the day before, so the next index is 7, past the last card: all
        // seven show as claimed and none can be taken.
        using var after = new HomeRig(Monday.AddDays(7), stored);
        Assert.Equal(-1, after.ClaimableDay());
        Assert.All(after.Daily.listDailyItem, i => Assert.Equal(DailyRewardType.Claimed, i.DayType));
        Assert.True(diamonds > 30 && lives > 5);
    }

    /// <summary>(days after a claim of day 3, the day offered or -1 for no popup).</summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 4)]
    [InlineData(2, -1)]
    [InlineData(3, 0)]
    [InlineData(40, 0)]
    public void ADayMissedGivesNothingAndTheThirdDayStartsAgain(int days, int offered)
    {
        // With day 3 claimed on the 9th, the 10th offers day 4, the 11th offers nothing and the
        // 12th or later starts again at day 0. The five extra hours show that the time of day
        // plays no part.
        var claimed = DailyRewardProgress.Format(Monday, 3);
        using var rig = new HomeRig(Monday.AddDays(days).AddHours(5), claimed);

        Assert.Equal(offered >= 0, rig.Stack.Names.Contains("DailyRewardPopUp"));
        if (offered >= 0)
        {
            Assert.Equal(offered, rig.ClaimableDay());
        }

        // Launching alone leaves the stored claim as it was, even when a fresh streak is on offer.
        Assert.Equal(claimed, rig.StoredProgress);
    }

    [Fact]
    public void EnterClaimsTheDayOffered()
    {
        using var rig = new HomeRig(Monday);

        rig.Stack.PressMenuKey(MenuKey.Confirm);
        Assert.True(rig.Driver.WaitUntilSettled());

        Assert.Equal(["HomeUI"], rig.Stack.Names);
        Assert.Equal(0, DailyRewardProgress.IndexOf(rig.StoredProgress));
        // 30 to begin with and 5 for the first day.
        Assert.Equal(35, ProfileHelper.Instance.CurrentDiamond);
    }

    [Fact]
    public void AClockSetBackPaysNothingStoresNothingAndSaysSo()
    {
        var claimed = DailyRewardProgress.Format(Monday, 2);
        // The clock reads the 8th while the stored claim is from the 9th.
        using var rig = new HomeRig(Monday.AddDays(-1), claimed);

        Assert.Equal(["HomeUI"], rig.Stack.Names);
        Assert.Equal(claimed, rig.StoredProgress);
        Assert.Contains(rig.Host.Log.Lines, l => l.Text == "Hack detected. Congratulation ;). Enjoy your gift.");
        // Even the daily reset that an ordinary launch reports is held back here.
        Assert.Empty(rig.Achievements);
    }

    [Fact]
    public void AnOfferLeftUnclaimedKeepsNothingSoTheNextLaunchThatDayOffersItAgain()
    {
        // The inner block disposes the first launch before the second is built.
        using (var first = new HomeRig(Monday))
        {
            Assert.True(first.Driver.Close());
            Assert.Null(first.StoredProgress);
        }

        using var again = new HomeRig(Monday.AddHours(8));
        Assert.Equal(0, again.ClaimableDay());
    }

    [Fact]
    public void AnUnreadableStoredTextIsTakenAsNoClaimWithOneWarning()
    {
        // The front part alone would read as day 3 claimed on the 8th and would offer day 4. Day 0
        // proves that the whole text is refused for its tail.
        using var rig = new HomeRig(Monday, "2026-03-08T10:00:00.0000000_3\u0000<script>");

        Assert.Equal(0, rig.ClaimableDay());
        Assert.Single(rig.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("daily reward", StringComparison.Ordinal));
    }

    /// <summary>(the day claimed the day before or -1 for none, the day offered, diamonds and lives it gives).</summary>
    [Theory]
    [InlineData(3, 4, 5, 2)]
    [InlineData(2, 3, 0, 3)]
    [InlineData(-1, 0, 5, 0)]
    public void AClaimAddsBothAmountsWritesThemStoresExactlyTheOfferSavesAtOnceReportsAndCloses(int before, int day, int diamonds, int lives)
    {
        using var rig = new HomeRig(Monday, before < 0 ? null : DailyRewardProgress.Format(Monday.AddDays(-1), before));
        var offer = rig.Daily.stringDateAndIndex;
        // Counted after the launch, so the difference below belongs to the claim alone.
        var saves = rig.Host.Preferences.SaveCount;
        Assert.Equal(day, rig.ClaimableDay());

        rig.ClaimByTap();
        // A second claim by call and a third by key must both do nothing; otherwise the amounts,
        // the save count and the single event checked below would grow.
        rig.Daily.Claim(rig.Daily.listDailyItem[day]);
        rig.Stack.PressMenuKey(MenuKey.Confirm);

        Assert.Equal((30 + diamonds, 5 + lives), (ProfileHelper.Instance.CurrentDiamond, ProfileHelper.Instance.CurrentLife));
        // Read from the saved player as well as from memory, so a claim that was never written
        // would fail. For day 3 both give 30 diamonds and 8 lives.
        Assert.Equal((30 + diamonds, 5 + lives), rig.SavedPlayer());
        Assert.Equal(offer, rig.StoredProgress);
        Assert.Equal(saves + 1, rig.Host.Preferences.SaveCount);
        Assert.Single(rig.Events(), e => e.Contains("\"Daily reward\"", StringComparison.Ordinal) && e.Contains("\"" + day + "\"", StringComparison.Ordinal));
        Assert.Equal(["reset daily", "dailyRewardClaimed +1", "daysInARow = " + (day + 1)], rig.Achievements);
        Assert.Equal(["HomeUI"], rig.Stack.Names);
    }

    /// <summary>(day, diamond shown, heart shown, diamond's x, heart's x): a lone icon sits where the pair's middle is.</summary>
    [Theory]
    [InlineData(3, false, true, -DailyRewardItemView.LoneIconShift, 0f)]
    [InlineData(0, true, false, 0f, DailyRewardItemView.LoneIconShift)]
    [InlineData(4, true, true, -DailyRewardItemView.LoneIconShift, DailyRewardItemView.LoneIconShift)]
    public void ADayWithOneKindOfRewardShowsThatIconAloneMoved52Left(int day, bool diamond, bool heart, float diamondX, float heartX)
    {
        using var rig = new HomeRig(Monday);
        var item = rig.Daily.listDailyItem[day];

        // Shown again, as on a later launch, the icons stay where they were put.
        for (var time = 0; time < 2; time++)
        {
            // The same card is set up twice because a position moved by an offset would drift on
            // the second pass, while one that is assigned stays. The hidden icon keeps its place
            // in the pair and the lone one sits at 0.
            rig.Daily.listDailyItem[day].InitUI(DailyRewardType.Unclaimable, rig.Daily.stringDateAndIndex, day);
            Assert.Equal(diamond, item.diamondObj.ActiveSelf);
            Assert.Equal(heart, item.heartObj.ActiveSelf);
            Assert.Equal(new Vector2(diamondX, 0f), item.diamondObj.GetComponent<UiRect>()!.Position);
            Assert.Equal(new Vector2(heartX, 0f), item.heartObj.GetComponent<UiRect>()!.Position);
        }
    }

    [Fact]
    public void ConfiguredTablesShorterThanTheCardsLeaveTheOtherCardsUntouched()
    {
        const string config = """{"dailyrewardDiamonds":[1,2],"dailyrewardLives":[0,0,4]}""";
        using var rig = new HomeRig(Monday, config: config);

        // The longer table decides how many cards are set up: two diamonds and three lives give
        // three cards. The last four keep a null type.
        Assert.Equal([DailyRewardType.Claimable, DailyRewardType.Unclaimable, DailyRewardType.Unclaimable, null, null, null, null], rig.Daily.listDailyItem.Select(i => i.DayType));
        // The third card has a life entry but no diamond entry and must still get its 4 lives.
        Assert.Equal(4, rig.Daily.listDailyItem[2].liveReward);
        Assert.Equal("x4", rig.Daily.listDailyItem[2].lblHeart.Shown);
    }

    [Fact]
    public void OpenedByNameWithNothingDueItShowsTheStreakAndNothingToClaim()
    {
        // A claim made the same day leaves nothing due, so the popup has to be opened by name.
        using var rig = new HomeRig(Monday, DailyRewardProgress.Format(Monday, 2));
        Assert.True(rig.Driver.Popup("DailyRewardPopUp"));

        Assert.Equal(-1, rig.ClaimableDay());
        // Days 0 to 2 are claimed, and day 3 has to wait for tomorrow.
        Assert.Equal([DailyRewardType.Claimed, DailyRewardType.Claimed, DailyRewardType.Claimed, DailyRewardType.Unclaimable], rig.Daily.listDailyItem.Take(4).Select(i => i.DayType));
    }
}
