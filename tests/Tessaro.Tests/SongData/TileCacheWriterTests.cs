/*
 * Compares the cache file that TileCacheWriter streams out with the bytes of
 * SaveBinarySongDataSystem.ToFileBytes, first in memory and then through background saves. A
 * background save writes a temporary file beside the target and then moves it into place; the
 * AtomicFile.BeforeReplace hook lets a test stop it between the two steps and look at the folder.
 * Saves of one song are kept in order by handing each the task of the one before.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.SongData;

/// <summary>The tile cache written by a worker: the same bytes as the game's JSON form, whole or not at all.</summary>
public sealed class TileCacheWriterTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        // The hook is static; left in place, it would make later saves wait on semaphores that are
        // already disposed.
        AtomicFile.BeforeReplace = null;
        host.Dispose();
    }

    /// <summary>
    /// The same arguments give the same data, so a test can build its expectation again from the
    /// seed. The seed also goes into the song name, which tells saved files apart.
    /// </summary>
    private static SongTileData Generated(int tiles, int seed)
    {
        var random = new Random(seed);
        var list = new List<TileData>(tiles);
        for (var i = 0; i < tiles; i++)
        {
            var notes = new List<NoteData>();
            // The count is drawn once, when the loop starts, and gives 0 to 3 notes, so tiles
            // without notes occur as well.
            for (var k = random.Next(4); k > 0; k--)
            {
                notes.Add(new NoteData { nodeID = random.Next(128), tickAppear = random.Next(1 << 20), timeAppear = (float)(random.NextDouble() * 600), durationInTick = random.Next(2000), duration = (float)random.NextDouble(), volume = random.Next(128) / 127f });
            }

            list.Add(new TileData
            {
                notes = notes,
                type = (TileType)random.Next(12),
                subType = (TileType)random.Next(12),
                soundDelay = (float)random.NextDouble(),
                startTime = (float)(random.NextDouble() * 600),
                startTimeInTicks = random.Next(1 << 22),
                durationInTicks = random.Next(1000),
                duration = (float)(random.NextDouble() * 3),
                score = random.Next(5),
            });
        }

        return new SongTileData { songDataModel = new SongDataModel { storeID = "s1", name = "Song " + seed, version = 3, tickPerTile = 96, speedPerStar = [1f, 1.25f] }, titledata = list, BPM = 97.5f, tickPerQuarterNote = 480, denominator = 2 };
    }

    /// <summary>
    /// Covers what a hand-written writer easily gets wrong: escapes, null against empty lists, null
    /// tiles and notes, NaN and infinities, and the shortest form of extreme numbers.
    /// </summary>
    public static TheoryData<string, SongTileData> Entries() => new()
    {
        { "generated", Generated(500, seed: 1) },
        { "names outside ASCII", new SongTileData { songDataModel = new SongDataModel { name = "Für Élise — 月光", author = "\"quoted\" <b>&", speedPerStar = null } } },
        { "no catalogue entry, no tiles", new SongTileData() },
        { "empty tile list", new SongTileData { titledata = [] } },
        { "a tile without notes and a missing tile", new SongTileData { titledata = [new TileData { notes = null! }, null!] } },
        { "a missing note", new SongTileData { titledata = [new TileData { notes = [null!] }] } },
        { "figures that are no numbers", new SongTileData { BPM = float.NaN, titledata = [new TileData { soundDelay = float.PositiveInfinity, duration = float.NegativeInfinity, notes = [new NoteData { volume = float.NaN }] }] } },
        { "extreme figures", new SongTileData { BPM = float.MaxValue, titledata = [new TileData { startTime = float.Epsilon, startTimeInTicks = -0f, durationInTicks = int.MinValue, score = int.MaxValue, duration = 1e-7f }] } },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void TheStreamedFormIsByteForByteTheStoredForm(string what, SongTileData entry)
    {
        using var written = new MemoryStream();
        TileCacheWriter.Write(entry, null, written);
        // Comparing text makes a mismatch readable in the test report.
        Assert.Equal(System.Text.Encoding.ASCII.GetString(SaveBinarySongDataSystem.ToFileBytes(entry)), System.Text.Encoding.ASCII.GetString(written.ToArray()));
        Assert.NotEmpty(what);
    }

    [Fact]
    public async Task TheBackgroundSaveWritesWhatTheFrameSaveWroteWithTheScoresOfTheMomentItWasAsked()
    {
        var entry = Generated(2000, seed: 7);
        // Taken before the save starts and before the scores change, so it holds the state the
        // file must show.
        var expected = SaveBinarySongDataSystem.ToFileBytes(entry);

        var save = TileCacheWriter.SaveInBackground(entry, "s1");
        // The run scores its tiles as it places them, perhaps before the worker reaches them.
        entry.titledata!.ForEach(t => t.score = 99);

        Assert.True(await save);
        Assert.Equal(expected, await File.ReadAllBytesAsync(SaveBinarySongDataSystem.GetSavePath("s1")!));
        var back = SaveBinarySongDataSystem.LoadTileData("s1")!;
        Assert.Equal(2000, back.titledata!.Count);
    }

    [Fact]
    public async Task AReadWhileASaveIsPendingGetsTheWholeOldFileOrNoneAndSavesLandInOrder()
    {
        var path = SaveBinarySongDataSystem.GetSavePath("s1")!;
        using var moving = new SemaphoreSlim(0);
        using var release = new SemaphoreSlim(0);
        // Each save signals that its temporary file is ready to move and then waits for the test.
        // Both semaphores start at zero, so every save needs one release of its own.
        AtomicFile.BeforeReplace = _ =>
        {
            moving.Release();
            Assert.True(release.Wait(TimeSpan.FromSeconds(30)));
        };

        var first = TileCacheWriter.SaveInBackground(Generated(300, seed: 1), "s1");
        Assert.True(await moving.WaitAsync(TimeSpan.FromSeconds(30)));
        // The first save is held before its move: the finished data lies only in the temporary
        // file, and a reader finds no cache at all.
        Assert.Null(SaveBinarySongDataSystem.LoadTileData("s1"));
        Assert.Single(Directory.GetFiles(host.WritableFolderPath, "s1.bytes.tmp-*"));
        release.Release();
        Assert.True(await first);

        // Passing the earlier task makes a save wait for it, so the third cannot overtake the
        // second although both are asked for at once.
        var second = TileCacheWriter.SaveInBackground(Generated(400, seed: 2), "s1", first);
        var third = TileCacheWriter.SaveInBackground(Generated(500, seed: 3), "s1", second);
        Assert.True(await moving.WaitAsync(TimeSpan.FromSeconds(30)));
        // With the second save held, readers still get the first file; with the third held, they
        // get the second.
        Assert.Equal("Song 1", SaveBinarySongDataSystem.LoadTileData("s1")!.songDataModel!.name);
        release.Release();
        Assert.True(await moving.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal("Song 2", SaveBinarySongDataSystem.LoadTileData("s1")!.songDataModel!.name);
        release.Release();
        // The third save ends only after the second, so awaiting it covers both.
        Assert.True(await third);

        Assert.Equal(SaveBinarySongDataSystem.ToFileBytes(Generated(500, seed: 3)), await File.ReadAllBytesAsync(path));
        Assert.Empty(Directory.GetFiles(host.WritableFolderPath, "s1.bytes.tmp-*"));
    }

    [Fact]
    public async Task ASaveThatCannotBeWrittenSaysSoAndLeavesNothing()
    {
        Assert.False(await TileCacheWriter.SaveInBackground(new SongTileData(), "../../outside"));

        // A folder at the target path makes the move fail even though the id is valid. The save
        // must then answer false, log a warning and remove its temporary file.
        Directory.CreateDirectory(SaveBinarySongDataSystem.GetSavePath("blocked")!);
        Assert.False(await TileCacheWriter.SaveInBackground(new SongTileData(), "blocked"));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Tiles not cached: ", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(host.WritableFolderPath, "blocked.bytes.tmp-*"));
    }
}
