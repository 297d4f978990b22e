using System.Globalization;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>Reads the song catalogue from its CSV text: a header row naming the columns in any order, then one song per row.</summary>
public static class StoreDataParser
{
    private const int ColId = 0;
    private const int ColName = 1;
    private const int ColAuthor = 2;
    private const int ColSongUrl = 3;
    private const int ColFileVersion = 4;
    private const int ColStoreId = 5;
    private const int ColPrice = 6;
    private const int ColStarsToUnlock = 7;
    private const int ColMaxBpm = 8;
    private const int ColTickPerTile = 9;
    private const int ColSpeedModifier = 10;
    private const int ColType = 11;

    /// <summary>The columns a catalogue must name. "speedPerStar" may also be present; it is read and ignored.</summary>
    public static readonly string[] RequiredColumns =
        ["ID", "name", "author", "songURL", "fileVersion", "storeID", "price", "starsToUnlock", "maxBPM", "tickPerTile", "speedModifier", "type"];

    /// <summary>
    /// Fills <paramref name="store"/>'s three lists from the text. False, with the store untouched, for an empty text
    /// or a header that lacks a column. Rows whose cell count differs from the header's are skipped; so is a row with
    /// a cell that is not a number where one is needed, or a tile length or speed factor not above zero (logged), since
    /// a half-read song is worse than none. A quote never closed ends the catalogue at its row (logged with the row and
    /// line); the rows before it are kept.
    /// </summary>
    public static bool Parse(string? text, StoreDataModel store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        int[]? columns = null;
        var headerCount = 0;
        var headerSeen = false;
        var all = new List<SongDataModel>(100);
        var hot = new List<SongDataModel>(10);
        var fresh = new List<SongDataModel>(10);
        var log = Platform.Log;
        CsvReader.Read(text, OnRow, out var unterminated);

        // A quote left open swallows the rest of the text; the rows before it are kept, and the row is named so it can be mended.
        if (unterminated is { } broken)
        {
            log.Warning("Store row " + broken.Row.ToString(CultureInfo.InvariantCulture) + " (line " + broken.Line.ToString(CultureInfo.InvariantCulture)
                + ") opens a quote that is never closed; it and every row after it are skipped");
        }

        if (columns is null)
        {
            return false;
        }

        store.listAllSongs = all;
        store.listHotSongs = hot;
        store.listNewSongs = fresh;
        return true;

        void OnRow(int index, IReadOnlyList<string> row)
        {
            if (!headerSeen)
            {
                // Blank lines before the header are tolerated; the first row with content names the columns.
                if (row.Count == 1 && row[0].Trim().Length == 0)
                {
                    return;
                }

                headerSeen = true;
                headerCount = row.Count;
                columns = MapHeader(row, log);
                return;
            }

            if (columns is null || row.Count != headerCount)
            {
                return;
            }

            var song = ReadSong(row, columns, out var badColumn);
            if (song is null)
            {
                Skip(index, row, badColumn, "which is not a number");
                return;
            }

            // The run moves one tile per tickPerTile ticks at speedModifier times the tempo: at zero or below it never ends.
            var pace = song.tickPerTile <= 0 ? ColTickPerTile : song.speedModifier > 0f ? -1 : ColSpeedModifier;
            if (pace >= 0)
            {
                Skip(index, row, pace, "which is not above zero");
                return;
            }

            all.Add(song);
            if (song.type == SongItemType.Hot)
            {
                hot.Add(song);
            }
            else if (song.type == SongItemType.New)
            {
                fresh.Add(song);
            }
        }

        void Skip(int index, IReadOnlyList<string> row, int column, string why) =>
            log.Warning("Store row " + index.ToString(CultureInfo.InvariantCulture) + " skipped: column \"" + RequiredColumns[column] + "\" holds \"" + row[columns![column]] + "\", " + why);
    }

    private static int[]? MapHeader(IReadOnlyList<string> header, ILog log)
    {
        var columns = new int[RequiredColumns.Length];
        for (var c = 0; c < RequiredColumns.Length; c++)
        {
            columns[c] = -1;
            for (var i = 0; i < header.Count; i++)
            {
                if (header[i].Trim() == RequiredColumns[c])
                {
                    columns[c] = i;
                    break;
                }
            }

            if (columns[c] < 0)
            {
                log.Warning("Store header lacks the column \"" + RequiredColumns[c] + "\"");
                return null;
            }
        }

        return columns;
    }

    private static SongDataModel? ReadSong(IReadOnlyList<string> row, int[] columns, out int badColumn)
    {
        var song = new SongDataModel
        {
            name = row[columns[ColName]],
            author = row[columns[ColAuthor]],
            songURL = row[columns[ColSongUrl]],
            storeID = row[columns[ColStoreId]],
        };

        if (!TryInt(row[columns[badColumn = ColId]], 0, out song.ID)
            || !TryInt(row[columns[badColumn = ColFileVersion]], 0, out song.version)
            || !TryInt(row[columns[badColumn = ColPrice]], 0, out song.pricePrimary)
            || !TryInt(row[columns[badColumn = ColStarsToUnlock]], 0, out song.starsToUnlock)
            || !TryFloat(row[columns[badColumn = ColMaxBpm]], 0f, out song.maxBPM)
            || !TryInt(row[columns[badColumn = ColTickPerTile]], 0, out song.tickPerTile)
            || !TryFloat(row[columns[badColumn = ColSpeedModifier]], 1f, out song.speedModifier)
            || !TryInt(row[columns[badColumn = ColType]], 0, out var type))
        {
            return null;
        }

        song.type = (SongItemType)type;
        badColumn = -1;
        return song;
    }

    /// <summary>Invariant digits; an empty cell reads as the fallback; "120.0" is accepted for a whole number.</summary>
    internal static bool TryInt(string cell, int fallback, out int value)
    {
        var s = cell.Trim();
        if (s.Length == 0)
        {
            value = fallback;
            return true;
        }

        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }

        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            && double.IsFinite(d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }

        value = fallback;
        return false;
    }

    /// <summary>Invariant decimal; a decimal comma is accepted when there is no point ("1,5" in a quoted cell).</summary>
    internal static bool TryFloat(string cell, float fallback, out float value)
    {
        var s = cell.Trim();
        if (s.Length == 0)
        {
            value = fallback;
            return true;
        }

        if (!s.Contains('.', StringComparison.Ordinal) && s.Count(static c => c == ',') == 1)
        {
            s = s.Replace(',', '.');
        }

        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value))
        {
            return true;
        }

        value = fallback;
        return false;
    }
}
