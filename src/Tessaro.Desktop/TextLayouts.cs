using System.Runtime.CompilerServices;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// What the renderer draws of a text at a font size: the text cut to a label (<see cref="LabelText.Fit"/>) and its
/// measured size, kept from frame to frame so that an unchanged label is neither cut nor measured again.
/// </summary>
internal sealed class TextLayouts(Func<SpriteFontBase, string, Vector2> measure)
{
    /// <summary>Texts kept measured; a frame draws a handful, so reaching this means texts that keep changing, and the store starts over.</summary>
    public const int MaxMeasured = 512;

    // Texts past a label's length are known by reference, held weakly: hashing one would read it whole.
    private readonly ConditionalWeakTable<string, StrongBox<string>> cuts = [];
    private readonly Dictionary<(SpriteFontBase Font, string Text), Vector2> sizes = [];

    public TextLayouts()
        : this(static (font, text) => font.MeasureString(text))
    {
    }

    public Layout Get(SpriteFontBase font, string text)
    {
        var shown = text.Length <= LabelText.MaxLength ? text : cuts.GetValue(text, static t => new StrongBox<string>(LabelText.Fit(t))).Value!;
        if (!sizes.TryGetValue((font, shown), out var size))
        {
            if (sizes.Count >= MaxMeasured)
            {
                sizes.Clear();
            }

            size = measure(font, shown);
            sizes[(font, shown)] = size;
        }

        return new Layout(shown, size);
    }

    internal readonly record struct Layout(string Text, Vector2 Size);
}
