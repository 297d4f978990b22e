using System.Text.Json;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// Writes the tile cache's stored form (the bytes of <see cref="SaveBinarySongDataSystem.ToFileBytes"/>) straight to a
/// stream, and saves it on a worker so the frame that hands a level over never waits for the disk or the serializer.
/// </summary>
public static class TileCacheWriter
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = GameJson.AsciiOptions.Encoder, SkipValidation = true };

    /// <summary>
    /// Starts saving <paramref name="data"/> as the cache file <paramref name="name"/> after <paramref name="previous"/>
    /// (so saves of one caller land in the order asked). The tiles' scores are taken now: the run rewrites them as it
    /// places tiles, and the file holds them as they were when the save was asked for. The file appears whole or not
    /// at all; the task's result says whether it was written.
    /// </summary>
    public static Task<bool> SaveInBackground(SongTileData data, string name, Task? previous = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var log = Platform.Log;
        var path = SaveBinarySongDataSystem.GetSavePath(name);
        if (path is null)
        {
            log.Warning("No valid cache file name for '" + name + "'");
            return Task.FromResult(false);
        }

        var tiles = data.titledata;
        var scores = new int[tiles?.Count ?? 0];
        for (var i = 0; i < scores.Length; i++)
        {
            scores[i] = tiles![i]?.score ?? 0;
        }

        var entry = new SongTileData { songDataModel = data.songDataModel, titledata = tiles, BPM = data.BPM, tickPerQuarterNote = data.tickPerQuarterNote, denominator = data.denominator };
        return After(previous, () =>
        {
            try
            {
                AtomicFile.Write(path, stream => Write(entry, scores, stream));
                return true;
            }
            catch (Exception e)
            {
                log.Warning("Tiles not cached: " + e.Message);
                return false;
            }
        });
    }

    /// <summary>Runs <paramref name="work"/> on the thread pool once <paramref name="previous"/> is done, however it ended.</summary>
    internal static Task<bool> After(Task? previous, Func<bool> work) => (previous ?? Task.CompletedTask).ContinueWith(
        _ => work(),
        CancellationToken.None,
        TaskContinuationOptions.RunContinuationsAsynchronously,
        TaskScheduler.Default);

    /// <summary>The stored form of <paramref name="data"/> with each tile's score taken from <paramref name="scores"/> when given.</summary>
    public static void Write(SongTileData data, int[]? scores, Stream output)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var writer = new Utf8JsonWriter(output, WriterOptions);
        writer.WriteStartObject();
        writer.WritePropertyName("songDataModel");
        if (data.songDataModel is null)
        {
            writer.WriteNullValue();
        }
        else
        {
            JsonSerializer.Serialize(writer, data.songDataModel, GameJson.AsciiOptions);
        }

        writer.WritePropertyName("titledata");
        if (data.titledata is not { } tiles)
        {
            writer.WriteNullValue();
        }
        else
        {
            writer.WriteStartArray();
            for (var i = 0; i < tiles.Count; i++)
            {
                WriteTile(writer, tiles[i], scores is not null && i < scores.Length ? scores[i] : tiles[i]?.score ?? 0);
            }

            writer.WriteEndArray();
        }

        WriteFloat(writer, "BPM", data.BPM);
        writer.WriteNumber("tickPerQuarterNote", data.tickPerQuarterNote);
        writer.WriteNumber("denominator", data.denominator);
        writer.WriteEndObject();
    }

    private static void WriteTile(Utf8JsonWriter writer, TileData? tile, int score)
    {
        if (tile is null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartObject();
        writer.WritePropertyName("notes");
        if (tile.notes is not { } notes)
        {
            writer.WriteNullValue();
        }
        else
        {
            writer.WriteStartArray();
            foreach (var note in notes)
            {
                WriteNote(writer, note);
            }

            writer.WriteEndArray();
        }

        writer.WriteNumber("type", (int)tile.type);
        writer.WriteNumber("subType", (int)tile.subType);
        WriteFloat(writer, "soundDelay", tile.soundDelay);
        WriteFloat(writer, "startTime", tile.startTime);
        WriteFloat(writer, "startTimeInTicks", tile.startTimeInTicks);
        writer.WriteNumber("durationInTicks", tile.durationInTicks);
        WriteFloat(writer, "duration", tile.duration);
        writer.WriteNumber("score", score);
        writer.WriteEndObject();
    }

    private static void WriteNote(Utf8JsonWriter writer, NoteData? note)
    {
        if (note is null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartObject();
        WriteFloat(writer, "timeAppear", note.timeAppear);
        writer.WriteNumber("nodeID", note.nodeID);
        WriteFloat(writer, "duration", note.duration);
        writer.WriteNumber("durationInTick", note.durationInTick);
        writer.WriteNumber("tickAppear", note.tickAppear);
        WriteFloat(writer, "volume", note.volume);
        writer.WriteEndObject();
    }

    /// <summary>As the game's JSON form writes a float: a number, or its name as a string when it is not finite.</summary>
    private static void WriteFloat(Utf8JsonWriter writer, string name, float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteNumber(name, value);
        }
        else
        {
            writer.WriteString(name, float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        }
    }
}
