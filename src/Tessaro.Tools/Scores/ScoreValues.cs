/*
 * Turns the number texts of a score into checked values. A text that does not fit throws with the
 * line the caller gave. Meter builds on Int for its two halves, while Duration does its own scan
 * and returns ticks that depend on the division, which the caller must have read first.
 */
using System.Globalization;

namespace Ovra.Tessaro.Tools.Scores;

/// <summary>The score's numbers read from their text: whole numbers in a range, the meter, and note lengths in ticks.</summary>
internal static class ScoreValues
{
    public static int Int(string text, int line, int min, int max, ScoreErrors errors) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v
            : throw errors.At(line, $"expected a whole number from {min} to {max}, not '{text}'");

    public static (int, int) Meter(string text, int line, ScoreErrors errors)
    {
        var parts = text.Split('/');
        if (parts.Length != 2)
        {
            throw errors.At(line, $"meter looks like 3/4, not '{text}'");
        }

        var num = Int(parts[0], line, 1, 32, errors);
        var den = Int(parts[1], line, 1, 32, errors);
        // A power of two shares no bit with the number below it: 8 & 7 is 0 and passes, 6 & 5 is 4
        // and is refused.
        return (den & (den - 1)) == 0 ? (num, den) : throw errors.At(line, "a meter's lower number is a power of two");
    }

    /// <summary>A length as written ("4", "8.", "16t"), in ticks of <paramref name="division"/> to the quarter note.</summary>
    public static long Duration(string text, int line, int division, ScoreErrors errors)
    {
        var i = 0;
        while (i < text.Length && char.IsAsciiDigit(text[i]))
        {
            i++;
        }

        if (i == 0 || !int.TryParse(text[..i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value is not (1 or 2 or 4 or 8 or 16 or 32))
        {
            throw errors.At(line, $"a length is 1, 2, 4, 8, 16 or 32 with optional dots and 't', not '{text}'");
        }

        var ticks = division * 4L / value;
        var result = ticks;
        var dots = 0;
        // Each dot adds half of what the one before added: at division 480, "4.." is 480 + 240 +
        // 120 = 840.
        while (i < text.Length && text[i] == '.')
        {
            dots++;
            result += ticks >> dots;
            i++;
        }

        if (i < text.Length && text[i] == 't')
        {
            // Two thirds of the length must be whole ticks: "8t" at division 480 is 240 * 2 / 3 =
            // 160, but "4t" at 500 is refused.
            if (result * 2 % 3 != 0)
            {
                throw errors.At(line, $"the triplet '{text}' does not divide the division {division}");
            }

            result = result * 2 / 3;
            i++;
        }

        // Leftover characters are refused, so dots must come before the 't': "8.t" is read, "8t."
        // is not.
        return i == text.Length && dots <= 2 ? result : throw errors.At(line, $"cannot read the length '{text}'");
    }

    /// <summary>Ticks as beats for a message: "1.5".</summary>
    public static string Beats(long ticks, int division) => (ticks / (double)division).ToString("0.###", CultureInfo.InvariantCulture);
}
