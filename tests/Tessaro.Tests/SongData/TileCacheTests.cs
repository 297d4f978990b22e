/*
 * Checks SaveBinarySongDataSystem, which keeps a song's tiles as JSON in the writable folder under
 * its store id and also reads built-in tiles from resources. The tests save an Entry, then load it
 * back or inspect the raw file, and plant damaged, missing or irregular files to see how loading
 * fails. A failed load gives null and not an exception, and the host's log tells a damaged cache
 * from a missing one. The host must exist first, since it supplies the writable folder, the
 * resources and the log.
 */
using System.Text;
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.SongData;

public sealed class TileCacheTests : IDisposable
{
    private readonly MemoryResources resources = new();
    private readonly HeadlessHost host;

    public TileCacheTests() => host = new HeadlessHost(resources: resources);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Gives equal content on each call, so a test can compare a loaded entry with a fresh one.
    /// Times and ticks agree at 96 ticks to half a second: 300 ticks are 300 / 96 * 0.5 = 1.5625 s.
    /// BPM, tickPerQuarterNote and denominator are left at zero.
    /// </summary>
    private static SongTileData Entry(string name, int tiles = 2) => new()
    {
        songDataModel = new SongDataModel { storeID = "s1", name = name, version = 4, tickPerTile = 96, speedPerStar = [1f] },
        titledata = [.. Enumerable.Range(0, tiles).Select(i => new TileData
        {
            type = TileType.LongNote,
            subType = TileType.Dual,
            startTime = i * 0.5f,
            startTimeInTicks = i * 96,
            durationInTicks = 300,
            duration = 1.5625f,
            soundDelay = 0.25f,
            notes = [new NoteData { nodeID = 60 + (i % 20), tickAppear = i * 96, timeAppear = i * 0.5f, volume = 0.8f, duration = 0.1f, durationInTick = 48 }],
        })],
    };

    [Fact]
    public void SavedTilesComeBackWithTheirNotesAndZeroTempo()
    {
        Assert.True(SaveBinarySongDataSystem.SaveTileData(Entry("Ode"), "s1"));
        Assert.True(SaveBinarySongDataSystem.IsTileDataExist("s1"));
        var back = SaveBinarySongDataSystem.LoadTileData("s1")!;

        // Comparing the JSON text covers the nested tiles and notes in one step.
        Assert.Equal(GameJson.Serialize(Entry("Ode")), GameJson.Serialize(back));
        Assert.Equal((0f, 0, 0), (back.BPM, back.tickPerQuarterNote, back.denominator));
    }

    [Fact]
    public void FileIsCompactAsciiInTheStoredKeyOrder()
    {
        SaveBinarySongDataSystem.SaveTileData(Entry("Für Élise"), "s1");
        var bytes = File.ReadAllBytes(SaveBinarySongDataSystem.GetSavePath("s1")!);
        Assert.All(bytes, b => Assert.True(b < 128));
        var text = Encoding.ASCII.GetString(bytes);
        // Pins the key order, the null members that are still written out and the escapes for
        // letters outside ASCII; files already saved depend on this form.
        Assert.StartsWith("{\"songDataModel\":{\"ID\":0,\"name\":\"F\\u00FCr \\u00C9lise\",\"author\":null,\"songURL\":null,\"storeID\":\"s1\",\"version\":4,", text, StringComparison.Ordinal);
        // Enums are stored as numbers, LongNote as 7 and Dual as 9, so renumbering TileType would
        // change the meaning of saved files.
        Assert.Contains("\"titledata\":[{\"notes\":[{\"timeAppear\":0,\"nodeID\":60,\"duration\":0.1,\"durationInTick\":48,\"tickAppear\":0,\"volume\":0.8}],\"type\":7,\"subType\":9,", text, StringComparison.Ordinal);
        Assert.EndsWith("\"BPM\":0,\"tickPerQuarterNote\":0,\"denominator\":0}", text, StringComparison.Ordinal);
        // The name is escaped, not replaced, so it comes back whole.
        Assert.Equal((4, "Für Élise"), (SaveBinarySongDataSystem.LoadTileData("s1")!.songDataModel!.version, SaveBinarySongDataSystem.LoadTileData("s1")!.songDataModel!.name));
    }

    [Fact]
    public void LargeFilesAreReadWhole()
    {
        SaveBinarySongDataSystem.SaveTileData(Entry("big", tiles: 3000), "s1");
        // Makes sure the file really is large; if the format shrank, the count below would no
        // longer prove anything about long reads.
        Assert.True(new FileInfo(SaveBinarySongDataSystem.GetSavePath("s1")!).Length > 153_600);
        Assert.Equal(3000, SaveBinarySongDataSystem.LoadTileData("s1")!.titledata!.Count);
    }

    /// <summary>
    /// Text that is no JSON, an empty file and one cut off in the middle of a note all count as no
    /// cache.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("{\"titledata\":[{\"notes\":[{\"nodeID\":")]
    public void DamagedCacheGivesAbsentAndAnInformationLine(string content)
    {
        File.WriteAllText(Path.Combine(host.WritableFolderPath, "s1.bytes"), content);
        Assert.Null(SaveBinarySongDataSystem.LoadTileData("s1"));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Info);
    }

    [Fact]
    public void MissingCacheIsSilent()
    {
        // A song not cached yet is an ordinary case, so unlike a damaged file it leaves no log
        // line.
        Assert.Null(SaveBinarySongDataSystem.LoadTileData("never"));
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void BuiltInTilesAreReadFromResourcesAndAMissingOneIsLogged()
    {
        var builtIn = Entry("Ode");
        // Entry leaves the tempo at zero, so 120 shows that the value came from the resource. The
        // loader is asked for "ode" and finds "songs/ode", so it adds the folder itself.
        builtIn.BPM = 120;
        resources.Add("songs/ode", GameJson.Serialize(builtIn));

        Assert.Equal(120, SaveBinarySongDataSystem.LoadTileDataFromResource("ode")!.BPM);
        Assert.Null(SaveBinarySongDataSystem.LoadTileDataFromResource("gone"));
        Assert.True(host.Log.Contains(LogLevel.Info, "NULLLL: gone"));
    }

    [Fact]
    public void AStoreIdCannotNameAFileOutsideTheWritableFolder()
    {
        // Saving reports false, while loading and the path lookup give null; none of them throws.
        Assert.False(SaveBinarySongDataSystem.SaveTileData(Entry("x"), "../../outside"));
        Assert.Null(SaveBinarySongDataSystem.LoadTileData("../../outside"));
        Assert.Null(SaveBinarySongDataSystem.GetSavePath("../../outside"));
    }

    [Tessaro.Tests.Platform.InputFileTests.LinuxFact]
    public async Task ACacheThatIsNoRegularFileIsMissedWithoutWaitingForAWriter()
    {
        // Puts a FIFO exactly where the cache file belongs. The load runs on another thread
        // because opening a FIFO can block, and WaitAsync then fails the test after ten seconds
        // instead of hanging it.
        var path = SaveBinarySongDataSystem.GetSavePath("s1")!;
        Tessaro.Tests.Platform.Fifo.Make(Path.GetDirectoryName(path)!, Path.GetFileName(path));
        var read = Task.Run(() => SaveBinarySongDataSystem.LoadTileData("s1"));
        Assert.Null(await read.WaitAsync(TimeSpan.FromSeconds(10)));
    }
}
