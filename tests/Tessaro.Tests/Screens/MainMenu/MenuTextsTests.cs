/*
 * Checks the localization table against what the menu needs: a text for each listed key in five
 * languages, glyphs for the characters used, and tab captions that fit their labels. The first
 * test reads the table and fonts straight from the resources; the second needs a running menu,
 * since it measures labels as laid out.
 */
using System.Text;
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.MainMenu;

/// <summary>The captions of the bar and its two popups, in every language, in the fonts the window draws them with.</summary>
public sealed class MenuTextsTests
{
    /// <summary>
    /// Tab keys come from the bar's own list, so a new tab is covered by itself; a new popup
    /// caption has to be added here.
    /// </summary>
    private static readonly string[] Keys =
    [
        .. MenuBottomBar.Tabs.Select(t => t.Key), LivesPopupScene.KEY_TITLE, DiamondPopupScene.KEY_TITLE, DiamondPopupScene.KEY_VIDEO_OFFER,
        DiamondPopupScene.KEY_WATCH_VIDEO, PopupCard.KEY_CLOSE, VideoFailedNotice.KEY_TITLE, VideoFailedNotice.KEY_OK,
    ];

    [Fact]
    public void EveryCaptionHasATextInEveryLanguageAndEveryCharacterOfTheTableIsInTheFonts()
    {
        var resources = FolderResources.NextToBinaries();
        var table = new Localization();
        Assert.True(table.Load(resources.LoadBytes(GameManager.LOCALIZATION_DATA_FILE)));
        Assert.Equal(["English", "Vietnamese", "Japanese", "Korean", "Russian"], table.Languages);
        var missing = Keys.SelectMany(k => table.Languages.Where(l => string.IsNullOrWhiteSpace(table.Get(k, l))).Select(l => k + "/" + l));
        Assert.Empty(missing);

        using var fonts = FontMeasurer.FromResources(resources);
        var rows = CsvReader.ReadAll(resources.LoadText(GameManager.LOCALIZATION_DATA_FILE)!);
        // Skips the header row and the key column. Runes keep a surrogate pair together as one
        // character, and control characters such as line breaks need no glyph.
        var uncovered = rows.Skip(1).SelectMany(r => r.Skip(1)).SelectMany(t => t.EnumerateRunes())
            .Where(r => !Rune.IsControl(r) && !fonts.Covers(r.Value)).Select(r => r.ToString()).Distinct();
        Assert.Empty(uncovered);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Vietnamese")]
    [InlineData("Japanese")]
    [InlineData("Korean")]
    [InlineData("Russian")]
    public void TheTabCaptionsFitTheirTabsInEveryLanguage(string language)
    {
        // With the online tab shown, five tabs share the width, so the captions are tried in the
        // narrower cells.
        using var rig = new MenuRig("""{"flagOnline":true}""");
        rig.Texts.Language = language;
        // One frame lets the labels take up the new language before they are measured.
        rig.Host.Step();
        foreach (var (name, _, _) in MenuBottomBar.Tabs)
        {
            var tab = UiFind.Find<UiToggle>(rig.MenuRoot, name)!;
            var label = tab.Label!;
            var layout = label.Measure();
            Assert.True(layout.Width <= label.Rect.ScreenBox.Width, $"{name} \"{label.Shown}\" is {layout.Width} px wide in {label.Rect.ScreenBox.Width}");
            Assert.Single(layout.Lines);
            Assert.True(layout.Height <= label.Rect.ScreenBox.Height + 1f, $"{name} \"{label.Shown}\" is {layout.Height} px tall");
        }
    }
}
