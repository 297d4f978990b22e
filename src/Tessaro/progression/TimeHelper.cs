namespace Ovra.Utils;

/// <summary>Unix time in seconds (with fractions) to and from UTC date-times.</summary>
public static class TimeHelper
{
    public static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static DateTime UnixTimeStampToDateTime(double seconds)
    {
        // Values a date cannot hold (an edited file) pin to the ends of the calendar instead of throwing.
        var min = (DateTime.MinValue - UnixEpoch).TotalSeconds;
        var max = (DateTime.MaxValue - UnixEpoch).TotalSeconds;
        if (double.IsNaN(seconds))
        {
            return UnixEpoch;
        }

        if (seconds <= min)
        {
            return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        }

        if (seconds >= max)
        {
            return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
        }

        return UnixEpoch.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
    }

    /// <summary>A time of unspecified kind counts as UTC, as every clock reading of the game is.</summary>
    public static double DateTimeToUnixTimeStamp(DateTime time) => ((time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : time) - UnixEpoch).TotalSeconds;
}
