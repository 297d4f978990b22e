/*
 * Tests the streak rules without a screen: Offer takes the stored text, the local time and a log,
 * and returns the text to offer or null. Format and TryParse are the two directions of that text,
 * a moment and a day index joined by one separator. Expected offers are built with Format too, so
 * the tables speak of days and not of the text's layout. All times are fixed, so the results do
 * not depend on the day the tests run.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.Home;

/// <summary>The daily streak over calendar days of the local clock, and its stored text read back.</summary>
public sealed class DailyRewardProgressTests
{
    /// <summary>
    /// Builds a stored claim through the same Format the game uses, with the seconds at zero.
    /// </summary>
    private static string At(int year, int month, int day, int hour, int minute, int index) =>
        DailyRewardProgress.Format(new DateTime(year, month, day, hour, minute, 0), index);

    /// <summary>(stored progress, local now, day offered or null for nothing, warning logged or null).</summary>
    public static TheoryData<string?, DateTime, int?, string?> Streak => new()
    {
        { null, new DateTime(2026, 3, 10, 9, 0, 0), 0, null },
        { string.Empty, new DateTime(2026, 3, 10, 9, 0, 0), 0, null },
        { At(2026, 3, 10, 23, 59, 0), new DateTime(2026, 3, 11, 0, 1, 0), 1, null },
        { At(2026, 12, 31, 20, 0, 2), new DateTime(2027, 1, 1, 8, 0, 0), 3, null },
        { At(2028, 2, 28, 10, 0, 4), new DateTime(2028, 2, 29, 10, 0, 0), 5, null },
        { At(2026, 3, 10, 0, 1, 0), new DateTime(2026, 3, 10, 23, 59, 0), null, null },
        { At(2026, 3, 10, 9, 0, 3), new DateTime(2026, 3, 12, 9, 0, 0), null, null },
        { At(2026, 3, 10, 23, 59, 3), new DateTime(2026, 3, 13, 0, 1, 0), 0, null },
        { At(2026, 1, 10, 9, 0, 5), new DateTime(2026, 3, 10, 9, 0, 0), 0, null },
        { At(2026, 3, 10, 9, 0, 6), new DateTime(2026, 3, 11, 9, 0, 0), 7, null },
        { At(2026, 3, 10, 9, 0, 9), new DateTime(2026, 3, 11, 9, 0, 0), 7, null },
        { At(2026, 3, 10, 9, 0, 2), new DateTime(2026, 3, 9, 23, 0, 0), null, DailyRewardProgress.HACK_DETECTED },
        { At(2027, 1, 1, 0, 0, 0), new DateTime(2026, 12, 31, 23, 59, 0), null, DailyRewardProgress.HACK_DETECTED },
    };

    /// <summary>Texts the game never writes, as a hostile or broken preference file holds them.</summary>
    public static TheoryData<string> Unreadable => new()
    {
        "garbage",
        "_3",
        "2026-03-10T09:00:00.0000000_",
        "2026-03-10T09:00:00.0000000_x",
        "2026-03-10T09:00:00.0000000_-1",
        "2026-03-10T09:00:00.0000000_+1",
        "2026-03-10T09:00:00.0000000_99999999999",
        "2026-03-10T09:00:00.0000000_1_2",
        "2026-03-10T09:00:00.0000000+02:00_1",
        "2026-03-10T09:00:00.0000000Z_1",
        "03/10/2026 09:00:00_1",
        "2026-13-10T09:00:00.0000000_1",
        "2026-03-10T09:00:00.0000000_1" + new string(' ', 80),
        "\u0000\n\r_1",
    };

    /// <summary>
    /// Only dates are compared: 23:59 to 00:01 is a new day after two minutes, while 00:01 to 23:59
    /// is still the same day. An index of 6 or of 9 both lead to 7, the value that stands for a
    /// finished streak.
    /// </summary>
    [Theory]
    [MemberData(nameof(Streak))]
    public void TheOfferFollowsCalendarDaysOfTheLocalClock(string? stored, DateTime now, int? offered, string? warning)
    {
        var log = new MemoryLog();

        var offer = DailyRewardProgress.Offer(stored, now, log);

        // The offer carries the present moment and not the stored one, so the next launch counts
        // from this day.
        Assert.Equal(offered is null ? null : DailyRewardProgress.Format(now, offered.Value), offer);
        // Compares the whole log, so a row without a warning also fails on any stray line.
        Assert.Equal(warning is null ? [] : [warning], log.Lines.Select(l => l.Text));
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AStoredTextThatCannotBeReadStartsTheStreakAgainWithOneWarning(string stored)
    {
        var log = new MemoryLog();
        // The day after the date used in the table, so a text wrongly accepted with index 1 would
        // offer day 2 and not day 0.
        var now = new DateTime(2026, 3, 11, 9, 0, 0);

        Assert.Equal(DailyRewardProgress.Format(now, 0), DailyRewardProgress.Offer(stored, now, log));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        // The warning must not repeat the stored text, which may hold control characters or be
        // very long.
        Assert.DoesNotContain(stored, line.Text, StringComparison.Ordinal);
    }

    /// <summary>(ticks of a local moment, the day claimed).</summary>
    [Theory]
    [InlineData(639_343_583_981_234_567L, 6)] // 31 December 2026, 23:59:58 and a fraction
    [InlineData(639_343_584_000_000_000L, 0)] // the next midnight
    [InlineData(1L, 0)]
    [InlineData(3_155_378_975_999_999_999L, 7)] // the last tick a date holds
    public void TheStoredMomentReadsBackToTheSameTickAndHoldsOneSeparator(long ticks, int day)
    {
        // The moment is local, but its text must carry no offset, since one ending in +02:00 or Z
        // is refused above.
        var moment = new DateTime(ticks, DateTimeKind.Local);
        var text = DailyRewardProgress.Format(moment, day);

        // A second separator would make the text unreadable, as "_1_2" is in the table above.
        Assert.Single(text, c => c == DailyRewardProgress.SEPARATOR);
        Assert.True(DailyRewardProgress.TryParse(text, out var read, out var index));
        // Needs all seven decimals of a second: the first row ends in .1234567, and rounding would
        // lose ticks or tip the last tick out of range.
        Assert.Equal(ticks, read.Ticks);
        Assert.Equal(day, index);
    }
}
