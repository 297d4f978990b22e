namespace Ovra.Utils;

public enum UiTextStyle
{
    Body,
    Title,
    Heading,
    Caption,
}

/// <summary>
/// The one look of every screen and popup, grown from the run's palette: warm paper, ink text, teal for the one thing
/// to press, orange and gold for score and stars, red only for loss. Sizes are canvas units on the 8-unit grid.
/// </summary>
public sealed record UiTheme
{
    /// <summary>The game's look.</summary>
    public static readonly UiTheme Standard = new();

    public Color4 Paper { get; init; } = Hex(0xF6F2EA);

    /// <summary>A card lies a shade lighter than the paper, with an edge a shade darker.</summary>
    public Color4 Card { get; init; } = Hex(0xFFFCF7);

    public Color4 CardEdge { get; init; } = Hex(0xDDD5C6);

    /// <summary>A pressed card or a track under a fill.</summary>
    public Color4 CardPressed { get; init; } = Hex(0xECE5D8);

    public Color4 Ink { get; init; } = Hex(0x2B2F3A);

    /// <summary>Secondary text: captions, hints, placeholders.</summary>
    public Color4 InkMuted { get; init; } = Hex(0x5A5F6D);

    public Color4 Accent { get; init; } = Hex(0x0F6E78);

    public Color4 AccentPressed { get; init; } = Hex(0x0A525A);

    /// <summary>A lit accent for fills and highlights, never under text.</summary>
    public Color4 AccentLight { get; init; } = Hex(0x2BB3C0);

    public Color4 OnAccent { get; init; } = Hex(0xFFFFFF);

    public Color4 Disabled { get; init; } = Hex(0xE2DCD0);

    public Color4 OnDisabled { get; init; } = Hex(0x8C877D);

    public Color4 Score { get; init; } = Hex(0xD9480F);

    public Color4 Gold { get; init; } = Hex(0xF2A900);

    /// <summary>Loss: a life, a wrong press, an error; dark enough for text on paper.</summary>
    public Color4 Loss { get; init; } = Hex(0xC92A2A);

    /// <summary>The shield under a popup: ink at 60 %. Light text on it alone reads at about 4:1, enough for large text only; body text goes on the popup's card.</summary>
    public Color4 Shield { get; init; } = Hex(0x2B2F3A, 0.6f);

    public float TitleSize { get; init; } = 32f;

    public float HeadingSize { get; init; } = 24f;

    public float BodySize { get; init; } = 18f;

    public float CaptionSize { get; init; } = 14f;

    /// <summary>The smallest any text may shrink to.</summary>
    public float MinTextSize { get; init; } = 14f;

    public float SpaceSmall { get; init; } = 8f;

    public float SpaceMedium { get; init; } = 16f;

    public float SpaceLarge { get; init; } = 24f;

    public float Corner { get; init; } = 12f;

    /// <summary>The edge of a card or a field.</summary>
    public float EdgeWidth { get; init; } = 2f;

    /// <summary>The least a control measures on each side, for a finger as for the mouse.</summary>
    public float TouchTarget { get; init; } = 48f;

    /// <summary>Lines of text are this many times their size apart.</summary>
    public float LineSpacing { get; init; } = 1.25f;

    public float SizeOf(UiTextStyle style) => style switch
    {
        UiTextStyle.Title => TitleSize,
        UiTextStyle.Heading => HeadingSize,
        UiTextStyle.Caption => CaptionSize,
        _ => BodySize,
    };

    public static Color4 Hex(int rgb, float alpha = 1f) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}

/// <summary>Contrast as the readability guidelines define it, for checking text against what lies under it.</summary>
public static class ColorContrast
{
    /// <summary>From 1 (none) to 21 (black on white); the alpha of <paramref name="front"/> is blended over <paramref name="back"/>.</summary>
    public static float Ratio(Color4 front, Color4 back)
    {
        var a = Math.Clamp(front.A, 0f, 1f);
        var blended = new Color4((front.R * a) + (back.R * (1f - a)), (front.G * a) + (back.G * (1f - a)), (front.B * a) + (back.B * (1f - a)));
        var l1 = Luminance(blended);
        var l2 = Luminance(back);
        return (MathF.Max(l1, l2) + 0.05f) / (MathF.Min(l1, l2) + 0.05f);
    }

    public static float Luminance(Color4 c) => (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

    private static float Linear(float channel) => channel <= 0.03928f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
}
