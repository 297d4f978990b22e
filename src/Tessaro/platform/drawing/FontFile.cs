using System.Buffers.Binary;

namespace Ovra.Utils;

/// <summary>
/// Checks a font file's table directory before the rasteriser sees it: the rasteriser trusts the offsets it reads and
/// takes the whole process down on a truncated or foreign file instead of failing. The window's fonts and the
/// headless text measurer both check with it.
/// </summary>
public static class FontFile
{
    private static readonly uint[] Required = [Tag("cmap"), Tag("head"), Tag("hhea"), Tag("hmtx")];

    /// <summary>Null when the file is a single TrueType or OpenType face whose tables lie inside it, else why not.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
        {
            return "too short for a font";
        }

        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version == Tag("ttcf"))
        {
            return "a font collection; one face must be extracted";
        }

        if (version is not (0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */))
        {
            return "not a TrueType or OpenType font";
        }

        var tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (12 + (16 * tables) > font.Length)
        {
            return "its table directory is cut short";
        }

        var found = 0;
        var outlines = false;
        var glyf = false;
        var loca = false;
        for (var i = 0; i < tables; i++)
        {
            var entry = font.Slice(12 + (16 * i), 16);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(entry);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if ((ulong)offset + length > (ulong)font.Length)
            {
                return "a table lies past the end of the file";
            }

            found += Array.IndexOf(Required, tag) >= 0 ? 1 : 0;
            outlines |= tag == Tag("CFF ");
            glyf |= tag == Tag("glyf");
            loca |= tag == Tag("loca");
        }

        if (found < Required.Length || !(outlines || (glyf && loca)))
        {
            return "tables it needs are missing";
        }

        return null;
    }

    private static uint Tag(string tag) => ((uint)tag[0] << 24) | ((uint)tag[1] << 16) | ((uint)tag[2] << 8) | tag[3];
}
