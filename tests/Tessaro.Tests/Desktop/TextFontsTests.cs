/*
 * Feeds damaged and well-formed font bytes to the font loading code and checks how each is judged.
 * Font and TagOf build a minimal header and table directory, and each bad case breaks one rule of
 * it. The theory goes through TextFonts.Load and reads the logged reason, while the fact asks
 * FontFile.Problem directly.
 */
using System.Buffers.Binary;
using Ovra.Tessaro.Desktop;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Desktop;

public class TextFontsTests
{
    /// <summary>
    /// Each key is the exact reason that must end the warning. One table needs 12 + 16 = 28 bytes
    /// of directory, so keeping 20 cuts it short. Five tables make a file of 92 + 64 = 156 bytes,
    /// which a table at 40 with length 4000 overruns. The last case has glyf but no loca.
    /// </summary>
    public static TheoryData<string, byte[]> BadFonts => new()
    {
        { "too short for a font", [0x00, 0x01, 0x00, 0x00, 0x42] },
        { "not a TrueType or OpenType font", "<html>not found</html>"u8.ToArray() },
        { "a font collection; one face must be extracted", Font("ttcf", ("cmap", 0, 0)) },
        { "its table directory is cut short", Font("true", ("cmap", 0, 0))[..20] },
        { "a table lies past the end of the file", Font("OTTO", ("cmap", 40, 4000), ("head", 0, 0), ("hhea", 0, 0), ("hmtx", 0, 0), ("CFF ", 0, 0)) },
        { "tables it needs are missing", Font("true", ("cmap", 0, 0), ("head", 0, 0), ("hhea", 0, 0), ("hmtx", 0, 0), ("glyf", 0, 0)) },
    };

    [Theory]
    [MemberData(nameof(BadFonts))]
    public void ABadBuiltInFontIsLoggedAndSkippedNotFatal(string reason, byte[] bytes)
    {
        var resources = new MemoryResources();
        resources.Add("Fonts/fontLatin", bytes);
        var log = new MemoryLog();

        using var fonts = TextFonts.Load(resources, log);

        Assert.Contains(new LogLine(LogLevel.Warning, "Font Fonts/fontLatin could not be read: " + reason), log.Lines);

        // Whether a system face stood in or not, asking for a size never fails.
        Assert.Equal(fonts.HasFont, fonts.Get(24f) is not null);
    }

    /// <summary>
    /// These are the tables of the "missing" case plus loca; null means that no problem was found.
    /// </summary>
    [Fact]
    public void AWellFormedDirectoryPassesTheCheck() =>
        Assert.Null(FontFile.Problem(Font("true", ("cmap", 0, 0), ("head", 0, 0), ("hhea", 0, 0), ("hmtx", 0, 0), ("glyf", 0, 0), ("loca", 0, 0))));

    /// <summary>An sfnt header and table directory; each table is (tag, offset, length), zero offset meaning "after the directory".</summary>
    private static byte[] Font(string version, params (string Tag, int Offset, int Length)[] tables)
    {
        // The header takes 12 bytes and each entry 16. The 64 bytes after them give an empty table
        // a place to start inside the file.
        var directory = 12 + (16 * tables.Length);
        var bytes = new byte[directory + 64];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, TagOf(version));
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), (ushort)tables.Length);
        for (var i = 0; i < tables.Length; i++)
        {
            var entry = bytes.AsSpan(12 + (16 * i));
            BinaryPrimitives.WriteUInt32BigEndian(entry, TagOf(tables[i].Tag));
            // Bytes 4 to 7 of the entry, the checksum, stay zero, and the well-formed case passes
            // with them so.
            BinaryPrimitives.WriteUInt32BigEndian(entry[8..], (uint)(tables[i].Offset == 0 ? directory : tables[i].Offset));
            BinaryPrimitives.WriteUInt32BigEndian(entry[12..], (uint)tables[i].Length);
        }

        return bytes;
    }

    /// <summary>
    /// Packs the first four characters with the first one highest: "true" becomes 0x74727565. A
    /// shorter tag throws.
    /// </summary>
    private static uint TagOf(string tag) => ((uint)tag[0] << 24) | ((uint)tag[1] << 16) | ((uint)tag[2] << 8) | tag[3];
}
