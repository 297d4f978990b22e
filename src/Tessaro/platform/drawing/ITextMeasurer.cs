namespace Ovra.Utils;

/// <summary>
/// How wide text is, in the pixels the window draws it in. Sizes are whole pixels, as the window draws them; a
/// layout measured here wraps and aligns exactly as the text appears.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>
    /// How far the pen moves for <paramref name="codepoint"/> after <paramref name="previous"/> (-1 at the start of a
    /// line): the pair's kerning plus the character's advance. A character no face has counts as a space.
    /// </summary>
    int Advance(int previous, int codepoint, int pixelSize);

    /// <summary>The height of one line of text at this size.</summary>
    int LineHeight(int pixelSize);

    /// <summary>Whether a face of the stack draws this character (otherwise a space stands in).</summary>
    bool Covers(int codepoint);

    /// <summary>Changes whenever the widths may have changed (another face first), so laid-out text is measured again.</summary>
    int Version => 0;
}

public static class TextMeasurerExtensions
{
    /// <summary>The width one line takes: the furthest the pen gets, as the window's own measurement gives it.</summary>
    public static int Width(this ITextMeasurer measurer, ReadOnlySpan<char> line, int pixelSize)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        var x = 0;
        var widest = 0;
        var previous = -1;
        for (var i = 0; i < line.Length; i++)
        {
            var codepoint = CodepointAt(line, ref i);
            x += measurer.Advance(previous, codepoint, pixelSize);
            widest = Math.Max(widest, x);
            previous = codepoint;
        }

        return widest;
    }

    /// <summary>The codepoint at <paramref name="i"/>; a surrogate pair moves <paramref name="i"/> onto its second half.</summary>
    public static int CodepointAt(ReadOnlySpan<char> text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }

        return c;
    }
}

/// <summary>A stack of faces whose first face can be chosen: the face of the interface's language.</summary>
public interface IFaceOrder
{
    /// <summary>Puts the named face first; the others follow in their own order.</summary>
    void PreferFace(string name);
}
