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
    public static int Read(string? text, Action<int, IReadOnlyList<string>> onRow) => Read(text, onRow, out _);

    /// <summary>
    /// As <see cref="Read(string?, Action{int, IReadOnlyList{string}})"/>; a quote still open at the end of the text
    /// swallowed everything after it, so that row is not delivered and <paramref name="unterminated"/> names it.
    /// </summary>
    public static int Read(string? text, Action<int, IReadOnlyList<string>> onRow, out UnterminatedQuote? unterminated)
    {
        ArgumentNullException.ThrowIfNull(onRow);
        unterminated = null;
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }

        var cells = new List<string>(16);
        var cell = new StringBuilder(64);
        var quoted = false;
        var pending = false;
        var rows = 0;
        var line = 1;
        var quoteLine = 0;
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
                        quoteLine = line;
                    }

                    continue;
                case ',' when !quoted:
                    pending = true;
                    cells.Add(cell.ToString());
                    cell.Clear();
                    continue;
                case '\n' when quoted:
                    line++;
                    cell.Append(c);
                    continue;
                case '\n':
                    line++;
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

        if (quoted)
        {
            unterminated = new UnterminatedQuote(rows, quoteLine);
            return rows;
        }

        // The last row counts when the text ends in an ordinary character, a separator or a closing quote, not a lone carriage return.
        if (pending && text[^1] != '\r')
        {
            cells.Add(cell.ToString());
            onRow(rows++, cells);
        }

        return rows;
    }

    /// <summary>The row (from 0) whose quote is never closed, and the line (from 1) that quote opens on.</summary>
    public readonly record struct UnterminatedQuote(int Row, int Line);

    /// <summary>All rows as fresh lists, for small texts read once.</summary>
    public static List<List<string>> ReadAll(string? text)
    {
        var all = new List<List<string>>();
        Read(text, (_, row) => all.Add([.. row]));
        return all;
    }
}
