using System.Globalization;

namespace Ovra.Utils;

/// <summary>
/// What a label lays out: at most <see cref="MaxLength"/> characters. A longer text (a song name from a hostile
/// catalogue row can run to megabytes) is cut after the last whole grapheme that fits and ends with an ellipsis.
/// </summary>
public static class LabelText
{
    public const int MaxLength = 256;

    public const string Ellipsis = "\u2026";

    public static string Fit(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= MaxLength)
        {
            return text;
        }

        // Only the window the cut can fall in is read. A grapheme that reaches its end may go on past it; one that
        // ends before it has its break decided by characters inside it, as in the whole text.
        var window = text.AsSpan(0, MaxLength);
        var cut = 0;
        while (true)
        {
            var next = StringInfo.GetNextTextElementLength(window[cut..]);
            if (next == 0 || cut + next >= MaxLength)
            {
                break;
            }

            cut += next;
        }

        // No grapheme fits whole (a letter under hundreds of marks): cut between characters, never inside a pair.
        if (cut == 0)
        {
            cut = MaxLength - Ellipsis.Length;
            if (char.IsHighSurrogate(text[cut - 1]))
            {
                cut--;
            }
        }

        return string.Concat(text.AsSpan(0, cut), Ellipsis);
    }
}
