using System.Text;

namespace Ovra.Utils;

/// <summary>
/// The game's one CSV dialect (catalogue, localisation, achievement texts): "," between cells, a row per line feed,
/// carriage returns dropped wherever they stand, double quotes switch quoting and "" inside quotes is one quote.
/// Cells are not trimmed. A leading byte-order mark is skipped.
/// </summary>
public static class CsvReader
{
    /// <summary>
    /// Hands every row to <paramref name="onRow"/> with its number (from 0). The cell list is reused between rows:
    /// copy what you keep. A last row without a line feed is delivered unless the text ends in a carriage return.
    /// </summary>
    public static int Read(string? text, Action<int, IReadOnlyList<string>> onRow)
    {
        ArgumentNullException.ThrowIfNull(onRow);
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }

        var cells = new List<string>(16);
        var cell = new StringBuilder(64);
        var quoted = false;
        var pending = false;
        var rows = 0;
        var start = text[0] == '\uFEFF' ? 1 : 0;
        for (var i = start; i < text.Length; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '\r':
                    continue;
                case '"':
                    pending = true;
                    if (quoted && i + 1 < text.Length && text[i + 1] == '"')
                    {
                        cell.Append('"');
                        i++;
                    }
                    else
                    {
                        quoted = !quoted;
                    }

                    continue;
                case ',' when !quoted:
                    pending = true;
                    cells.Add(cell.ToString());
                    cell.Clear();
                    continue;
                case '\n' when !quoted:
                    cells.Add(cell.ToString());
                    cell.Clear();
                    onRow(rows++, cells);
                    cells.Clear();
                    pending = false;
                    continue;
                default:
                    pending = true;
                    cell.Append(c);
                    continue;
            }
        }

        // The last row counts when the text ends in an ordinary character, a separator or a closing quote; a lone
        // carriage return or a quote that opens (or escapes) inside quotes ends nothing.
        if (pending && text[^1] != '\r' && !(text[^1] == '"' && quoted))
        {
            cells.Add(cell.ToString());
            onRow(rows++, cells);
        }

        return rows;
    }

    /// <summary>All rows as fresh lists, for small texts read once.</summary>
    public static List<List<string>> ReadAll(string? text)
    {
        var all = new List<List<string>>();
        Read(text, (_, row) => all.Add([.. row]));
        return all;
    }
}
