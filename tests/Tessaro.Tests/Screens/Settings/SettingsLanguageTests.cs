/*
 * Switches the language while the settings screen is open and checks the drawn frame and the rows.
 * Any text still starting with "settings_" is an untranslated key. Each item's label is then
 * compared with the localization table.
 */
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.Settings;

/// <summary>The settings screen in each language: every row has its text, none shows a key, the language row names its language.</summary>
public sealed class SettingsLanguageTests
{
    [Theory]
    [InlineData("English", "English")]
    [InlineData("Vietnamese", "Tiếng Việt")]
    [InlineData("Japanese", "日本語")]
    [InlineData("Korean", "한국어")]
    [InlineData("Russian", "Русский")]
    public void EveryRowIsInTheLanguageAndTheLanguageRowNamesIt(string language, string ownName)
    {
        using var rig = new SettingsRig();
        rig.Texts.Language = language;
        rig.Host.Step();
        rig.Host.Step();

        Assert.Equal(ownName, rig.Note("LanguageButton"));
        // Reads what was really drawn, so a raw key is caught even outside the item list.
        var drawn = rig.Host.Renderer.LastFrame.Where(i => i.Shape == DrawShape.TextLine).Select(i => i.VisibleText.ToString()).ToList();
        Assert.DoesNotContain(drawn, t => t.StartsWith("settings_", StringComparison.Ordinal));
        foreach (var item in rig.Screen.Items)
        {
            var text = rig.Texts.Get(item.LabelKey);
            Assert.False(string.IsNullOrWhiteSpace(text) || text == item.LabelKey, item.LabelKey + " in " + language);
            // Numbered labels, such as those of lanes, are the shared text followed by the number.
            Assert.Equal(item.LabelNumber is { } n ? text + n : text, rig.Row(item.Name).Label.Shown);
        }
    }
}
