/*
 * Drives the achievement engine directly: each test builds an EngineRig from a few properties and
 * conditions, changes property values through the manager, and then compares unlocked IDs, flags,
 * progress or log lines. A set or an increase makes the operators on that property check
 * themselves, and an achievement whose condition comes to hold is reported to the rig. The rig's
 * Unlocked list is never cleared, so its expected contents cover the whole test in the order of
 * the reports. Some tests call AddOperator with a condition equal to an achievement's own, to get
 * hold of the operator they share.
 */
using Achievement;
using Ovra.Utils;
using Xunit;
using static Tessaro.Tests.Progression.Achievements.EngineRig;

namespace Tessaro.Tests.Progression.Achievements;

public class AchievementManagerTests
{
    [Fact]
    public void EqualConditionsShareOneOperatorThatUnlocksBoth()
    {
        // The two conditions agree in property, expression and target, so one operator serves
        // both. An increase of 10 gives 10, which is not above 10; one more gives 11, and both
        // achievements unlock in the order they were defined.
        var rig = new EngineRig([Prop("numTurnPlayed")], [Ach("a", "", If("numTurnPlayed", ">", 10)), Ach("b", "", If("numTurnPlayed", ">", 10))]);
        Assert.Equal(1, rig.Manager.OperatorCount);

        rig.Manager.IncreaseAchievementProperty("numTurnPlayed", 10);
        Assert.Empty(rig.Unlocked);
        rig.Manager.IncreaseAchievementProperty("numTurnPlayed", 1);

        Assert.Equal(["a", "b"], rig.Unlocked);
        Assert.True(rig.Logged(LogLevel.Info, "Achievement Completed: a_title"));
    }

    [Fact]
    public void ASoloOperatorTellsOnlyTheFirstAchievement()
    {
        // Both conditions meet in the operator p=1, but a solo operator takes one callback. The
        // second achievement's attempt is logged and skipped, so b is not reported although its
        // condition holds too.
        var rig = new EngineRig([Prop("p")], [Ach("a", "", If("p", "=", 1, solo: true)), Ach("b", "", If("p", "=", 1, solo: true))]);

        rig.Manager.SetPropertyValue("p", 1);

        Assert.Equal(["a"], rig.Unlocked);
        Assert.True(rig.Logged(LogLevel.Info, "You are trying to set another call back for a Solo Operator (p=1), skipping..."));
    }

    /// <summary>
    /// The "=" expression means at least the target: 7 against 5 is done and 4 is not. The other
    /// two are strict, so a value equal to the target fails both.
    /// </summary>
    [Theory]
    [InlineData("=", 5, 5, true)]
    [InlineData("=", 5, 7, true)]
    [InlineData("=", 5, 4, false)]
    [InlineData(">", 5, 5, false)]
    [InlineData(">", 5, 6, true)]
    [InlineData("<", 5, 4, true)]
    [InlineData("<", 5, 5, false)]
    public void EachExpressionHoldsAsDesigned(string expression, int target, int value, bool done)
    {
        // In the "<" rows the starting -100 already satisfies the condition, so the row that ends
        // at 5 shows that the result follows the new value and not the starting one.
        var rig = new EngineRig([Prop("p", value: -100)], [Ach("a", "", If("p", expression, target))]);
        var op = rig.Manager.AddOperator(If("p", expression, target))!;

        rig.Manager.SetPropertyValue("p", value);

        Assert.Equal(done, op.IsCompleted);
        Assert.Equal(done, rig.Manager.GetAllAchievementsData()[0].isUnlocked);
    }

    [Fact]
    public void AtLeastTheTargetIsDoneAndFallingBelowIsUndone()
    {
        var rig = new EngineRig([Prop("p")], [Ach("a", "", If("p", "=", 5))]);
        var op = rig.Manager.AddOperator(If("p", "=", 5))!;
        var events = new List<string>();
        op.OnOperatorDone += _ => events.Add("done");
        op.OnOperatorUndone += _ => events.Add("undone");

        // The operator raises its events on transitions only: 5 is done, both 7s keep it done in
        // silence, 4 undoes it, the second 4 is silent, and the last 5 is done again. Six sets
        // therefore give three events.
        foreach (var value in new[] { 5, 7, 7, 4, 4, 5 })
        {
            rig.Manager.SetPropertyValue("p", value);
        }

        Assert.Equal(["done", "undone", "done"], events);

        // The check does not look at the flag first: holding again unlocks again.
        Assert.Equal(["a", "a"], rig.Unlocked);
    }

    [Fact]
    public void APropertyAlreadyAtItsTargetUnlocksOnlyWhenItChanges()
    {
        // Loading definitions runs no check, so the achievement stays locked although p starts at
        // its target of 10.
        var rig = new EngineRig([Prop("p", value: 10)], [Ach("a", "", If("p", "=", 10))]);
        Assert.Empty(rig.Unlocked);
        Assert.False(rig.Manager.GetAllAchievementsData()[0].isUnlocked);

        // An increase of 0 leaves the value at 10 but still counts as a set, which is enough to
        // run the check and unlock.
        rig.Manager.IncreaseAchievementProperty("p", 0);

        Assert.Equal(["a"], rig.Unlocked);
    }

    [Theory]
    [InlineData(5, 1, 0.75f)] // A half way, B done
    [InlineData(0, 0, 0f)] // nothing seen yet
    [InlineData(10, 1, 1f)]
    [InlineData(30, 0, 0.5f)] // A past its target counts no more than done
    public void ProgressWeighsEachConditionTheSame(int a, int b, float expected)
    {
        // Each condition yields a fraction capped at 1, and the result is their mean. With A at 5
        // of 10 and B at 1 of 1 that is (0.5 + 1) / 2 = 0.75; with A at 30 and B at 0 it is (1 +
        // 0) / 2 = 0.5.
        var rig = new EngineRig([Prop("A"), Prop("B")], [Ach("x", "", If("A", "=", 10), If("B", "=", 1))]);
        // A zero is not set at all, so those rows read the progress of a condition whose property
        // has reported no change.
        if (a > 0)
        {
            rig.Manager.SetPropertyValue("A", a);
        }

        if (b > 0)
        {
            rig.Manager.SetPropertyValue("B", b);
        }

        Assert.Equal(expected, rig.Manager.GetAchievementProgress("x"), 4);
    }

    /// <summary>
    /// For "&gt;" the fraction is taken against the first value that passes, target + 1, so 9
    /// against a target of 9 gives 9 / 10 = 0.9. A negative value gives 0 and not a negative
    /// fraction, and an unmet "&lt;" gives 0.
    /// </summary>
    [Theory]
    [InlineData(">", 0, 0, 0f)] // passing 0 needs 1: no division by zero
    [InlineData(">", 9, 9, 0.9f)] // not done, so never shown full
    [InlineData("=", 0, -3, 0f)]
    [InlineData("<", 5, 9, 0f)]
    public void ProgressStaysBetweenZeroAndOneWhateverTheTarget(string expression, int target, int value, float expected)
    {
        // The starting 100 would satisfy the ">" and "=" rows, so the expected values also prove
        // that progress drops with the latest value.
        var rig = new EngineRig([Prop("p", value: 100)], [Ach("x", "", If("p", expression, target))]);
        rig.Manager.SetPropertyValue("p", value);

        Assert.Equal(expected, rig.Manager.GetAchievementProgress("x"), 4);
    }

    [Fact]
    public void TagQueriesMatchUntaggedOrBySubstring()
    {
        // An empty tag selects the achievements without a tag, not all of them. Any other tag
        // matches as a substring, so "daily" also finds "daily-bonus" but not "weekly", and
        // results keep the order of definition.
        var rig = new EngineRig([Prop("p")], [Ach("once"), Ach("day", "daily"), Ach("dayplus", "daily-bonus"), Ach("week", "weekly")]);

        Assert.Equal(["once"], rig.Manager.GetAllAchievementsDataWithTag("").Select(a => a.ID));
        Assert.Equal(["day", "dayplus"], rig.Manager.GetAllAchievementsDataWithTag("daily").Select(a => a.ID));
        Assert.Equal(["once", "day", "dayplus", "week"], rig.Manager.GetAllAchievementsData().Select(a => a.ID));
    }

    [Fact]
    public void AResetByTagUndoesTheOperatorsAndStartsTheCountersAgain()
    {
        // One counter and one achievement carry the tag and the other pair does not, so the test
        // can see both what a reset clears and what it must leave alone.
        var rig = new EngineRig(
            [Prop("games.daily", tag: "daily"), Prop("games")],
            [Ach("today", "daily", If("games.daily", "=", 3)), Ach("ever", "", If("games", "=", 3))]);
        var op = rig.Manager.AddOperator(If("games.daily", "=", 3))!;
        rig.Manager.SetPropertyValue("games.daily", 3);
        rig.Manager.SetPropertyValue("games", 3);
        rig.Manager.MarkAchievementAsClaimed("today");

        // The tagged property returns to its initial 0 and the tagged achievement loses both
        // flags, while games stays at 3 and its achievement stays unlocked.
        rig.Manager.ResetAchievementsByTag("daily");

        var today = rig.Manager.GetAllAchievementsData()[0];
        Assert.False(op.IsCompleted);
        Assert.False(today.isUnlocked || today.isClaimed);
        Assert.Equal(0, rig.Manager.GetPropertyValue("games.daily"));
        Assert.Equal(3, rig.Manager.GetPropertyValue("games"));
        Assert.True(rig.Manager.GetAllAchievementsData()[1].isUnlocked);

        // Counting from 0 to 3 completes the undone operator again, so "today" is reported a
        // second time after the two unlocks from before the reset.
        rig.Manager.IncreaseAchievementProperty("games.daily", 3);
        Assert.Equal(["today", "ever", "today"], rig.Unlocked);
    }

    [Fact]
    public void AnAchievementMadeUnlockedHasNoOperatorsAndUnlocksOnce()
    {
        // The flag must be set before the rig initialises the manager, because that is when
        // operators are built. An achievement already unlocked gets none, so p reaching 2 reports
        // nothing.
        var done = Ach("done", "", If("p", "=", 1));
        done.isUnlocked = true;
        var rig = new EngineRig([Prop("p")], [done]);

        rig.Manager.SetPropertyValue("p", 2);

        Assert.Empty(rig.Unlocked);
        Assert.Equal(0, rig.Manager.OperatorCount);
        Assert.True(done.isUnlocked);
    }

    [Fact]
    public void UnknownNamesAnswerNeutrallyWithTheirLogLines()
    {
        var rig = new EngineRig([Prop("p")], [Ach("a", "", If("p", "=", 1))]);
        var m = rig.Manager;

        // A name that is not defined never throws: a value reads as -1, a lookup as null and
        // progress as 0, while changes are skipped.
        Assert.Equal(-1, m.GetPropertyValue("nope"));
        Assert.Null(m.GetProperty("nope"));
        Assert.Null(m.GetAchievement("nope"));
        Assert.Equal(0f, m.GetAchievementProgress("nope"));
        m.IncreaseAchievementProperty("nope", 1);
        m.SetPropertyValue("nope", 1);
        // Two names with one value refuse the whole call instead of setting the first pair, which
        // is why p is still 0 at the end.
        m.SetPropertyValue(["p", "p"], [1]);
        m.MarkAchievementAsUnlocked("nope");
        Assert.Empty(m.CheckAllAchievements());

        foreach (var (level, text) in new[]
        {
            (LogLevel.Info, "Trying to get value of not-existing property: nope returning -1"),
            (LogLevel.Info, "Could NOT found achievement property: nope, returning null..."),
            (LogLevel.Info, "Could NOT found achievement: nope, returning null..."),
            (LogLevel.Info, "Trying to increase value of not-existing property: nope, skipping..."),
            (LogLevel.Info, "Trying to set value of not-existing property: nope, skipping..."),
            (LogLevel.Error, "Size mismatched: List of properties (2) and list of values (1) are not identical in size, skipping..."),
        })
        {
            Assert.True(rig.Logged(level, text), text);
        }

        Assert.Equal(0, m.GetPropertyValue("p"));
    }

    [Fact]
    public void BadDefinitionsAreLoggedAndSkipped()
    {
        var noConditions = Ach("bare");
        noConditions.listConditions = null;
        // The first definition of an ID wins and null entries are dropped. "ghost" and "odd" stay
        // listed even though no operator could be made for them, and "bare" has no conditions at
        // all, so p at 5 unlocks only "a".
        var rig = new EngineRig(
            [Prop("p"), null, Prop("p")],
            [Ach("a", "", If("p", "=", 1)), null, Ach("a", "", If("p", "=", 2)), Ach("ghost", "", If("missing", "=", 1)), Ach("odd", "", If("p", "~", 1)), noConditions]);
        var m = rig.Manager;

        Assert.Equal(1, m.PropertyCount);
        Assert.Equal(["a", "ghost", "odd", "bare"], m.GetAllAchievementsData().Select(a => a.ID));
        m.SetPropertyValue("p", 5);
        Assert.Equal(["a"], rig.Unlocked);
        Assert.Null(m.AddOperator(null));

        foreach (var (level, text) in new[]
        {
            (LogLevel.Warning, "Trying to add new achievement property with NULL data, returning NULL"),
            (LogLevel.Info, "Trying to add new achievement property, but the collection already contains the same property: p, returning existed one."),
            (LogLevel.Info, "Trying to add new achievement with NULL data, skipping..."),
            (LogLevel.Info, "Trying to add new achievement, but the collection already contains the same property: a"),
            (LogLevel.Info, "Could not find property: missing, can't add operator...missing=1"),
            (LogLevel.Info, "Can NOT find suitable operator, creating Achievement failed for ghost"),
            (LogLevel.Error, "Trying to initialize an Achievement Operator with an invalid expression string of ~. Skipping..."),
            (LogLevel.Warning, "List condition for achievement bare is null, achievement will be created without any logic"),
            (LogLevel.Error, "Trying to add new operator with NULL data, returning NULL"),
        })
        {
            Assert.True(rig.Logged(level, text), text);
        }
    }

    [Fact]
    public void AManagerNotInitialisedAnswersAsAnEmptyOne()
    {
        // Initialize is deliberately not called here. The claim and the reset at the end have no
        // assertion of their own; they pass by not throwing.
        var m = new AchievementManager(new MemoryLog());

        Assert.Empty(m.GetAllAchievementsData());
        Assert.Empty(m.GetAllAchievementsDataWithTag("daily"));
        Assert.Empty(m.GetAllPropertiesData());
        Assert.Equal(0f, m.GetAchievementProgress("a"));
        Assert.Equal(-1, m.GetPropertyValue("a"));
        m.MarkAchievementAsClaimed("a");
        m.ResetAchievementsByTag("daily");
    }

    [Fact]
    public void ACounterNearTheTopStopsThereInsteadOfWrapping()
    {
        // Plain int addition of 5 would wrap to a negative number, far below the target of 1000.
        // The sum stops at int.MaxValue instead, so the condition still holds.
        var rig = new EngineRig([Prop("p", value: int.MaxValue - 1)], [Ach("a", "", If("p", "=", 1000))]);

        rig.Manager.IncreaseAchievementProperty("p", 5);

        Assert.Equal(int.MaxValue, rig.Manager.GetPropertyValue("p"));
        Assert.Equal(["a"], rig.Unlocked);
    }

    [Fact]
    public void APropertyMadeFromItsPartsTellsEverySet()
    {
        // The arguments are the ID, the initial value and the current value. Setting 7 over 7
        // still raises the event, and Reset raises it once more with the initial 2.
        var p = new Property("p", 2, 7);
        var seen = new List<int>();
        p.OnValueChanged += x => seen.Add(x.Value);

        p.Value = 7;
        p.Reset();

        Assert.Equal([7, 2], seen);
        Assert.Equal(("p", 2), (p.ID, p.Model.initValue));
    }
}
