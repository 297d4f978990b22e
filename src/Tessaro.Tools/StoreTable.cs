/*
 * Parses the catalogue text twice, once as raw CSV rows and once through the game's own parser,
 * and compares the two, so a row the game skipped ends in a ToolException that names it. Read
 * checks the header first, then each row, then the parsed values, and returns the game's songs.
 */
namespace Ovra.Tessaro.Tools;

/// <summary>
/// The song catalogue as the game reads it (<see cref="GameManager.ParseStoreData"/>), but strict: the game skips a
/// row it cannot read, the tools refuse it, since a catalogue that ships must read whole.
/// </summary>
internal static class StoreTable
{
    public static List<SongDataModel> Read(string text, string fileName)
    {
        // A row of one blank cell is dropped, so blank lines are not refused and do not count in
        // the row numbers of the messages.
        var rows = Ovra.Utils.CsvReader.ReadAll(text).Where(r => r.Count > 1 || r[0].Trim().Length > 0).ToList();
        if (rows.Count == 0)
        {
            throw new ToolException($"{fileName}: empty catalogue");
        }

        var header = rows[0];
        foreach (var c in StoreDataParser.RequiredColumns)
        {
            if (!header.Exists(h => h.Trim() == c))
            {
                throw new ToolException($"{fileName}: the header lacks the column \"{c}\"");
            }
        }

        var storeIdColumn = header.FindIndex(h => h.Trim() == "storeID");
        var store = new StoreDataModel();
        GameManager.ParseStoreData(text, store);
        var songs = store.listAllSongs ?? [];
        for (var r = 1; r < rows.Count; r++)
        {
            // Has to come before the lookup below: storeIdColumn is an index into the header, and
            // a shorter row might not reach it.
            if (rows[r].Count != header.Count)
            {
                throw new ToolException($"{fileName}: data row {r} has {rows[r].Count} cells, the header {header.Count}");
            }

            if (!songs.Exists(s => s.storeID == rows[r][storeIdColumn]))
            {
                throw new ToolException($"{fileName}: data row {r} ({rows[r][storeIdColumn]}) holds text where the game needs a number");
            }
        }

        foreach (var s in songs)
        {
            // Written as a negated comparison so that NaN is refused too.
            if (s.type is < SongItemType.Normal or > SongItemType.New || !(s.speedModifier > 0))
            {
                throw new ToolException($"{fileName}: {s.storeID}: type must be 0, 1 or 2 and speedModifier above 0");
            }
        }

        return songs;
    }
}
