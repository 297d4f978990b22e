using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// A label drawn one glyph per character place, so a changing number needs no new string: the score and the "+n"
/// of long tiles. A character without a glyph leaves its place as it was.
/// </summary>
public class NumericSprite : Renderable
{
    /// <summary>Glyphs by character, built once from the first label's glyph set.</summary>
    public static Dictionary<char, string>? spriteByName;

    /// <summary>The glyphs this label can draw, each named by its first character.</summary>
    public List<string> sprites = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "+", "-", "x"];

    public int places = 8;
    public float fontSize = 120f;

    /// <summary>Distance between two places, as a share of the font size.</summary>
    public float advance = 0.46f;

    public TextAlign align = TextAlign.Center;
    public Color4 color = Color4.Black;
    public float Alpha = 1f;

    private readonly Action<float> setAlpha;
    private string?[] placeGlyphs = [];
    private int shown;
    private string currentText = string.Empty;

    public NumericSprite()
    {
        setAlpha = a => Alpha = a;
    }

    public string text
    {
        get => currentText;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                return;
            }

            currentText = value;
            Show(value.AsSpan());
        }
    }

    /// <summary>The label's colour is that of its first place.</summary>
    public Color4 Color
    {
        get => color;
        set => color = value;
    }

    public int ShownPlaces => shown;

    /// <summary>Shows a whole number without building a string.</summary>
    public void SetNumber(int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out var written, default, System.Globalization.CultureInfo.InvariantCulture);
        Show(digits[..written]);
    }

    /// <summary>What the places show now, for tests.</summary>
    public string ShownText()
    {
        var chars = new char[shown];
        for (var i = 0; i < shown; i++)
        {
            chars[i] = placeGlyphs[i]?[0] ?? ' ';
        }

        return new string(chars);
    }

    public void FadeTo(float alpha, float duration) => Runtime.Tweens.Float(Alpha, alpha, duration, setAlpha, this);

    public override void Draw(DrawList frame, Camera2D camera, float alpha)
    {
        var a = Alpha * alpha * color.A;
        if (a <= 0.001f || shown == 0)
        {
            return;
        }

        SceneObject.World(out var origin, out var worldScale);
        var scale = MathF.Abs(worldScale.X);
        var step = fontSize * advance;
        var width = step * shown;
        var start = align switch
        {
            TextAlign.Left => 0f,
            TextAlign.Right => -width,
            _ => -width / 2f,
        };
        var ppu = camera.PixelsPerUnit;
        for (var i = 0; i < shown; i++)
        {
            var glyph = placeGlyphs[i];
            if (glyph is null)
            {
                continue;
            }

            var centre = camera.WorldToDrawn(origin + (worldScale * new Vector3(start + (step * (i + 0.5f)), fontSize * 0.5f, 0f)));
            ref var item = ref frame.Add();
            item.Shape = DrawShape.Text;
            item.X = centre.X;
            item.Y = centre.Y;
            item.Width = step * scale * ppu;
            item.Height = fontSize * scale * ppu;
            item.Text = glyph;
            item.FontSize = fontSize * scale * ppu;
            item.Align = TextAlign.Center;
            item.Color = color with { A = a };
        }
    }

    protected internal override void Awake()
    {
        if (spriteByName is null)
        {
            spriteByName = new Dictionary<char, string>(15);
            foreach (var glyph in sprites)
            {
                if (glyph.Length > 0)
                {
                    spriteByName.TryAdd(glyph[0], glyph);
                }
            }
        }

        placeGlyphs = new string?[places];
    }

    private void Show(ReadOnlySpan<char> chars)
    {
        if (chars.IsEmpty)
        {
            return;
        }

        var map = spriteByName!;
        var n = Math.Min(places, chars.Length);
        for (var i = 0; i < n; i++)
        {
            if (map.TryGetValue(chars[i], out var glyph))
            {
                placeGlyphs[i] = glyph;
            }
        }

        shown = n;
    }
}
