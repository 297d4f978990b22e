/*
 * Feeds malformed definition and dump texts to the achievement service and checks that each fault
 * costs one warning while the sound rows around it are still read. The definition tests build a
 * ServiceRig from a header, good rows and one bad row, then compare the listed IDs and the single
 * warning. The dump tests load good definitions first and break one row of the restored text. Size
 * limits, an unclosed quote and empty texts are covered as well.
 */
using Xunit;

namespace Tessaro.Tests.Progression.Achievements;

/// <summary>Definition and dump texts may come from the writable folder or an edited profile: a bad row costs one warning, never the rest.</summary>
public class HostileAchievementTextTests
{
    private const string Properties = "ID,initValue,tag\nplays,0,\nplays.daily,0,daily\n";
    /// <summary>
    /// This row is the sound neighbour in most tests: it needs plays to reach 2, and its last two
    /// fields, isHidden and tag, are left empty.
    /// </summary>
    private const string Good = "ok,ok_t,ok_d,Note,\"[plays,=,2]\",\"[5,diamond]\",x,,\n";
    private const string Header = "ID,title,description,icon,conditions,rewards,isActive,isHidden,tag\n";

    /// <summary>
    /// The value 99999999999 is all digits but does not fit an int, so it gets the same message as
    /// abc and an empty field.
    /// </summary>
    [Theory]
    [InlineData("plays,abc,", "initial value is not a whole number")]
    [InlineData("plays,99999999999,", "initial value is not a whole number")]
    [InlineData("plays,,", "initial value is not a whole number")]
    [InlineData("pl ays,0,", "identifier is not a name")]
    [InlineData("@week,0,", "identifier is not a name")]
    [InlineData("plays,0,", "is defined twice")]
    [InlineData("more,0,,extra", "at most 3 are read")]
    [InlineData("more,0,da ily", "tag is not a name")]
    public void ABadPropertyRowIsSkippedWithOneWarning(string row, string fault)
    {
        // The bad row stands between good ones, so "last" in the list proves that reading went on
        // after it. For the repeated plays, the earlier row is the one that stays.
        var rig = new ServiceRig(properties: Properties + row + "\nlast,1,\n", achievements: Header + Good);

        Assert.Equal(["plays", "plays.daily", "last"], rig.Service.ListProperties.Select(p => p.ID));
        // Assert.Single both returns the warning and fails if there is none or more than one.
        Assert.Contains(fault, Assert.Single(rig.Warnings), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row breaks one rule and is otherwise sound. Rewards of 0 and 2000000000 fall on either
    /// side of the range 1 to 10000, nine conditions pass the limit of 8 by one, and the row that
    /// ends after its rewards has 6 fields where 8 or 9 are read.
    /// </summary>
    [Theory]
    [InlineData("bad,t,d,Note,\"[plays,=,x]\",\"[5,diamond]\",x,,", "is not a property")]
    [InlineData("bad,t,d,Note,\"[ghost,=,1]\",\"[5,diamond]\",x,,", "unknown property ghost")]
    [InlineData("bad,t,d,Note,\"[plays,>=,1]\",\"[5,diamond]\",x,,", "is not a property")]
    [InlineData("bad,t,d,Note,\"[plays,=]\",\"[5,diamond]\",x,,", "does not have 3 parts")]
    [InlineData("bad,t,d,Note,plays=1,\"[5,diamond]\",x,,", "not written as")]
    [InlineData("bad,t,d,Note,,\"[5,diamond]\",x,,", "has no condition")]
    [InlineData("bad,t,d,Note,\"[plays,=,1]\",,x,,", "has no reward")]
    [InlineData("bad,t,d,Note,\"[plays,=,1]\",\"[0,diamond]\",x,,", "amount from 1 to 10000")]
    [InlineData("bad,t,d,Note,\"[plays,=,1]\",\"[2000000000,diamond]\",x,,", "amount from 1 to 10000")]
    [InlineData("bad,t,d,Note,\"[plays,=,1]\",\"[5,dia mond]\",x,,", "amount from 1 to 10000")]
    [InlineData("bad,t,d,Note,\"[plays,=,1][plays,=,2][plays,=,3][plays,=,4][plays,=,5][plays,=,6][plays,=,7][plays,=,8][plays,=,9]\",\"[5,diamond]\",x,,", "more than 8 conditions")]
    [InlineData("bad,t,d,No te,\"[plays,=,1]\",\"[5,diamond]\",x,,", "is not a name")]
    [InlineData("bad,t,d,Note,\"[plays,=,1]\",\"[5,diamond]\"", "8 or 9 are read")]
    [InlineData("ok,t,d,Note,\"[plays,=,1]\",\"[5,diamond]\",x,,", "defined twice")]
    public void ABadAchievementRowIsSkippedWithOneWarning(string row, string fault)
    {
        var rig = new ServiceRig(properties: Properties, achievements: Header + Good + row + "\nlast,t,d,Star,\"[plays.daily,=,1]\",\"[1,life]\",x,x,daily\n");

        Assert.Equal(["ok", "last"], rig.Service.ListAchievements.Select(a => a.ID));
        Assert.Contains(fault, Assert.Single(rig.Warnings), StringComparison.Ordinal);
        // Checking the fields of the row after the bad one shows that its columns did not shift.
        var last = rig.Model("last");
        Assert.Equal((true, true, "daily", 1, "life"), (last.isActive, last.isHidden, last.tag, last.listReward[0].value, last.listReward[0].type));
    }

    [Fact]
    public void ATextTooLongOrAQuoteLeftOpenIsReportedOnce()
    {
        // The good row is 50 characters long, so 6000 copies make 300,000. That is over the length
        // limit, and the text is refused whole instead of being cut.
        var huge = Header + string.Concat(Enumerable.Repeat(Good, 6000));
        var tooLong = new ServiceRig(properties: Properties, achievements: huge);
        // Every row gets its own ID, a0 to a599, so the row limit is met and not the rule against
        // duplicates. The first 500 are kept, and one warning covers the rest.
        var many = new ServiceRig(properties: Properties, achievements: Header + string.Concat(Enumerable.Range(0, 600).Select(i => Good.Replace("ok,", "a" + i + ",", StringComparison.Ordinal))));
        // The quote opened in row x swallows everything after it, including the last good row, so
        // only the first is kept and no duplicate is reported.
        var open = new ServiceRig(properties: Properties, achievements: Header + Good + "x,t,d,Note,\"[plays,=,1],rest\n" + Good);

        Assert.Empty(tooLong.Service.ListAchievements);
        Assert.Contains("none of it is read", Assert.Single(tooLong.Warnings), StringComparison.Ordinal);
        Assert.Equal(500, many.Service.ListAchievements.Count);
        Assert.Contains("more than 500 rows", Assert.Single(many.Warnings), StringComparison.Ordinal);
        Assert.Equal(["ok"], open.Service.ListAchievements.Select(a => a.ID));
        Assert.Contains("never closes", Assert.Single(open.Warnings), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ID,value\nplays,abc\nplays.daily,2\n", "not a whole number")]
    [InlineData("ID,value\nghost,4\nplays.daily,2\n", "there is no property ghost")]
    [InlineData("ID,value\nplays,1,2\nplays.daily,2\n", "2 are read")]
    [InlineData("ID,value\n@week,77\nplays.daily,2\n", "not a year and week")]
    [InlineData("ID,value\n\"<script>\",3\nplays.daily,2\n", "no property of that name")]
    public void ABadPropertyDumpRowIsSkippedAndTheRestRestored(string dump, string fault)
    {
        var rig = new ServiceRig(properties: Properties, achievements: Header + Good);

        // Only the property dump has a fault. The value 2 comes from the row after the bad one,
        // and the flag comes from the second text, so neither is lost with it.
        rig.Service.RestoreAchievementDataFromDump(dump, "ID,unlocked,claimed\nok,x,\n");

        Assert.Equal(2, rig.Service.AchievementManager.GetPropertyValue("plays.daily"));
        Assert.True(rig.Model("ok").isUnlocked);
        Assert.Contains(fault, Assert.Single(rig.Warnings), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ID,unlocked,claimed\nghost,x,x\nok,x,x\n", "there is no achievement ghost")]
    [InlineData("ID,unlocked,claimed\nok\nok,x,x\n", "3 are read")]
    public void ABadFlagsDumpRowIsSkippedAndTheRestRestored(string dump, string fault)
    {
        var rig = new ServiceRig(properties: Properties, achievements: Header + Good);

        // The restored 5 is past the target of 2, yet no unlock is reported: the restore takes the
        // flags from the dump.
        rig.Service.RestoreAchievementDataFromDump("ID,value\nplays,5\n", dump);

        Assert.True(rig.Model("ok").isClaimed);
        Assert.Empty(rig.Unlocked);
        Assert.Contains(fault, Assert.Single(rig.Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void EmptyOrMissingTextsLeaveAnEmptyServiceThatAnswersNeutrally()
    {
        // The texts must be passed, even with nothing in them, because ServiceRig loads the game's
        // own definitions when it gets null.
        var rig = new ServiceRig(properties: string.Empty, achievements: string.Empty);

        rig.Service.LogAchievement("plays", 1);
        // With nothing defined at all, dump rows for unknown names are passed over without the
        // warning they cause in the tests above.
        rig.Service.RestoreAchievementDataFromDump("ID,value\nplays,5\n", "ID,unlocked,claimed\nok,x,x\n");
        rig.Service.ResetAchievementsWithTag("daily");

        Assert.Empty(rig.Service.GetListAchievements(Ovra.Tessaro.AchievementType.Once));
        Assert.Equal(0f, rig.Service.GetAchievementProgress("ok"));
        Assert.Equal((string.Empty, string.Empty), (rig.Service.DumpCurrentProperties(), rig.Service.DumpUnlockedAndClaimedAchievements()));
        Assert.Empty(rig.Warnings);
    }
}
