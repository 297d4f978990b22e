/*
 * Checks the language chooser, the language kept between launches, and whether the fonts cover the
 * texts. The chooser tests start the game or its menu on a headless host, open the popup, pick a
 * row, let a moment pass so that the change reaches the labels, and then read the drawn texts and
 * the font in use. The two tests at the end open no screen: they read the data tables directly and
 * look up each character in one language's font. The language and font live in the shared game
 * manager, so a test sets them up before reading them.
 */
using System.Text;
using Ovra.Tessaro;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using ProjectConstants;
using Tessaro.Tests.Progression;
using Tessaro.Tests.Screens.MainMenu;
using Tessaro.Tests.Screens.Splash;
using Xunit;

namespace Tessaro.Tests.Screens.Language;

/// <summary>The language chooser as a player meets it after a start: every label and the font follow, and the choice is kept.</summary>
public sealed class ChooseLanguageTests
{
    private static readonly string PopupName = Scenes.ChooseLanguagePopUp.GetName();

    [Theory]
    [InlineData("Japanese", "言語", "ホーム", GameManager.FONT_RESOURCE_JAPANESE)]
    [InlineData("Korean", "언어", "홈", GameManager.FONT_RESOURCE_KOREAN)]
    [InlineData("Russian", "Язык", "Главная", GameManager.FONT_RESOURCE_DEFAULT)]
    public void ChoosingALanguageRelabelsEveryVisibleLabelAndSwitchesTheFont(string language, string title, string homeTab, string font)
    {
        using var rig = new StartupRig();
        Assert.True(rig.StartToHome());
        SceneManager.Instance.OpenPopup(Scenes.ChooseLanguagePopUp);
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.Contains("Language", rig.DrawnTexts());
        Assert.Contains("Home", rig.DrawnTexts());
        var popup = rig.Stack.RootOf(PopupName)!.GetComponent<ChooseLanguagePopUp>()!;
        // The rows must follow the order of the table's language columns, not merely hold the same
        // names.
        Assert.Equal(StartupRig.Texts.Languages, popup.listLanguage.Select(i => i.language));
        Assert.Equal(["English"], popup.listLanguage.Where(i => i.IsSelected).Select(i => i.language));

        // A row's button is named after the table's language name, for example "ChooseJapanese",
        // so it can be found whatever language is showing.
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Choose" + language));
        rig.Host.RunFor(0.1);

        var drawn = rig.DrawnTexts();
        Assert.Contains(title, drawn);
        Assert.Contains(homeTab, drawn);
        // The English words must be gone as well: finding the new title alone would not reveal a
        // label that had kept its old text.
        Assert.DoesNotContain("Language", drawn);
        Assert.DoesNotContain("Home", drawn);
        Assert.Equal([language], popup.listLanguage.Where(i => i.IsSelected).Select(i => i.language));
        Assert.Equal(font, GameManager.Instance.ReferenceFont.Replacement?.Name);
        // Text has to be measured with the font it is drawn in, so the chosen face must also come
        // first in the measurer.
        Assert.Equal(font, ((FontMeasurer)rig.Host.Services.TextMeasurer).FaceNames[0]);
    }

    [Fact]
    public void TheChosenLanguageIsKeptAcrossLaunches()
    {
        // Both launches share this folder, but each gets a new preferences object, so the language
        // can only travel through what was written to disk.
        using var folder = new GameFolder();
        using (var first = new StartupRig(folder.Path, Preferences(folder)))
        {
            Assert.True(first.StartToHome());
            SceneManager.Instance.OpenPopup(Scenes.ChooseLanguagePopUp);
            Assert.True(first.Driver.WaitUntilSettled());
            Assert.Equal(PressOutcome.Pressed, first.Driver.Press("ChooseKorean"));
            first.Host.RunFor(0.1);
            // The game is told that it is closing before the rig goes away, as on a normal exit.
            // The block then ends the first launch completely before the second takes over the
            // shared managers.
            first.Host.Runtime.NotifyClosing();
        }

        using var rig = new StartupRig(folder.Path, Preferences(folder));
        Assert.True(rig.StartToHome());
        Assert.Equal("Korean", StartupRig.Texts.Language);
        Assert.Equal(GameManager.FONT_RESOURCE_KOREAN, GameManager.Instance.ReferenceFont.Replacement?.Name);
        Assert.Equal(GameManager.FONT_RESOURCE_KOREAN, ((FontMeasurer)rig.Host.Services.TextMeasurer).FaceNames[0]);
        rig.Host.Step();
        Assert.Contains("홈", rig.DrawnTexts());
    }

    [Theory]
    [InlineData(null, "English")] // never chosen: the table's first language
    [InlineData("Vietnamese", "Vietnamese")]
    [InlineData("russian", "Russian")] // a hand-edited preference
    [InlineData("Klingon", "English")] // a language the table no longer has
    [InlineData("", "English")]
    public void AStartBeginsInTheKeptLanguageWhenTheTableHasIt(string? kept, string expected)
    {
        var preferences = new MemoryPreferences();
        // With null the key stays absent, which is a different start from a stored empty text;
        // both must end in English. "russian" must come back as "Russian", in the table's own
        // spelling.
        if (kept is not null)
        {
            preferences.SetString(LanguagePreference.LANGUAGE_KEY, kept);
        }

        using var rig = new StartupRig(preferences: preferences);
        Assert.True(rig.StartToHome());
        Assert.Equal(expected, StartupRig.Texts.Language);
    }

    [Fact]
    public void ChoosingTheCurrentLanguageStillPostsTheChangeAndReportsIt()
    {
        using var rig = new MenuRig();
        rig.Navigation.OpenPopup(Scenes.ChooseLanguagePopUp);
        Assert.True(rig.Driver.WaitUntilSettled());
        var popup = rig.Stack.RootOf(PopupName)!.GetComponent<ChooseLanguagePopUp>()!;
        var posted = new List<object?>();
        // Subscribed before the click, so the list holds exactly the messages that the click
        // causes: one, although English was already the language.
        MessageBus.Instance.Subscribe(MessageBusType.LanguageChanged, m => posted.Add(m.data));

        popup.listLanguage.Single(i => i.language == "English").ChooseLanguageClick();
        rig.Host.RunFor(0.1);
        Assert.Equal(["English"], posted);
        Assert.Contains("Click: item=\"Change language English\"", rig.Events.Lines);

        // Closed, the popup hears no more changes.
        popup.ClosePopUp();
        Assert.True(rig.Driver.WaitUntilSettled());
        // The click's own event is removed, so any line found afterwards must come from the
        // message announced next.
        rig.Events.Lines.Clear();
        // Announced directly, without a click: a popup still subscribed would react to it and
        // could leave a line in the event log.
        MessageBus.Annouce(new Message(MessageBusType.LanguageChanged, "Japanese"));
        rig.Host.RunFor(0.1);
        Assert.Empty(rig.Events.Lines);
    }

    [Theory]
    [InlineData("Japanese", "Japanese", true)]
    [InlineData("japanese", "Japanese", true)] // letter case aside
    [InlineData("JAPANESE", "Japanese", true)]
    [InlineData("Korean", "Japanese", false)]
    [InlineData(null, "Japanese", false)]
    public void AnItemIsSelectedWhenItsLanguageIsTheCurrentOneIgnoringCase(string? current, string item, bool selected)
    {
        using var rig = new MenuRig();
        rig.Navigation.OpenPopup(Scenes.ChooseLanguagePopUp);
        Assert.True(rig.Driver.WaitUntilSettled());
        var view = rig.Stack.RootOf(PopupName)!.GetComponent<ChooseLanguagePopUp>()!.listLanguage.Single(i => i.language == item);

        // Called directly with the case's value, so the row's state depends on this argument and
        // not on the language the rig started in. Null stands for no current language and selects
        // nothing.
        view.InitUI(current);
        Assert.Equal(selected, view.IsSelected);
        // The object for choosing a language is active only on rows that are not selected.
        Assert.Equal(!selected, view.chooseLanuage.ActiveSelf);
        Assert.Equal("日本語", view.lbLanguage.Shown);
    }

    /// <summary>Whatever the interface speaks, each row names its language as its speakers write it, in faces that have every letter.</summary>
    [Theory]
    [InlineData("English")]
    [InlineData("Japanese")]
    [InlineData("Korean")]
    [InlineData("Russian")]
    public void EachRowNamesItsLanguageInThatLanguage(string current)
    {
        using var rig = new MenuRig();
        // Set before the popup opens, so the rows are built under this language from the start.
        rig.Texts.Language = current;
        rig.Navigation.OpenPopup(Scenes.ChooseLanguagePopUp);
        Assert.True(rig.Driver.WaitUntilSettled());
        var rows = rig.Stack.RootOf(PopupName)!.GetComponent<ChooseLanguagePopUp>()!.listLanguage;

        Assert.Equal(["English", "Tiếng Việt", "日本語", "한국어", "Русский"], rows.Select(r => r.lbLanguage.Shown));
        Assert.Equal([current], rows.Where(r => r.IsSelected).Select(r => r.language));
        using var faces = FontMeasurer.FromResources(rig.Host.Resources);
        // Choosing the font has to come first, because it sets the replacement whose name is read
        // on the next line.
        GameManager.Instance.SetupGameFont(current);
        faces.PreferFace(GameManager.Instance.ReferenceFont.Replacement!.Name);
        // The five names use several scripts, so the whole set of faces is asked, with the current
        // language's face in front. Whitespace is left out because it needs no visible glyph.
        Assert.DoesNotContain(rows.SelectMany(r => r.lbLanguage.Shown.EnumerateRunes()), r => !Rune.IsWhiteSpace(r) && !faces.Covers(r.Value));

        // A table without the names shows its column names.
        Assert.Equal("Klingon", ChooseLanguageItemView.NameOf(rig.Texts, "Klingon"));
        // The table may be null too; the name passed in is then returned as it is.
        Assert.Equal("Russian", ChooseLanguageItemView.NameOf(null, "Russian"));
    }

    [Fact]
    public void EveryCharacterOfEveryTextIsInTheFontOfItsLanguage()
    {
        using var host = new HeadlessHost();
        var content = GameManager.Instance;
        var rows = CsvReader.ReadAll(host.Resources.LoadText(GameManager.LOCALIZATION_DATA_FILE)!);
        // The heading row starts with the key column, so the languages begin at its second cell.
        var languages = rows[0].Skip(1).ToList();
        Assert.Equal(5, languages.Count);
        var missing = new List<string>();
        for (var column = 0; column < languages.Count; column++)
        {
            var language = languages[column];
            content.SetupGameFont(language);
            // Only this one face is loaded, so no other font can cover for a missing character;
            // the count below confirms that it did load.
            using var face = new FontMeasurer([content.ReferenceFont.Replacement!]);
            Assert.Equal(1, face.FaceCount);
            foreach (var row in rows.Skip(1))
            {
                // Language 0 sits in cell 1, hence the shift by one. A row may be shorter than the
                // heading: with three cells, languages 0 and 1 have a text and language 2 is read
                // as empty, which reports nothing missing.
                var text = row.Count > column + 1 ? row[column + 1] : string.Empty;
                // Runes are whole code points, so a character stored as two UTF-16 units is looked
                // up once and not as two halves. Misses are collected rather than stopping at the
                // first, so a failure lists them all with language and key.
                missing.AddRange(text.EnumerateRunes()
                    .Where(r => !Rune.IsWhiteSpace(r) && !Rune.IsControl(r) && !face.Covers(r.Value))
                    .Select(r => language + " " + row[0] + ": " + r));
            }
        }

        Assert.Empty(missing);
    }

    /// <summary>
    /// What shows beside the table's texts in every language, drawn in that language's face: the languages' own
    /// names (the chooser's rows), the catalogue's song names and authors, and what the screens make of numbers
    /// (counts, prices, percentages, times, a cut text's ellipsis).
    /// </summary>
    [Fact]
    public void EveryCharacterShownBesideTheTableIsInTheFontOfEveryLanguage()
    {
        using var host = new HeadlessHost();
        var content = GameManager.Instance;
        var languages = CsvReader.ReadAll(host.Resources.LoadText(GameManager.LOCALIZATION_DATA_FILE)!)[0].Skip(1).ToList();
        var catalogue = CsvReader.ReadAll(host.Resources.LoadText(GameManager.STORE_DATA_FILE)!);
        // Columns are found by their heading, so they may be reordered. A missing heading gives
        // -1, which the check below catches before it is used as an index.
        var name = catalogue[0].IndexOf("name");
        var author = catalogue[0].IndexOf("author");
        // More than ten rows means the heading and at least ten songs; without this, an empty
        // catalogue would pass with nothing checked.
        Assert.True(name >= 0 && author >= 0 && catalogue.Count > 10, "the catalogue has its songs");
        // The language names used here are the table's column headings.
        var shown = new List<(string What, string Text)>(languages.Select(l => ("language name", l)))
        {
            ("numbers", "x 0123456789 x5 100% 04:56 -1 +3 1,240"),
            ("a cut text", LabelText.Ellipsis),
            ("a native row's subtitle", "Anna \u00b7 Easy"),
        };
        shown.AddRange(catalogue.Skip(1).SelectMany(r => new[] { ("song", r[name]), ("author", r[author]) }));

        var missing = new List<string>();
        // Song names and authors are shown untranslated whatever the language, so every text is
        // tried against every language's font, unlike the table's texts, which need only their
        // own.
        foreach (var language in languages)
        {
            content.SetupGameFont(language);
            using var face = new FontMeasurer([content.ReferenceFont.Replacement!]);
            foreach (var (what, text) in shown)
            {
                missing.AddRange(text.EnumerateRunes()
                    .Where(r => !Rune.IsWhiteSpace(r) && !Rune.IsControl(r) && !face.Covers(r.Value))
                    .Select(r => language + " " + what + " \"" + text + "\": " + r));
            }
        }

        Assert.Empty(missing);
    }

    /// <summary>
    /// Makes a new object over the same folder at each call, so a second launch reads the stored
    /// file and not the first launch's memory.
    /// </summary>
    private static FilePreferences Preferences(GameFolder folder) => new(folder.Path, new MemoryLog(), folder.Clock.UtcNow);
}
