/*
 * Checks how LabelText.Fit shortens a text for a label. Texts supplies named cases, each with a
 * source text and the exact result, and the one theory runs Fit on them and compares the content,
 * the length and, for a text short enough, the returned reference. The ellipsis of a cut text
 * counts towards the length.
 */
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Platform;

public class LabelTextTests
{
    private const string Family = "\U0001F468\u200D\U0001F469\u200D\U0001F467\u200D\U0001F466"; // eleven characters, one grapheme

    private static string Times(string s, int n) => string.Concat(Enumerable.Repeat(s, n));

    /// <summary>
    /// A cut text has 255 characters for its graphemes and one for the ellipsis. Surrogate pairs
    /// fill 127 × 2 = 254, since one more would need 256; the family fits 23 × 11 = 253; the odd
    /// "x" lets 1 + 127 × 2 use up all 255.
    /// </summary>
    public static TheoryData<string, string, string> Texts => new()
    {
        // what the text is -> the text -> what a label lays out
        { "short", "Ode to Joy", "Ode to Joy" },
        { "exactly the label length", Times("a", 256), Times("a", 256) },
        { "one character over", Times("a", 257), Times("a", 255) + "\u2026" },
        { "ten million characters", Times("a", 10_000_000), Times("a", 255) + "\u2026" },
        { "surrogate pairs across the cut", Times("\U0001F600", 200), Times("\U0001F600", 127) + "\u2026" },
        { "accented letters of two characters", Times("e\u0301", 200), Times("e\u0301", 127) + "\u2026" },
        { "joined emoji of eleven characters", Times(Family, 30), Times(Family, 23) + "\u2026" },
        { "line ends of two characters after an odd start", "x" + Times("\r\n", 200), "x" + Times("\r\n", 127) + "\u2026" },

        // No grapheme fits whole: the cut falls between characters, never inside a surrogate pair.
        { "one letter with a thousand marks", "a" + Times("\u0301", 1000), "a" + Times("\u0301", 254) + "\u2026" },
        { "one grapheme of surrogate pairs", Times("\U000E0100", 200), Times("\U000E0100", 127) + "\u2026" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ALabelLaysOutAtMostItsLengthCutAtAWholeGrapheme(string what, string text, string expected)
    {
        var fitted = LabelText.Fit(text);

        Assert.True(expected == fitted, what + ": " + fitted.Length + " characters");
        Assert.True(fitted.Length <= LabelText.MaxLength, what);
        // A text within the limit must come back as the very same string object, not as an equal
        // copy.
        if (text.Length <= LabelText.MaxLength)
        {
            Assert.Same(text, fitted);
        }
    }
}
