namespace Ovra.Utils;

public enum VerticalAlign
{
    Middle,
    Top,
    Bottom,
}

/// <summary>
/// Text in its rect: a localisation key's text (optionally with a number after it) or a literal text, in a theme
/// size, aligned, wrapped to the rect's width and, if asked, shrunk until it fits. The layout is measured from the
/// fonts and kept until the text, the size or the width changes, so a frame only draws it.
/// </summary>
public sealed class UiLabel : UiWidget
{
    /// <summary>The most characters laid out; a longer text is cut there with an ellipsis.</summary>
    public const int DefaultMaxChars = 2000;

    private readonly TextLayout layout = new();
    private string? key;
    private string? literal;
    private string? prefix;
    private long number;
    private bool hasNumber;
    private string shown = string.Empty;
    private bool shownValid;
    private int shownVersion = -1;
    private int laidSize = -1;
    private int laidWidth = -1;
    private int laidHeight = -1;
    private string? laidText;
    private bool laidWrap;
    private bool laidShrink;
    private ITextMeasurer? laidMeasurer;
    private int laidVersion;

    public UiTextStyle Style { get; set; } = UiTextStyle.Body;

    /// <summary>A size in units instead of the style's.</summary>
    public float? FontSize { get; set; }

    /// <summary>Null: the theme's ink.</summary>
    public Color4? Color { get; set; }

    public float Alpha { get; set; } = 1f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    public bool Wrap { get; set; }

    /// <summary>Shrinks the size, down to the theme's smallest, until the text fits the rect.</summary>
    public bool ShrinkToFit { get; set; }

    public int MaxChars { get; set; } = DefaultMaxChars;

    /// <summary>The localisation key shown, or null for a literal text.</summary>
    public string? Key => key;

    /// <summary>The text as shown (key resolved, number joined, cut at <see cref="MaxChars"/>).</summary>
    public string Shown
    {
        get
        {
            Resolve();
            return shown;
        }
    }

    /// <summary>The lines of the last layout.</summary>
    public TextLayout TextLayout => layout;

    public void SetKey(string textKey)
    {
        ArgumentNullException.ThrowIfNull(textKey);
        Change(textKey, null, null, 0, false);
    }

    /// <summary>A key's text with a number after it, joined as they are ("You need at least " + 50).</summary>
    public void SetKey(string textKey, long value)
    {
        ArgumentNullException.ThrowIfNull(textKey);
        Change(textKey, null, null, value, true);
    }

    public void SetText(string? text) => Change(null, text ?? string.Empty, null, 0, false);

    /// <summary>A literal text with a number after it.</summary>
    public void SetText(string text, long value) => Change(null, null, text ?? string.Empty, value, true);

    /// <summary>A count: "x " and the number.</summary>
    public void SetCount(long count) => Change(null, null, "x ", count, true);

    public void SetNumber(long value) => Change(null, null, string.Empty, value, true);

    /// <summary>Lays the text out for the rect as it is now; drawing does this when something changed.</summary>
    public TextLayout Measure()
    {
        if (Canvas is not { } canvas)
        {
            return layout;
        }

        Resolve();
        var ppu = canvas.PixelsPerUnit;
        var box = Rect.LayoutBox;
        var size = Math.Max(1, (int)MathF.Round((FontSize ?? Theme.SizeOf(Style)) * ppu));
        var width = (int)MathF.Floor(box.Width * ppu);
        var height = (int)MathF.Floor(box.Height * ppu);
        var measurer = canvas.Measurer;
        if (ReferenceEquals(laidText, shown) && laidSize == size && laidWidth == width && laidWrap == Wrap && laidShrink == ShrinkToFit
            && (!ShrinkToFit || laidHeight == height) && ReferenceEquals(laidMeasurer, measurer) && laidVersion == measurer.Version)
        {
            return layout;
        }

        laidText = shown;
        laidSize = size;
        laidWidth = width;
        laidHeight = height;
        laidWrap = Wrap;
        laidShrink = ShrinkToFit;
        laidMeasurer = measurer;
        laidVersion = measurer.Version;
        var wrapWidth = Wrap ? Math.Max(1, width) : 0;
        var smallest = Math.Min(size, Math.Max(1, (int)MathF.Round(Theme.MinTextSize * ppu)));
        for (var px = size; ; px--)
        {
            layout.Layout(shown, measurer, px, wrapWidth, Theme.LineSpacing);
            if (!ShrinkToFit || px <= smallest || (layout.Width <= width && layout.Height <= height))
            {
                break;
            }
        }

        return layout;
    }

    protected internal override void Draw(DrawList frame, float alpha)
    {
        var a = alpha * Alpha;
        if (a <= 0.001f || Canvas is not { } canvas)
        {
            return;
        }

        var text = Measure();
        var ppu = canvas.PixelsPerUnit;
        var box = Rect.LayoutBox;
        var left = box.X * ppu;
        var top = box.Y * ppu;
        var w = box.Width * ppu;
        var h = box.Height * ppu;
        var y = VerticalAlign switch
        {
            VerticalAlign.Top => top,
            VerticalAlign.Bottom => top + h - text.Height,
            _ => top + ((h - text.Height) / 2f),
        };
        var scale = Rect.DrawScale;
        var color = Faded(Color ?? Theme.Ink, a);
        var lines = text.Lines;
        for (var i = 0; i < lines.Count; i++, y += text.Pitch)
        {
            var line = lines[i];
            if (line.Length == 0)
            {
                continue;
            }

            var x = Align switch
            {
                TextAlign.Left => left,
                TextAlign.Right => left + w - line.Width,
                _ => left + ((w - line.Width) / 2f),
            };
            var centre = Rect.LayoutToScreen(new System.Numerics.Vector2((x + (line.Width / 2f)) / ppu, (y + (text.LineHeight / 2f)) / ppu), ppu);
            var width = line.Width * scale.X;
            var height = text.LineHeight * scale.Y;
            if (frame.CurrentClip.Excludes(centre.X - (width / 2f), centre.Y - (height / 2f), width, height))
            {
                continue;
            }

            ref var item = ref frame.Add();
            item.Shape = DrawShape.TextLine;
            item.X = centre.X;
            item.Y = centre.Y;
            item.Width = width;
            item.Height = height;
            item.Scale = scale.Y;
            item.Color = color;
            item.Text = shown;
            item.TextStart = line.Start;
            item.TextLength = line.Length;
            item.FontSize = text.PixelSize;
            item.Align = TextAlign.Left;
        }
    }

    private void Change(string? newKey, string? newLiteral, string? newPrefix, long value, bool withNumber)
    {
        if (newKey == key && newLiteral == literal && newPrefix == prefix && withNumber == hasNumber && (!withNumber || value == number))
        {
            return;
        }

        key = newKey;
        literal = newLiteral;
        prefix = newPrefix;
        number = value;
        hasNumber = withNumber;
        shownValid = false;
    }

    private void Resolve()
    {
        var version = Canvas?.TextVersion ?? 0;
        if (shownValid && (key is null || version == shownVersion))
        {
            return;
        }

        shownVersion = version;
        shownValid = true;
        var text = key is not null ? Canvas?.Localization?.Get(key) ?? key : literal ?? prefix ?? string.Empty;
        if (hasNumber)
        {
            text = string.Concat(text, number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        shown = Sanitized(text, Math.Max(1, MaxChars));
    }

    /// <summary>Cut at the cap with an ellipsis; a broken surrogate (a hostile or cut text) shown as a replacement mark.</summary>
    private static string Sanitized(string text, int maxChars)
    {
        if (text.Length > maxChars)
        {
            var cut = char.IsHighSurrogate(text[maxChars - 1]) ? maxChars - 1 : maxChars;
            text = string.Concat(text.AsSpan(0, cut), "\u2026");
        }

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return string.Create(text.Length, text, static (span, source) =>
                {
                    source.AsSpan().CopyTo(span);
                    for (var j = 0; j < span.Length; j++)
                    {
                        if (char.IsHighSurrogate(span[j]) && j + 1 < span.Length && char.IsLowSurrogate(span[j + 1]))
                        {
                            j++;
                        }
                        else if (char.IsSurrogate(span[j]))
                        {
                            span[j] = '\uFFFD';
                        }
                    }
                });
            }
        }

        return text;
    }
}
