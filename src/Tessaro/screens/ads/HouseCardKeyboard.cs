using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The card's octave of piano keys: white keys side by side sharing their edges, with the five black keys over
/// the joins where a piano has them, so the row reads as a keyboard rather than a line of empty boxes. One white
/// key at a time can be lit.
/// </summary>
internal sealed class HouseCardKeyboard
{
    public const int WhiteKeys = 8;
    public const float WhiteWidth = 44f;
    public const float WhiteHeight = 72f;
    public const float BlackWidth = 26f;
    public const float BlackHeight = 44f;

    /// <summary>The white keys (from C) each followed by a black one: C, D, F, G and A.</summary>
    public static readonly int[] BlackAfter = [0, 1, 3, 4, 5];

    private readonly UiTheme theme;
    private readonly UiImage[] whites = new UiImage[WhiteKeys];

    public HouseCardKeyboard(SceneObject card, float y, UiTheme theme)
    {
        this.theme = theme;
        var row = Widgets.Node(card, "Keys").StretchWidth(WhiteHeight, 0f, y);

        // Neighbours overlap by one edge, so each join is a single line as on a keyboard.
        var step = WhiteWidth - theme.EdgeWidth;
        var left = -((step * (WhiteKeys - 1)) + WhiteWidth) / 2f;
        for (var i = 0; i < WhiteKeys; i++)
        {
            var key = Widgets.Panel(row.SceneObject, "Key" + i, theme.Card);
            key.Edge = theme.EdgeWidth;
            key.EdgeColor = theme.Ink;
            key.Corner = 4f;
            key.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(WhiteWidth, WhiteHeight), new Vector2(left + (WhiteWidth / 2f) + (i * step), 0f));
            whites[i] = key;
        }

        for (var b = 0; b < BlackAfter.Length; b++)
        {
            var join = left + ((BlackAfter[b] + 1) * step) + (theme.EdgeWidth / 2f);
            var key = Widgets.Panel(row.SceneObject, "Black" + b, theme.Ink);
            key.Corner = 3f;
            key.Rect.Place(new Vector2(0.5f, 0f), new Vector2(BlackWidth, BlackHeight), new Vector2(join, 0f));
        }
    }

    /// <summary>Lights the white key at <paramref name="lit"/>; any other index lights none.</summary>
    public void Light(int lit)
    {
        for (var i = 0; i < whites.Length; i++)
        {
            whites[i].Color = i == lit ? theme.AccentLight : theme.Card;
        }
    }
}
