/*
 * Turns two CSV texts into lists of property and achievement models, dropping bad rows instead of
 * failing. Both public readers hand a callback to ForEachRow, which limits the text and passes on
 * the data rows; the callback works out a fault text, or null for a good row, and Skip logs it and
 * tells the callback whether to drop the row. Properties have to be read first, because
 * ReadAchievements takes the set of their identifiers to check conditions against. ForEachRow,
 * Skip, TryReadInt and IsName also serve the reading of the stored progress dumps, so a change to
 * them reaches both.
 */
using System.Globalization;
using Achievement;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// Reads the two definition texts (the game's CSV dialect, row 0 a header). The texts may come from the writable
/// folder, so every row is checked: a bad row is skipped with one warning and the rest load.
/// Properties: ID, initial value, optional tag. Achievements: ID, title, description, icon, conditions
/// ("[property,=,10][other,&gt;,2]"), rewards ("[5,diamond][1,life]"), active mark, hidden mark, optional tag; a mark is
/// true when not empty.
/// </summary>
public static class AchievementDefinitions
{
    /// <summary>Longer texts are refused whole: no list of achievements is anywhere near this.</summary>
    public const int MAX_TEXT_LENGTH = 256 * 1024;

    /// <summary>
    /// Compared with the reader's row number, where the header is 0: rows 1 to 500 are passed on
    /// and row 501 is cut.
    /// </summary>
    public const int MAX_ROWS = 500;

    public const int MAX_NAME_LENGTH = 64;

    /// <summary>
    /// Counts the entries as written, so a repeated condition that is later dropped still uses up
    /// one of the eight.
    /// </summary>
    public const int MAX_CONDITIONS = 8;

    /// <summary>
    /// With the cap on each reward, one achievement can pay at most 4 × 10000 = 40000.
    /// </summary>
    public const int MAX_REWARDS = 4;

    /// <summary>The most one reward may pay; an edited copy must not hand out a fortune.</summary>
    public const int MAX_REWARD_VALUE = 10000;

    /// <summary>Identifiers, tags, keys and icon names: letters, digits, '_', '.' and '-', so they never need quoting.</summary>
    public static bool IsName(string? s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > MAX_NAME_LENGTH)
        {
            return false;
        }

        foreach (var c in s)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Surrounding blanks and a leading sign are accepted, so " -5 " gives -5. Null, empty, "1.5",
    /// "1,000" and numbers beyond the int range return false and leave 0 in value.
    /// </summary>
    public static bool TryReadInt(string? cell, out int value) =>
        int.TryParse(cell?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public static List<PropertyModel> ReadProperties(string? text, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var list = new List<PropertyModel>(25);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        ForEachRow(text, "achievement properties", log, (row, cells) =>
        {
            var id = cells[0].Trim();
            var tag = cells.Count > 2 ? cells[2].Trim() : string.Empty;
            // The chain stops at the first fault, so the order matters. The identifier is checked
            // before any message quotes it, and seen.Add comes last so that a row refused for
            // another reason does not claim its identifier: a later good row with the same one
            // still loads.
            string? fault =
                cells.Count > 3 ? "it has " + cells.Count + " cells, at most 3 are read"
                : !IsName(id) ? "its identifier is not a name of letters, digits, '_', '.' or '-'"
                : cells.Count < 2 || !TryReadInt(cells[1], out _) ? "its initial value is not a whole number"
                : tag.Length > 0 && !IsName(tag) ? "its tag is not a name"
                : !seen.Add(id) ? "the property " + id + " is defined twice"
                : null;
            if (Skip(log, "achievement properties", row, fault))
            {
                return;
            }

            // Cannot fail here, since the same cell was parsed in the fault chain. The current
            // value starts equal to the initial one.
            TryReadInt(cells[1], out var init);
            list.Add(new PropertyModel { ID = id, initValue = init, currentValue = init, tag = tag });
        });
        return list;
    }

    public static List<AchievementModel> ReadAchievements(string? text, IReadOnlySet<string> properties, ILog log)
    {
        ArgumentNullException.ThrowIfNull(properties);
        ArgumentNullException.ThrowIfNull(log);
        var list = new List<AchievementModel>(50);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        ForEachRow(text, "achievements", log, (row, cells) =>
        {
            var fault = ReadAchievement(cells, properties, out var model);
            // The identifier is recorded only when the row had no other fault, which is also when
            // model is not null. The first of two equal identifiers wins.
            fault ??= seen.Add(model!.ID) ? null : "the achievement " + model.ID + " is defined twice";
            if (!Skip(log, "achievements", row, fault))
            {
                list.Add(model!);
            }
        });
        return list;
    }

    /// <summary>
    /// Returns null and sets model when the row is good; otherwise returns the fault and leaves
    /// model null.
    /// </summary>
    private static string? ReadAchievement(IReadOnlyList<string> cells, IReadOnlySet<string> properties, out AchievementModel? model)
    {
        model = null;
        if (cells.Count is < 8 or > 9)
        {
            return "it has " + cells.Count + " cells, 8 or 9 are read";
        }

        // Gives an empty string past the end of the row, so a row of 8 cells simply has no tag.
        string Cell(int i) => i < cells.Count ? cells[i].Trim() : string.Empty;
        var (id, title, description, icon, tag) = (Cell(0), Cell(1), Cell(2), Cell(3), Cell(8));
        if (!IsName(id) || !IsName(title) || !IsName(description) || !IsName(icon) || (tag.Length > 0 && !IsName(tag)))
        {
            return "its identifier, title, description, icon or tag is not a name of letters, digits, '_', '.' or '-'";
        }

        var conditions = new List<OperatorModel>();
        var fault = ReadEntries(Cell(4), MAX_CONDITIONS, "condition", 3, parts =>
        {
            if (!properties.Contains(parts[0]))
            {
                return "its condition names the unknown property " + parts[0];
            }

            if (!Operator.IsValidExpression(parts[1]) || !TryReadInt(parts[2], out var target))
            {
                return "its condition [" + string.Join(',', parts) + "] is not a property, \"=\", \">\" or \"<\" and a whole number";
            }

            var op = new OperatorModel { propertyID = parts[0], expressionString = parts[1], targetValue = target };
            op.ID = Operator.MakeID(op);
            // A condition whose ID is already in the list is dropped without a fault, and the row
            // still loads.
            if (!conditions.Exists(c => c.ID == op.ID))
            {
                conditions.Add(op);
            }

            return null;
        });
        var rewards = new List<AchievementRewardModel>();
        // Rewards are read only if the conditions had no fault, so the first problem is the one
        // reported.
        fault ??= ReadEntries(Cell(5), MAX_REWARDS, "reward", 2, parts =>
        {
            if (!TryReadInt(parts[0], out var value) || value is < 1 or > MAX_REWARD_VALUE || !IsName(parts[1]))
            {
                return "its reward [" + string.Join(',', parts) + "] is not an amount from 1 to " + MAX_REWARD_VALUE + " and a kind";
            }

            rewards.Add(new AchievementRewardModel { value = value, type = parts[1] });
            return null;
        });
        if (fault is not null)
        {
            return fault;
        }

        // The models are built only after every check has passed. Any text sets a mark, even "0"
        // or "false"; only an empty or blank cell leaves it off.
        model = new AchievementModel
        {
            ID = id,
            title = title,
            description = description,
            icon = icon,
            listConditions = conditions,
            listReward = rewards,
            isActive = Cell(6).Length > 0,
            isHidden = Cell(7).Length > 0,
            tag = tag,
        };
        return null;
    }

    /// <summary>Reads "[a,b][c,d]" (blanks between entries allowed): at least one entry, at most <paramref name="max"/>.</summary>
    private static string? ReadEntries(string cell, int max, string what, int parts, Func<string[], string?> onEntry)
    {
        // Example: in "[5,diamond][1,life]" the first pass finds ']' at 10, hands on "5" and
        // "diamond" and moves i to 11; the second ends at 18, i becomes 19, the cell's length, and
        // the result is null with count 2.
        var count = 0;
        var i = 0;
        while (true)
        {
            while (i < cell.Length && char.IsWhiteSpace(cell[i]))
            {
                i++;
            }

            if (i == cell.Length)
            {
                return count == 0 ? "it has no " + what : null;
            }

            var end = cell.IndexOf(']', i);
            // count goes up only once the brackets are right, so count above max on the next line
            // means too many entries, and otherwise the shape was wrong.
            if (cell[i] != '[' || end < 0 || ++count > max)
            {
                return count > max ? "it has more than " + max + " " + what + "s" : "its " + what + "s are not written as [..][..]";
            }

            var entry = cell[(i + 1)..end].Split(',', StringSplitOptions.TrimEntries);
            // Refusing '[' inside a part catches an entry that was never closed, such as
            // "[a,1[b,2]".
            if (entry.Length != parts || entry.Any(p => p.Length == 0 || p.Contains('[', StringComparison.Ordinal)))
            {
                return "its " + what + " [" + cell[(i + 1)..end] + "] does not have " + parts + " parts";
            }

            if (onEntry(entry) is { } fault)
            {
                return fault;
            }

            i = end + 1;
        }
    }

    /// <summary>Every row after the header that holds anything, with its number; a text too long or too many rows is cut with a warning.</summary>
    internal static void ForEachRow(string? text, string what, ILog log, Action<int, IReadOnlyList<string>> onRow)
    {
        // No text is not a fault: no rows and no warning.
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (text.Length > MAX_TEXT_LENGTH)
        {
            log.Warning("The " + what + " text is " + text.Length + " characters long, more than " + MAX_TEXT_LENGTH + "; none of it is read");
            return;
        }

        var cut = false;
        CsvReader.Read(text, (row, cells) =>
        {
            // A row without cells counts as blank too, so onRow always gets at least one cell and
            // may read cells[0] unchecked.
            if (row == 0 || cells.All(static c => c.Trim().Length == 0))
            {
                return;
            }

            if (row > MAX_ROWS)
            {
                // The reader goes on calling for the remaining rows, so the flag keeps this to one
                // warning per text.
                if (!cut)
                {
                    cut = true;
                    log.Warning("The " + what + " text has more than " + MAX_ROWS + " rows; the rest are not read");
                }

                return;
            }

            onRow(row, cells);
        }, out var unterminated);
        if (unterminated is { } open)
        {
            log.Warning("The " + what + " text opens a quote on line " + open.Line + " that never closes; the rows from there on are not read");
        }
    }

    /// <summary>
    /// True means the caller must drop the row; a null fault logs nothing and returns false.
    /// </summary>
    internal static bool Skip(ILog log, string what, int row, string? fault)
    {
        if (fault is null)
        {
            return false;
        }

        log.Warning("The " + what + " row " + row + " is skipped: " + fault);
        return true;
    }
}
