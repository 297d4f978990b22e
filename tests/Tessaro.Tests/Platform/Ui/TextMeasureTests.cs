/*
 * Checks that FontMeasurer, which the headless tests use, gives the same text widths as the fonts
 * from TextFonts. Both are loaded from the resources beside the binaries and asked for the same
 * string at the same pixel size, and the results must be equal with no tolerance. The strings come
 * from the localization table plus a few hand-picked ones. Further tests run TextLayout on the
 * measurer and check where lines break, and the last one measures with no fonts at all.
 */
using Ovra.Tessaro.Desktop;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Platform.Ui;

public class TextMeasureTests
{
    private static readonly int[] Sizes = [14, 18, 24, 25, 32, 41];

    /// <summary>Every text of the interface in every language, and a few that lean on kerning and missing glyphs.</summary>
    private static List<string> Strings()
    {
        var table = UiScene.Table();
        var resources = FolderResources.NextToBinaries();
        var rows = CsvReader.ReadAll(resources.LoadText("Localization")!);
        var texts = new List<string>();
        // The first row is the header, and the first cell of each later row is not a text to
        // measure, so both are skipped. Empty cells are dropped too.
        foreach (var row in rows.Skip(1))
        {
            texts.AddRange(row.Skip(1).Where(t => t.Length > 0));
        }

        // Asserted inside the helper, so a change in the number of languages fails the tests that
        // call it instead of quietly narrowing what they cover.
        Assert.Equal(5, table.Languages.Count);
        texts.AddRange(["AVAVA To Ty Wa", "x 1234567890", "  lead and trail  ", "snow \u2603 and a face \U0001F600", "\u00C9t\u00E9 ANNÉE"]);
        return texts;
    }

    /// <summary>
    /// Mismatches are collected rather than asserted one by one, so a failure lists every size and
    /// text that differs instead of stopping at the first.
    /// </summary>
    [Fact]
    public void TheHeadlessMeasureIsTheWindowsOwnForEveryTextAndSize()
    {
        var resources = FolderResources.NextToBinaries();
        using var measurer = FontMeasurer.FromResources(resources);
        using var fonts = TextFonts.Load(resources, new MemoryLog());
        Assert.Equal(3, measurer.FaceCount);
        var differ = new List<string>();
        var texts = Strings();
        foreach (var size in Sizes)
        {
            var font = fonts.Get(size)!;
            foreach (var text in texts)
            {
                var window = font.MeasureString(text).X;
                var headless = measurer.Width(text, size);
                // Compared exactly on purpose: even a tiny difference in width can move a line
                // break, so the two sides must do the same arithmetic.
                if (window != headless)
                {
                    differ.Add($"{size}px \"{text}\": window {window}, headless {headless}");
                }
            }
        }

        // Guards against an empty pass: with few or no texts loaded, the list of differences would
        // be empty as well.
        Assert.True(texts.Count > 200, "the table holds the interface's texts");
        Assert.Empty(differ);
    }

    /// <summary>With a language's own face first, as the interface puts it, the two still agree on every width.</summary>
    [Theory]
    [InlineData("Fonts/fontJapanese")]
    [InlineData("Fonts/fontKorean")]
    [InlineData("Fonts/fontLatin")]
    public void WithEachLanguagesFaceFirstTheHeadlessMeasureIsStillTheWindows(string face)
    {
        var resources = FolderResources.NextToBinaries();
        using var measurer = FontMeasurer.FromResources(resources);
        using var fonts = TextFonts.Load(resources, new MemoryLog());
        var before = measurer.Version;
        // Both sides get the same preferred face. If only one did, a character could be measured
        // from different faces and the widths would part.
        measurer.PreferFace(face);
        fonts.PreferFace(face);
        Assert.Equal(face, measurer.FaceNames[0]);
        Assert.Equal(face, fonts.First);
        // The version goes up by one only when the order really changes. Preferring the face that
        // already stands first leaves it as it was.
        Assert.Equal(face == FontMeasurer.BuiltIn[0] ? before : before + 1, measurer.Version);
        // The preferred face moves to the front and the others keep their order among themselves.
        Assert.Equal(FontMeasurer.BuiltIn.Where(f => f != face), measurer.FaceNames.Skip(1));

        var differ = new List<string>();
        foreach (var size in new[] { 18, 25 })
        {
            var font = fonts.Get(size)!;
            Assert.Equal(font.LineHeight, measurer.LineHeight(size));
            foreach (var text in Strings())
            {
                var window = font.MeasureString(text).X;
                var headless = measurer.Width(text, size);
                if (window != headless)
                {
                    differ.Add($"{size}px \"{text}\": window {window}, headless {headless}");
                }
            }
        }

        Assert.Empty(differ);
    }

    /// <summary>
    /// Each pair of size and width is narrow enough to force a wrap in every language, which the
    /// line count confirms first; a text on one line would prove nothing about breaks.
    /// </summary>
    [Fact]
    public void LinesBreakAsTheWindowMeasuresThemInEveryLanguage()
    {
        var resources = FolderResources.NextToBinaries();
        using var measurer = FontMeasurer.FromResources(resources);
        using var fonts = TextFonts.Load(resources, new MemoryLog());
        var table = UiScene.Table();
        var layout = new TextLayout();
        foreach (var language in table.Languages)
        {
            var text = table.Get("er_download_song_failed", language)!;
            foreach (var (size, width) in new[] { (18, 200), (24, 260), (14, 120) })
            {
                layout.Layout(text, measurer, size, width, 1.25f);
                Assert.True(layout.Lines.Count > 1, language + " wraps at " + width);
                foreach (var line in layout.Lines)
                {
                    var shown = text.Substring(line.Start, line.Length);
                    // The width stored for a line is that of its visible characters alone, so a
                    // space dropped at the break must not be counted in it.
                    Assert.Equal(fonts.Get(size)!.MeasureString(shown).X, line.Width);
                    Assert.True(line.Width <= width, $"{language} line \"{shown}\" is {line.Width} wide, over {width}");
                }

                // Nothing lost: the lines with the spaces at their breaks give the text back.
                var joined = string.Concat(layout.Lines.Select(l => text.Substring(l.Start, l.Length)));
                Assert.Equal(text.Replace(" ", string.Empty, StringComparison.Ordinal), joined.Replace(" ", string.Empty, StringComparison.Ordinal));
            }
        }
    }

    /// <summary>(text, the line the width is measured from, the lines expected): widths from the fonts, rules from the layout.</summary>
    [Theory]
    [InlineData("one two three", "one two three", new[] { "one two three" })]
    [InlineData("one two three", "one two", new[] { "one two", "three" })]
    [InlineData("one\ntwo", "one two", new[] { "one", "two" })]
    [InlineData("Unbreakable", "Unbreak", new[] { "Unbreak", "able" })]
    [InlineData("ゲームを終了しますか？", "ゲーム", new[] { "ゲーム", "を終了", "します", "か？" })]
    [InlineData("「はい」です。", "「は", new[] { "「は", "い」", "で", "す。" })]
    [InlineData("게임을 종료하시겠습니까?", "게임을 종", new[] { "게임을", "종료하시", "겠습니", "까?" })]
    public void BreaksFallAtSpacesBetweenIdeographsAndInsideOnlyWordsTooLong(string text, string widthOf, string[] expected)
    {
        using var measurer = FontMeasurer.FromResources(FolderResources.NextToBinaries());
        var layout = new TextLayout();
        // The limit is measured from a sample, so the cases hold no font numbers. A line exactly
        // as wide as the limit still fits: "one two" stays whole. Closing marks do not start a
        // line: "까" moves down with its "?" although four syllables fit in "종료하시".
        layout.Layout(text, measurer, 18, measurer.Width(widthOf, 18), 1.25f);
        Assert.Equal(expected, layout.Lines.Select(l => text.Substring(l.Start, l.Length)));
    }

    /// <summary>
    /// With no face loaded, a Latin letter counts as half the size and a kana or ideograph as the
    /// full size: at 18, "abcd" is 4 × 9 = 36 and "曲を" is 2 × 18 = 36. The warning keeps such
    /// widths from passing unnoticed as real ones.
    /// </summary>
    [Fact]
    public void WithoutFontsTextIsGuessedEvenlyAndSaysSo()
    {
        var log = new MemoryLog();
        using var measurer = FontMeasurer.FromResources(new MemoryResources(), log);
        Assert.Equal(0, measurer.FaceCount);
        Assert.Equal(9 * 4, measurer.Width("abcd", 18));
        Assert.Equal(18 * 2, measurer.Width("曲を", 18));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("even guess", StringComparison.Ordinal));
    }
}
