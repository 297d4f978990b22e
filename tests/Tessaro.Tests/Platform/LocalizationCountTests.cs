/*
 * Checks that the text following a number takes the right grammatical form. The first theory pins
 * the rule that turns a language and a count into a key suffix. The other tests go through a
 * loaded table, where GetCount uses the form's own row if there is one and the plain key's row
 * otherwise.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Platform;

/// <summary>The text after a count takes the form the language's grammar asks for: "1 star", "2 звезды", "5 звёзд".</summary>
public sealed class LocalizationCountTests
{
    /// <summary>
    /// A null suffix means the plain key, which holds the general form. In Russian the last digit
    /// decides, except for 11 to 14: 21 and 101 take _one, 22 takes _few, 111 and 12 take neither.
    /// The row with -3 shows that the sign and the case of the language name don't matter.
    /// </summary>
    [Theory]
    [InlineData("English", 1, "_one")]
    [InlineData("English", 0, null)]
    [InlineData("English", 2, null)]
    [InlineData("English", 21, null)]
    [InlineData("Japanese", 1, "_one")]
    [InlineData("Russian", 1, "_one")]
    [InlineData("Russian", 21, "_one")]
    [InlineData("Russian", 101, "_one")]
    [InlineData("Russian", 11, null)]
    [InlineData("Russian", 111, null)]
    [InlineData("Russian", 2, "_few")]
    [InlineData("Russian", 4, "_few")]
    [InlineData("Russian", 22, "_few")]
    [InlineData("Russian", 12, null)]
    [InlineData("Russian", 14, null)]
    [InlineData("Russian", 5, null)]
    [InlineData("Russian", 0, null)]
    [InlineData("russian", -3, "_few")]
    public void EachLanguagesRulePicksTheForm(string language, long count, string? suffix) =>
        Assert.Equal(suffix, Localization.PluralSuffix(language, count));

    /// <summary>(language, count, the song list's text after it), from the game's own table.</summary>
    [Theory]
    [InlineData("English", 1, " more star to unlock")]
    [InlineData("English", 7, " more stars to unlock")]
    [InlineData("Russian", 1, " звезда до открытия")]
    [InlineData("Russian", 3, " звезды до открытия")]
    [InlineData("Russian", 21, " звезда до открытия")]
    [InlineData("Russian", 12, " звёзд до открытия")]
    [InlineData("Russian", 25, " звёзд до открытия")]
    [InlineData("Japanese", 1, "個の星で解放")]
    public void TheTablesFormsFollowTheCount(string language, long count, string text)
    {
        var table = new Localization();
        Assert.True(table.Load(FolderResources.NextToBinaries().LoadBytes(GameManager.LOCALIZATION_DATA_FILE)));
        table.Language = language;
        Assert.Equal(text, table.GetCount(SongItemContext.KEY_DEFICIENT_STARS, count));
    }

    [Fact]
    public void AKeyWithoutFormsOrWithAnEmptyFormGivesItsOwnText()
    {
        var table = new Localization();
        // There is no lives_one row, so Russian 1 falls back to lives, while Russian 3 finds
        // lives_few. A space at the start of a cell belongs to the text, quoted or not.
        Assert.True(table.Load("KEY,English,Russian\nlives, lives, жизней\nlives_few,,\" жизни\"\n"u8.ToArray()));
        table.Language = "Russian";
        Assert.Equal(" жизни", table.GetCount("lives", 3));
        Assert.Equal(" жизней", table.GetCount("lives", 1));
        table.Language = "English";
        Assert.Equal(" lives", table.GetCount("lives", 3));
        // A key found in no row comes back as its own name.
        Assert.Equal("missing", table.GetCount("missing", 1));
    }
}
