using System.Globalization;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The daily streak kept in one preference text: the local moment of the last claim, "_", and the day claimed. The
/// moment is written in the invariant round-trip form (no offset, no "_"), so it reads back to the same tick on any
/// machine and in any culture. A claim on one calendar day offers the next day on the next calendar day; a day
/// missed leaves one day with nothing, and from the third day the streak starts again.
/// </summary>
public static class DailyRewardProgress
{
    public const string PREF_KEY = "DailyReward";
    public const char SEPARATOR = '_';
    public const string HACK_DETECTED = "Hack detected. Congratulation ;). Enjoy your gift.";

    /// <summary>Past the last card: every card shows as claimed.</summary>
    public const int PastLastDay = 7;

    /// <summary>Far longer than any text this game writes; a longer one is not read.</summary>
    public const int MaxTextLength = 64;

    private const string DateFormat = "o";

    /// <summary>The text stored for a claim of <paramref name="index"/> at the local moment <paramref name="localNow"/>.</summary>
    public static string Format(DateTime localNow, int index) =>
        DateTime.SpecifyKind(localNow, DateTimeKind.Unspecified).ToString(DateFormat, CultureInfo.InvariantCulture)
        + SEPARATOR + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a progress text back; false for anything this game does not write.</summary>
    public static bool TryParse(string? text, out DateTime moment, out int index)
    {
        moment = default;
        index = 0;
        if (string.IsNullOrEmpty(text) || text.Length > MaxTextLength)
        {
            return false;
        }

        var split = text.IndexOf(SEPARATOR, StringComparison.Ordinal);
        if (split <= 0 || text.IndexOf(SEPARATOR, split + 1) >= 0)
        {
            return false;
        }

        return DateTime.TryParseExact(text.AsSpan(0, split), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out moment)
            && moment.Kind == DateTimeKind.Unspecified
            && int.TryParse(text.AsSpan(split + 1), NumberStyles.None, CultureInfo.InvariantCulture, out index);
    }

    /// <summary>The day index of an offer text; -1 when it is none this game writes.</summary>
    public static int IndexOf(string? text) => TryParse(text, out _, out var index) ? index : -1;

    /// <summary>
    /// The offer due at <paramref name="localNow"/> after the stored progress, or null when nothing is due (claimed
    /// today, one day missed, or the clock behind the last claim, which is logged). A stored text that cannot be read
    /// is taken as no claim yet, with one warning.
    /// </summary>
    public static string? Offer(string? stored, DateTime localNow, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (string.IsNullOrEmpty(stored))
        {
            return Format(localNow, 0);
        }

        if (!TryParse(stored, out var last, out var lastIndex))
        {
            // Not echoed: the text is whatever the preference file held.
            log.Warning("The daily reward's stored progress cannot be read; the streak starts again");
            return Format(localNow, 0);
        }

        var next = lastIndex < PastLastDay + 1 ? lastIndex + 1 : PastLastDay;
        var days = (localNow.Date - last.Date).Days;
        if (days < 0)
        {
            log.Warning(HACK_DETECTED);
            return null;
        }

        return days switch
        {
            0 or 2 => null,
            1 => Format(localNow, next),
            _ => Format(localNow, 0),
        };
    }
}
