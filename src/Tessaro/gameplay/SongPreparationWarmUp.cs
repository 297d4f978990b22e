using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// Runs a small made-up song through what a chosen song goes through (parse, sort, tiles, the cache's stored form)
/// on a worker while the player is still on the menus. The first song of a process would otherwise pay for compiling
/// all of it on the frame: about 20 ms, more than a frame, against under 3 ms once compiled.
/// </summary>
public static class SongPreparationWarmUp
{
    /// <summary>Enough notes that the per-event code is called past the runtime's first tier.</summary>
    private const int Notes = 600;

    /// <summary>Starts the warm-up; the task ends when it is done. A failure is only logged: the song then compiles as it plays.</summary>
    public static Task Start()
    {
        var log = Platform.Log;
        return Task.Run(() =>
        {
            try
            {
                Run();
            }
            catch (Exception e)
            {
                log.Warning("Song preparation warm-up failed: " + e.Message);
            }
        });
    }

    /// <summary>The warm-up itself, on the caller's thread; touches no runtime or scene, and writes no file.</summary>
    public static int Run()
    {
        var level = LevelLoader.FillLevel(Song(), new LevelDataModel { songData = new SongDataModel { tickPerTile = 96, version = 1 } })
            ?? throw new InvalidOperationException("the warm-up song is no two-track file");
        NoteSorting.SortByTime(level.noteData);
        NoteSorting.SortByTime(level.playbackData);

        var tiles = new TessaroGamePlay { currentLevelData = level, ticksPerTile = 96, maxTimeLockThread = float.MaxValue };
        tiles.ComputeTickWindow();
        var steps = tiles.C_GenerateTiles(level.noteData!, level.playbackData!, null, null, static _ => { });
        while (steps.MoveNext())
        {
        }

        TileCacheWriter.Write(new SongTileData { songDataModel = level.songData, titledata = tiles.listTilesData }, null, Stream.Null);

        // What the frame still does around the tiles: the look for a cached copy and handing the save to a worker.
        _ = SaveBinarySongDataSystem.IsTileDataExist("tessaro-warm-up");
        _ = TileCacheWriter.After(null, static () => true);
        return tiles.listTilesData.Count;
    }

    /// <summary>A chart of singles, pairs and long notes over a sound track written as sequencers write it, ends held past starts.</summary>
    private static byte[] Song()
    {
        var sound = new MidiTrackBuilder().TrackName("warm").Tempo(0, 500_000).TimeSignature(0, 4, 2);
        var chart = new MidiTrackBuilder();
        for (var i = 0; i < Notes; i++)
        {
            var tick = i * 48L;
            sound.Note(tick, 40 + (i % 36), 24 + (i % 5 * 24), 64 + (i % 60));
            if (i % 2 == 0)
            {
                chart.Note(tick, 72 + (i % 3), i % 7 == 0 ? 288 : 96, 100);
                if (i % 10 == 0)
                {
                    chart.Note(tick, 76, 96, 100);
                }
            }
        }

        return MidiFileWriter.Write(96, [sound, chart]);
    }
}
