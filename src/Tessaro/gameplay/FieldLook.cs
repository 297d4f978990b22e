/*
 * Fixes the colours and tile measures for drawing a run in one place. The colours are read-only
 * values, built once by Hex from packed red, green and blue numbers when the type is initialised,
 * so using one costs no conversion.
 */
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The run's palette and shapes: crisp ink-dark tiles on a warm paper field, teal for what the player holds.</summary>
public static class FieldLook
{
    public static readonly Color4 Paper = Hex(0xF6F2EA);
    public static readonly Color4 PaperStar = Hex(0xEEF5EE);
    public static readonly Color4 PaperCrown1 = Hex(0xEEF0F9);
    public static readonly Color4 PaperCrown2 = Hex(0xF6EEF5);
    public static readonly Color4 PaperCrown3 = Hex(0xFBF1DF);
    public static readonly Color4 LaneLine = Hex(0xD9D2C5);
    public static readonly Color4 Tile = Hex(0x1B1E27);
    public static readonly Color4 DualTile = Hex(0x23283A);
    public static readonly Color4 TileEdge = Hex(0x3A4152);
    public static readonly Color4 LongRail = Hex(0x2E3445);
    public static readonly Color4 LongRailWide = Hex(0x343B4E);
    public static readonly Color4 LongHeld = Hex(0x2BB3C0);
    public static readonly Color4 LongHead = Hex(0xF4FBFC);
    public static readonly Color4 LongHeadDone = Hex(0x7FE0E8);
    public static readonly Color4 LongLabel = Hex(0x1597A3);
    public static readonly Color4 StartTile = Hex(0x0F6E78);
    public static readonly Color4 StartCaption = Hex(0xFFFFFF);
    public static readonly Color4 Diamond = Hex(0x35C6E0);
    public static readonly Color4 DiamondLight = Hex(0xC9F3FA);
    public static readonly Color4 Wrong = Hex(0xE5484D);
    public static readonly Color4 Missed = Hex(0xC92A2A);
    public static readonly Color4 Glow = Hex(0x3BD1DE);
    public static readonly Color4 Score = Hex(0xD9480F);
    public static readonly Color4 Gold = Hex(0xF2A900);
    public static readonly Color4 GoldDim = Hex(0xD8CFBF);
    public static readonly Color4 Crown = Hex(0xE8590C);
    public static readonly Color4 Ink = Hex(0x2B2F3A);
    /// <summary>
    /// Bubble and Snow pass an alpha below 1 and so are translucent; the other colours take the
    /// default and are opaque.
    /// </summary>
    public static readonly Color4 Bubble = Hex(0x5CC8D2, 0.28f);
    public static readonly Color4 Snow = Hex(0x8FA8CC, 0.55f);

    /// <summary>Gap between a tile and its lane's edges, in field units.</summary>
    public const float TileInset = 5f;

    public const float TileCorner = 16f;

    /// <summary>
    /// Splits a 0xRRGGBB number into bytes and scales each to the range 0 to 1. For 0x2BB3C0 the
    /// bytes are 43, 179 and 192, giving about 0.169, 0.702 and 0.753. Bits above the lowest 24 are
    /// masked off, so opacity can be set only through alpha.
    /// </summary>
    public static Color4 Hex(int rgb, float alpha = 1f) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}
