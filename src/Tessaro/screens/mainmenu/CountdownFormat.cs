using System.Globalization;

namespace Ovra.Tessaro;

/// <summary>The time to the next life as the bar shows it: minutes and seconds, two digits each.</summary>
public static class CountdownFormat
{
    /// <summary>The numbers 0 to 59 with two digits, made once.</summary>
    public static readonly string[] int2string = Enumerable.Range(0, 60).Select(static n => n.ToString("00", CultureInfo.InvariantCulture)).ToArray();

    /// <summary>"02:05" for 125 seconds; an hour or more (a long recharge period) shows the hours before them.</summary>
    public static string Format(int seconds)
    {
        var total = Math.Max(0, seconds);
        var minutes = total / 60;
        var rest = Math.Clamp(total - (60 * minutes), 0, 59);
        if (minutes < 60)
        {
            return int2string[minutes] + ":" + int2string[rest];
        }

        var hours = minutes / 60;
        return hours.ToString(CultureInfo.InvariantCulture) + ":" + int2string[minutes % 60] + ":" + int2string[rest];
    }
}
