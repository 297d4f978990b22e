namespace Ovra.Utils;

/// <summary>
/// Text broken into lines that fit a width, measured as the window draws them. Breaks fall after spaces, between
/// the characters of Japanese and Chinese (never before closing marks or after opening ones), at line feeds, and
/// inside a word only when the word alone is wider than the line. Spaces at a break hang past the width.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> lines = new(4);

    public IReadOnlyList<TextLine> Lines => lines;

    public int PixelSize { get; private set; }

    /// <summary>The height of a line's glyph box.</summary>
    public int LineHeight { get; private set; }

    /// <summary>From one line's top to the next.</summary>
    public int Pitch { get; private set; }

    /// <summary>The widest line.</summary>
    public int Width { get; private set; }

    public int Height => lines.Count == 0 ? 0 : ((lines.Count - 1) * Pitch) + LineHeight;

    /// <summary>
    /// Lays out <paramref name="text"/> at a whole-pixel size; <paramref name="maxWidth"/> below 1 means one line per
    /// line feed, however wide. Reuses the same storage, so laying out again allocates nothing.
    /// </summary>
    public void Layout(string text, ITextMeasurer measurer, int pixelSize, int maxWidth, float lineSpacing)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measurer);
        lines.Clear();
        PixelSize = pixelSize;
        LineHeight = measurer.LineHeight(pixelSize);
        Pitch = Math.Max(LineHeight, (int)MathF.Round(pixelSize * lineSpacing));
        Width = 0;
        var limit = maxWidth < 1 ? int.MaxValue : maxWidth;
        var span = text.AsSpan();
        var start = 0;
        while (start <= span.Length)
        {
            var end = BreakLine(span, start, measurer, pixelSize, limit, out var next);
            Emit(span, start, end, measurer);
            if (next >= span.Length)
            {
                break;
            }

            start = next;
        }
    }

    /// <summary>Whether a line may break between two characters (before <paramref name="c"/>).</summary>
    public static bool CanBreakBetween(int previous, int c)
    {
        if (IsSpace(c))
        {
            return false;
        }

        if (IsSpace(previous))
        {
            return true;
        }

        if (!IsIdeographic(c) && !IsIdeographic(previous))
        {
            return false;
        }

        return !IsClosing(c) && !IsOpening(previous);
    }

    private static bool IsSpace(int c) => c is ' ' or '\t' or 0x3000;

    /// <summary>Kana, CJK ideographs and their punctuation: break anywhere. Hangul breaks at spaces, as Korean does.</summary>
    private static bool IsIdeographic(int c) => c is (>= 0x2E80 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFF9F) or (>= 0x20000 and <= 0x3FFFF);

    private static bool IsClosing(int c) => c is '、' or '。' or '，' or '．' or '・' or '：' or '；' or '？' or '！' or 'ー' or '）' or '」' or '』' or '】' or '〕' or '〉' or '》' or '〟' or '’' or '”' or ')' or ']' or '}' or ',' or '.' or '!' or '?' or ':' or ';'
        or 'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or '々' or '゛' or '゜';

    private static bool IsOpening(int c) => c is '（' or '「' or '『' or '【' or '〔' or '〈' or '《' or '〝' or '‘' or '“' or '(' or '[' or '{';

    /// <summary>The end of the line that starts at <paramref name="start"/>, and where the next one starts.</summary>
    private static int BreakLine(ReadOnlySpan<char> text, int start, ITextMeasurer measurer, int size, int limit, out int next)
    {
        var x = 0;
        var previous = -1;
        var lastBreak = -1;
        for (var i = start; i < text.Length; i++)
        {
            var at = i;
            var c = TextMeasurerExtensions.CodepointAt(text, ref i);
            if (c == '\n')
            {
                next = i + 1;
                return at;
            }

            if (previous >= 0 && CanBreakBetween(previous, c))
            {
                lastBreak = at;
            }

            x += measurer.Advance(previous, c, size);
            if (x > limit && !IsSpace(c) && at > start)
            {
                var end = lastBreak > start ? lastBreak : at;
                if (end == at && IsClosing(c) && at - 1 > start)
                {
                    // Cut inside a word: the mark goes down with the character before it.
                    end = char.IsLowSurrogate(text[at - 1]) && at - 2 > start ? at - 2 : at - 1;
                }

                next = end;
                return end;
            }

            previous = c;
        }

        next = text.Length;
        return text.Length;
    }

    private void Emit(ReadOnlySpan<char> text, int start, int end, ITextMeasurer measurer)
    {
        // Leading spaces of a wrapped line and trailing ones of any line take no room.
        var first = start;
        if (start > 0 && text[start - 1] != '\n')
        {
            while (first < end && IsSpace(text[first]))
            {
                first++;
            }
        }

        var last = end;
        while (last > first && (IsSpace(text[last - 1]) || text[last - 1] == '\r'))
        {
            last--;
        }

        var width = measurer.Width(text[first..last], PixelSize);
        lines.Add(new TextLine(first, last - first, width));
        Width = Math.Max(Width, width);
    }
}

/// <summary>A laid-out line: the characters of the text it shows and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, int Width);
