/*
 * Feeds catalogue texts to GameManager.ParseStoreData and checks the song lists it fills, the
 * values of the fields and the warnings it logs. A bad header refuses the text and returns false,
 * while a bad row is skipped and the others still load. Small texts are put together from Header
 * and Row; larger ones are fixture files, most of them read through Load. Warnings are read from
 * the log of the host, which is new for each test.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Content;

public sealed class StoreDataParserTests : IDisposable
{
    /// <summary>
    /// Row writes its cells in this order, and some tests find or remove a column by its name here,
    /// so the two must change together.
    /// </summary>
    private const string Header = "ID,name,author,songURL,fileVersion,storeID,price,starsToUnlock,maxBPM,tickPerTile,speedModifier,speedPerStar,type";

    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "store");

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Gives 13 valid cells with speedPerStar empty and type last. No cell contains a comma, which
    /// lets tests split a row on commas or cut off its last cell.
    /// </summary>
    private static string Row(int id, string storeId, int type = 0) => id + ",Song " + id + ",Someone,https://songs.example/" + storeId + ".mid,1," + storeId + ",0,0,120,240,1,," + type;

    /// <summary>Text, then the storeIDs of all, hot and new songs; null lists for a text that is refused.</summary>
    public static TheoryData<string, string, string[]?, string[]?, string[]?> Texts => new()
    {
        { "header only", Header + "\n", [], [], [] },
        { "empty text", "", null, null, null },
        { "lists by type", Header + "\n" + Row(1, "a", 0) + "\n" + Row(2, "b", 1) + "\n" + Row(3, "c", 2) + "\n" + Row(4, "d", 1) + "\n", ["a", "b", "c", "d"], ["b", "d"], ["c"] },
        { "unknown type is only listed in all", Header + "\n" + Row(1, "a", 7) + "\n", ["a"], [], [] },
        { "a row one cell short is skipped", Header + "\n" + Row(1, "a") + "\n" + Row(2, "b")[..Row(2, "b").LastIndexOf(',')] + "\n" + Row(3, "c") + "\n", ["a", "c"], [], [] },
        { "a row with an extra cell is skipped", Header + "\n" + Row(1, "a") + ",x\n" + Row(2, "b") + "\n", ["b"], [], [] },
        { "blank lines are skipped", "\n" + Header + "\n\n" + Row(1, "a") + "\n\n", ["a"], [], [] },
        { "CRLF and a byte-order mark", "\uFEFF" + Header + "\r\n" + Row(1, "a") + "\r\n" + Row(2, "b") + "\r\n", ["a", "b"], [], [] },
        { "no final line feed", Header + "\n" + Row(1, "a") + "\n" + Row(2, "b"), ["a", "b"], [], [] },
        { "a last row ending in a lone carriage return", Header + "\n" + Row(1, "a") + "\n" + Row(2, "b") + "\r", ["a"], [], [] },
        { "columns in another order", "type,storeID,speedPerStar,speedModifier,tickPerTile,maxBPM,starsToUnlock,price,fileVersion,songURL,author,name,ID\n2,z,,1,240,120,0,0,1,u,au,n,9\n", ["z"], [], ["z"] },
        { "an extra column", Header + ",notes\n" + Row(1, "a") + ",hello\n", ["a"], [], [] },
        { "no speedPerStar column", Header.Replace(",speedPerStar", string.Empty, StringComparison.Ordinal) + "\n1,n,a,u,1,a,0,0,120,240,1,0\n", ["a"], [], [] },
        { "a header lacking a required column", Header.Replace("price,", string.Empty, StringComparison.Ordinal) + "\n1,n,a,u,1,a,0,120,240,1,,0\n", null, null, null },
        { "a word where a number goes skips that row", Header + "\n" + Row(1, "a") + "\n2,n,a,u,two,b,0,0,120,240,1,,0\n" + Row(3, "c") + "\n", ["a", "c"], [], [] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void CatalogueTexts(string because, string text, string[]? all, string[]? hot, string[]? fresh)
    {
        var store = new StoreDataModel();
        // Held to show that a refused text leaves the very same list object in place.
        var before = store.listAllSongs;
        var ok = GameManager.ParseStoreData(text, store);

        // "is not null" binds tighter than ==, so this reads as ok == (all is not null): parsing
        // succeeds exactly when lists are expected.
        Assert.True(ok == all is not null, because);
        if (all is null)
        {
            Assert.Same(before, store.listAllSongs);
            return;
        }

        Assert.Equal(all, store.listAllSongs.Select(s => s.storeID));
        Assert.Equal(hot, store.listHotSongs.Select(s => s.storeID));
        Assert.Equal(fresh, store.listNewSongs.Select(s => s.storeID));
    }

    [Fact]
    public void EveryColumnLandsInItsFieldAndTheListsShareTheSongs()
    {
        var store = new StoreDataModel();
        // The quoted cells cover a comma and doubled quotes in the name, and a decimal comma in
        // the speed modifier, where "1,5" must read as 1.5.
        Assert.True(GameManager.ParseStoreData(Header + "\n7,\"Waltz, \"\"Op. 64\"\"\",Chopin,https://songs.example/w.mid,3,waltz,25,12,168,480,\"1,5\",\"[1,2]\",1\n", store));

        var song = Assert.Single(store.listAllSongs);
        // The hot list refers to the same song object as the full list, so a change made through
        // one shows in the other.
        Assert.Same(song, Assert.Single(store.listHotSongs));
        Assert.Equal((7, "Waltz, \"Op. 64\"", "Chopin", "https://songs.example/w.mid", 3, "waltz"), (song.ID, song.name, song.author, song.songURL, song.version, song.storeID));
        Assert.Equal((25, 12, 168f, 480, 1.5f, SongItemType.Hot), (song.pricePrimary, song.starsToUnlock, song.maxBPM, song.tickPerTile, song.speedModifier, song.type));
        // The column is accepted but its value is not kept: the cell holds [1,2] and the field is
        // still null.
        Assert.Null(song.speedPerStar);
    }

    [Fact]
    public void EmptyNumberCellsReadAsZeroAndTheSpeedModifierAsOne()
    {
        var store = new StoreDataModel();
        // Of the number cells only tickPerTile is filled, with 96, because a row that leaves it
        // empty is refused.
        Assert.True(GameManager.ParseStoreData(Header + "\n,n,a,u,,s,,,,96,,,\n", store));

        var song = Assert.Single(store.listAllSongs);
        // An empty type reads as 0, which is Normal.
        Assert.Equal((0, 0, 0, 0, 0f, 96, 1f, SongItemType.Normal), (song.ID, song.version, song.pricePrimary, song.starsToUnlock, song.maxBPM, song.tickPerTile, song.speedModifier, song.type));
    }

    /// <summary>
    /// Both columns must hold a finite number above zero. An empty tickPerTile reads as 0 and is
    /// refused, while an empty speedModifier reads as 1 and so is not in this list. "1e39" is a
    /// valid number but exceeds the float range of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("tickPerTile", "0")]
    [InlineData("tickPerTile", "-240")]
    [InlineData("tickPerTile", "")]
    [InlineData("tickPerTile", "NaN")]
    [InlineData("tickPerTile", "Infinity")]
    [InlineData("speedModifier", "0")]
    [InlineData("speedModifier", "-0")]
    [InlineData("speedModifier", "-1.5")]
    [InlineData("speedModifier", "NaN")]
    [InlineData("speedModifier", "Infinity")]
    [InlineData("speedModifier", "-Infinity")]
    [InlineData("speedModifier", "1e39")]
    public void ARowWhoseRunWouldNeverEndIsRefusedByRowAndColumnAndTheOthersLoad(string column, string cell)
    {
        var cells = Row(2, "b").Split(',');
        // Finds the cell by its column name, so the cases do not depend on column positions.
        cells[Array.IndexOf(Header.Split(','), column)] = cell;
        var store = new StoreDataModel();

        Assert.True(GameManager.ParseStoreData(Header + "\n" + Row(1, "a") + "\n" + string.Join(',', cells) + "\n" + Row(3, "c") + "\n", store));

        Assert.Equal(["a", "c"], store.listAllSongs.Select(s => s.storeID));
        // Exactly one warning: the good rows on either side must not add any.
        var warning = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning);
        // The header is row 0, so the second song is row 2. The message quotes the cell as it was
        // written, which lets an editor search for it.
        Assert.StartsWith("Store row 2 skipped: column \"" + column + "\" holds \"" + cell + "\"", warning.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ASpreadsheetExportReadsWhole()
    {
        var store = Load("spreadsheet-export.csv");

        Assert.Equal(["greensleeves", "swan-lake", "minuet-in-g"], store.listAllSongs.Select(s => s.storeID));
        Assert.Equal(["greensleeves"], store.listHotSongs.Select(s => s.storeID));
        Assert.Equal(["swan-lake"], store.listNewSongs.Select(s => s.storeID));
        // Picking by position is sound only because the order was checked just above.
        var (free, bought, stars) = (store.listAllSongs[0], store.listAllSongs[1], store.listAllSongs[2]);
        Assert.Equal((10, 0.9f, 96f, 2), (free.ID, free.speedModifier, free.maxBPM, free.version));
        Assert.Equal(("Swan Lake, Act 2", 15), (bought.name, bought.pricePrimary));
        Assert.Equal(("Petzold (\"Bach\")", 6), (stars.author, stars.starsToUnlock));
    }

    [Fact]
    public void AHandEditedCatalogueKeepsItsGoodRowsAndSaysWhichWasNot()
    {
        var store = Load("hand-edited.csv");

        Assert.Equal(["trong-com", "sakura", "ode-to-joy"], store.listAllSongs.Select(s => s.storeID));
        // The author holds a line feed, so a quoted cell that spans two lines must stay within its
        // row.
        Assert.Equal(("Trống Cơm", "Dân ca\nBắc Bộ"), (store.listAllSongs[0].name, store.listAllSongs[0].author));
        Assert.Equal(("さくらさくら", 1f, 10), (store.listAllSongs[1].name, store.listAllSongs[1].speedModifier, store.listAllSongs[1].pricePrimary));
        Assert.Equal(("Ода к радости", 120.5f, 9), (store.listAllSongs[2].name, store.listAllSongs[2].maxBPM, store.listAllSongs[2].starsToUnlock));
        // The skipped row is named by its column and the word found there in place of a number.
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("\"fileVersion\" holds \"one\"", StringComparison.Ordinal));
    }

    [Fact]
    public void AQuoteNeverClosedKeepsTheRowsBeforeItAndNamesItsRow()
    {
        var store = Load("unterminated-quote.csv");

        // Rows completed before the open quote are kept; what follows the quote is lost, as it all
        // belongs to the unclosed cell.
        Assert.Equal(["greensleeves", "fur-elise"], store.listAllSongs.Select(s => s.storeID));
        Assert.Equal(["greensleeves"], store.listHotSongs.Select(s => s.storeID));
        var warning = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("Store row 3 (line 4)", warning.Text, StringComparison.Ordinal);
        Assert.Contains("quote", warning.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void AQuoteNeverClosedInTheHeaderRefusesTheCatalogueAndSaysSo()
    {
        var store = new StoreDataModel();
        // The quote opens in the header and swallows the song row too, so there are no column
        // names to read by and the text is refused.
        Assert.False(GameManager.ParseStoreData("ID,\"name,author\n" + Row(1, "a") + "\n", store));

        Assert.Empty(store.listAllSongs);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Store row 0 (line 1)", StringComparison.Ordinal));
    }

    [Fact]
    public void ACatalogueLackingAColumnIsRefusedAndTheColumnNamed()
    {
        var store = new StoreDataModel();
        // Read directly and not through Load, which demands that the text be accepted.
        Assert.False(GameManager.ParseStoreData(File.ReadAllText(Path.Combine(Fixtures, "missing-column.csv")), store));
        Assert.Empty(store.listAllSongs);
        // The warning must name the missing column, since the false result alone does not tell
        // what to repair.
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("\"tickPerTile\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// For fixtures that must be accepted: the parse has to return true, which it also does when it
    /// skips rows.
    /// </summary>
    private static StoreDataModel Load(string name)
    {
        var store = new StoreDataModel();
        // Bytes as the resources hand them over: a byte-order mark stays in the text.
        Assert.True(GameManager.ParseStoreData(System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(Fixtures, name))), store));
        return store;
    }
}
