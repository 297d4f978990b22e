using System.Globalization;
using System.Text;

namespace Ovra.Tessaro.Tools;

/// <summary>
/// The song catalogue text as the song tools read it: the game's CSV dialect (quotes toggle, "" inside quotes is a
/// quote, carriage returns dropped), a header naming the columns, one song per row. Unlike the game, which skips
/// what it cannot read, the tools refuse it: a catalogue that ships must read whole.
/// </summary>
internal static class StoreTable
{
    public static readonly string[] Columns =
        ["ID", "name", "author", "songURL", "fileVersion", "storeID", "price", "starsToUnlock", "maxBPM", "tickPerTile", "speedModifier", "speedPerStar", "type"];

    public static List<SongDataModel> Read(string text, string fileName)
    {
        var rows = Rows(text);
        if (rows.Count == 0)
        {
            throw new ToolException($"{fileName}: empty catalogue");
        }

        var header = rows[0];
        var at = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < header.Count; i++)
        {
            at.TryAdd(header[i], i);
        }

        foreach (var c in Columns)
        {
            if (!at.ContainsKey(c))
            {
                throw new ToolException($"{fileName}: the header lacks the column \"{c}\"");
            }
        }

        var songs = new List<SongDataModel>();
        for (var r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            var line = r + 1;
            if (row.Count == 1 && row[0].Length == 0)
            {
                continue;
            }

            if (row.Count != header.Count)
            {
                throw new ToolException($"{fileName}: row {line} has {row.Count} cells, the header {header.Count}");
            }

            string Cell(string name) => row[at[name]];
            int Int(string name) => int.TryParse(Cell(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
                ? v
                : throw new ToolException($"{fileName}: row {line}: \"{name}\" must be a whole number, not '{Cell(name)}'");

            var speed = float.TryParse(Cell("speedModifier"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s > 0
                ? s
                : throw new ToolException($"{fileName}: row {line}: \"speedModifier\" must be a positive decimal number, not '{Cell("speedModifier")}'");
            var type = Int("type");
            songs.Add(new SongDataModel
            {
                ID = Int("ID"),
                name = Cell("name"),
                author = Cell("author"),
                songURL = Cell("songURL"),
                version = Int("fileVersion"),
                storeID = Cell("storeID"),
                pricePrimary = Int("price"),
                starsToUnlock = Int("starsToUnlock"),
                maxBPM = Int("maxBPM"),
                tickPerTile = Int("tickPerTile"),
                speedModifier = speed,
                type = type is >= 0 and <= 2 ? (SongItemType)type : throw new ToolException($"{fileName}: row {line}: \"type\" is 0, 1 or 2, not {type}"),
            });
        }

        return songs;
    }

    internal static List<List<string>> Rows(string text)
    {
        var rows = new List<List<string>>();
        var row = new List<string>();
        var cell = new StringBuilder();
        var quoted = false;
        var pending = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\r')
            {
                continue;
            }

            pending = true;
            if (c == '"')
            {
                if (quoted && i + 1 < text.Length && text[i + 1] == '"')
                {
                    cell.Append('"');
                    i++;
                }
                else
                {
                    quoted = !quoted;
                }
            }
            else if (c == ',' && !quoted)
            {
                row.Add(cell.ToString());
                cell.Clear();
            }
            else if (c == '\n' && !quoted)
            {
                row.Add(cell.ToString());
                cell.Clear();
                rows.Add(row);
                row = [];
                pending = false;
            }
            else
            {
                cell.Append(c);
            }
        }

        if (pending)
        {
            row.Add(cell.ToString());
            rows.Add(row);
        }

        return rows;
    }
}
