using System.Globalization;
using System.Text;
using Achievement;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The progress texts kept in the profile, in the game's CSV dialect with a header row: property values ("ID,value",
/// plus one "@week" row for the calendar week the weekly achievements belong to) and the unlocked and claimed
/// achievements ("ID,unlocked,claimed", "x" for true). The profile file may have been edited, so reading checks every
/// row: a bad one is skipped with one warning.
/// </summary>
public static class AchievementDumps
{
    public const string PROPERTIES_HEADER = "ID,value";
    public const string FLAGS_HEADER = "ID,unlocked,claimed";
    public const string FULL_HEADER = "ID,title,description,conditions,rewards,ishidden,isactive,isunlocked,isclaimed";

    /// <summary>Not a property: no definition may start with '@'.</summary>
    public const string WEEK_ROW = "@week";

    private const string MARK = "x";

    public static string WriteProperties(IEnumerable<PropertyModel> properties, int week)
    {
        ArgumentNullException.ThrowIfNull(properties);
        var sb = new StringBuilder(PROPERTIES_HEADER).Append('\n');
        foreach (var p in properties)
        {
            sb.Append(p.ID).Append(',').Append(p.currentValue.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        if (week > 0)
        {
            sb.Append(WEEK_ROW).Append(',').Append(week.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>Only the achievements that are unlocked or claimed; the header alone when none is.</summary>
    public static string WriteFlags(IEnumerable<AchievementModel> achievements)
    {
        ArgumentNullException.ThrowIfNull(achievements);
        var sb = new StringBuilder(FLAGS_HEADER).Append('\n');
        foreach (var a in achievements.Where(static a => a.isUnlocked || a.isClaimed))
        {
            sb.Append(a.ID).Append(',').Append(Mark(a.isUnlocked)).Append(',').Append(Mark(a.isClaimed)).Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>Every achievement with its conditions and rewards, for a person to read.</summary>
    public static string WriteFull(IEnumerable<AchievementModel> achievements)
    {
        ArgumentNullException.ThrowIfNull(achievements);
        var sb = new StringBuilder(FULL_HEADER).Append('\n');
        foreach (var a in achievements)
        {
            var conditions = string.Concat((a.listConditions ?? []).Select(static c => "[" + c.propertyID + "," + c.expressionString + "," + c.targetValue.ToString(CultureInfo.InvariantCulture) + "]"));
            var rewards = string.Concat(a.listReward.Select(static r => "[" + r.value.ToString(CultureInfo.InvariantCulture) + "," + r.type + "]"));
            sb.Append(a.ID).Append(',').Append(a.title).Append(',').Append(a.description)
                .Append(",\"").Append(conditions).Append("\",\"").Append(rewards).Append("\",")
                .Append(Mark(a.isHidden)).Append(',').Append(Mark(a.isActive)).Append(',')
                .Append(Mark(a.isUnlocked)).Append(',').Append(Mark(a.isClaimed)).Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>The values of the properties <paramref name="known"/> holds, and the stored week (0 when none).</summary>
    public static List<(string ID, int Value)> ReadProperties(string? text, Func<string, bool> known, ILog log, out int week)
    {
        ArgumentNullException.ThrowIfNull(known);
        ArgumentNullException.ThrowIfNull(log);
        var list = new List<(string, int)>();
        var storedWeek = 0;
        AchievementDefinitions.ForEachRow(text, "achievement property dump", log, (row, cells) =>
        {
            var id = cells[0].Trim();
            var value = 0;
            var hasValue = cells.Count == 2 && AchievementDefinitions.TryReadInt(cells[1], out value);
            string? fault = cells.Count != 2 ? "it has " + cells.Count + " cells, 2 are read"
                : !hasValue ? "its value is not a whole number"
                : id == WEEK_ROW ? (value is >= 100001 and <= 999953 ? null : "the week " + value + " is not a year and week")
                : !known(id) ? "there is no property " + (AchievementDefinitions.IsName(id) ? id : "of that name")
                : null;
            if (AchievementDefinitions.Skip(log, "achievement property dump", row, fault))
            {
                return;
            }

            if (id == WEEK_ROW)
            {
                storedWeek = value;
            }
            else
            {
                list.Add((id, value));
            }
        });
        week = storedWeek;
        return list;
    }

    public static List<(string ID, bool Unlocked, bool Claimed)> ReadFlags(string? text, Func<string, bool> known, ILog log)
    {
        ArgumentNullException.ThrowIfNull(known);
        ArgumentNullException.ThrowIfNull(log);
        var list = new List<(string, bool, bool)>();
        AchievementDefinitions.ForEachRow(text, "achievement dump", log, (row, cells) =>
        {
            var id = cells[0].Trim();
            string? fault = cells.Count != 3 ? "it has " + cells.Count + " cells, 3 are read"
                : !known(id) ? "there is no achievement " + (AchievementDefinitions.IsName(id) ? id : "of that name")
                : null;
            if (!AchievementDefinitions.Skip(log, "achievement dump", row, fault))
            {
                list.Add((id, cells[1].Trim().Length > 0, cells[2].Trim().Length > 0));
            }
        });
        return list;
    }

    private static string Mark(bool value) => value ? MARK : string.Empty;
}
