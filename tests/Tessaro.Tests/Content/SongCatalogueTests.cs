/*
 * Checks the song catalogue against the scores it is built from and the files that ship. The
 * theories run once per storeID, rebuild the song with CatalogueSong.Build and compare the result
 * with the committed bytes, or take the song through the level loader or a listen-mode run. Single
 * facts check the catalogue as a whole and the menu's background song. Some tests read the
 * repository and others the content copied next to the binaries, so both must be up to date.
 */
using Ovra.Tessaro;
using Ovra.Tessaro.Tools;
using Ovra.Utils;
using Tessaro.Tests.Gameplay;
using Tessaro.Tests.SongData;
using Xunit;

namespace Tessaro.Tests.Content;

/// <summary>The songs that ship: every catalogue row reaches a playable song, and the committed files are what the tools make now.</summary>
public sealed class SongCatalogueTests
{
    /// <summary>
    /// Static fields are initialized in the order they are written, so this one must stay above the
    /// paths and the catalogue that use it.
    /// </summary>
    private static readonly string Repo = FindRepo();
    private static readonly string Scores = Path.Combine(Repo, "content", "scores");
    private static readonly string SongsFolder = Path.Combine(Repo, "content", "songs");
    /// <summary>
    /// Read once and shared by the tests and their theory data, so no test may change a song in it.
    /// </summary>
    private static readonly List<SongDataModel> Catalogue =
        StoreTable.Read(File.ReadAllText(Path.Combine(Repo, "content", "store.csv")), "store.csv");

    public static TheoryData<string> StoreIds => [.. Catalogue.Select(s => s.storeID!)];

    // Only some songs ship their tiles; the others are made when first played
    public static TheoryData<string> StoreIdsWithBuiltInTiles =>
        [.. Catalogue.Select(s => s.storeID!).Where(id => File.Exists(Path.Combine(SongsFolder, id + ".json")))];

    /// <summary>
    /// Climbs from the folder of the binaries until one holds Tessaro.slnx, so it works at any
    /// build output depth inside the repository.
    /// </summary>
    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tessaro.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the repository root (Tessaro.slnx) is not above " + AppContext.BaseDirectory);
    }

    [Theory]
    [MemberData(nameof(StoreIds))]
    public void EverySongResolvesToItsTwoTrackFileAndPlaysWhole(string storeID)
    {
        // Single also fails when two rows share a storeID.
        var song = Catalogue.Single(s => s.storeID == storeID);
        var built = CatalogueSong.Build(song, Scores);

        // The address is relative to the songs folder, where the downloader resolves it.
        var shipped = File.ReadAllBytes(Path.Combine(SongsFolder, song.songURL!));
        Assert.True(shipped.AsSpan().SequenceEqual(built.Midi), "content/songs/" + song.songURL + " differs from its score: run tools/songs/build.sh");
        Assert.True(MidiParser.TryParseNotesData(shipped, out var data));
        // Exactly tracks 0 and 1 must be there; a third track fails as well as a missing one.
        Assert.Equal([0, 1], data.notesData.Keys.Order());
        Assert.All(data.notesData.Values, notes => Assert.NotEmpty(notes));

        Assert.NotEmpty(built.Tiles.Tiles.titledata!);
        Assert.Empty(built.Tiles.Lost);
    }

    [Theory]
    [MemberData(nameof(StoreIdsWithBuiltInTiles))]
    public void BuiltInTilesAreTheCatalogueVersionAndWhatTheToolMakesNow(string storeID)
    {
        var song = Catalogue.Single(s => s.storeID == storeID);
        var path = Path.Combine(SongsFolder, storeID + ".json");
        // Compares serialized bytes, so a change in the file format calls for a rebuild just as a
        // change in the tiles does.
        var expected = SaveBinarySongDataSystem.ToFileBytes(CatalogueSong.Build(song, Scores).Tiles.Tiles);
        Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(expected), path + " differs from what the tiles tool makes: run tools/songs/build.sh");

        // Read the way the game screen reads them, from the content copied next to the binaries.
        using var host = new HeadlessHost(resources: FolderResources.NextToBinaries());
        // The static loader takes just an id, so the host with the content folder as its resources
        // has to exist before this call.
        var tiles = SaveBinarySongDataSystem.LoadTileDataFromResource(storeID);
        Assert.NotNull(tiles);
        // Catches a tile file left behind after its catalogue row was edited.
        Assert.Equal(song.version, tiles.songDataModel!.version);
        Assert.Equal(song.tickPerTile, tiles.songDataModel.tickPerTile);
        Assert.True(tiles.BPM > 0 && tiles.tickPerQuarterNote > 0);
    }

    [Theory]
    [MemberData(nameof(StoreIds))]
    public void TheLevelLoaderPlaysEverySongFromTheContentNextToTheGame(string storeID)
    {
        // Read the catalogue the way the game does, so the entry is the one a player taps.
        var store = new StoreDataModel();
        Assert.True(GameManager.ParseStoreData(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "store.csv")), store));
        var song = store.listAllSongs.Single(s => s.storeID == storeID);
        // Looked up next to the binaries, not in the repository, because that is the content this
        // host reads.
        var builtIn = File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "songs", storeID + ".json"));

        // The settings are static and outlive the test, so they are replaced before the run and
        // again in the finally block.
        AssetDownloader.Settings = new DownloaderSettings();
        var http = new RecordingHttp();
        try
        {
            using var host = new HeadlessHost(resources: FolderResources.NextToBinaries(), http: http);
            var loader = host.Runtime.CreateObject("loader").AddComponent<LevelLoader>();
            var run = host.Runtime.CreateObject("run").AddComponent<TessaroGamePlay>();
            LevelDataModel? ready = null;
            string? failure = null;
            LevelLoaderTests.PrepareInto(loader, run, song, level => ready = level, e => failure = e);
            // Stops on either callback, so a loader error shows up in the null check below with
            // its text rather than as a timeout.
            Assert.True(http.Pump(host, () => failure is not null || ready is not null));
            var fetched = AssetDownloader.Database.assets.Keys.ToList();

            Assert.Null(failure);
            Assert.Equal(CatalogueSong.Build(song, Scores).Tiles.Tiles.titledata!.Count, run.listTilesData.Count);
            Assert.Equal(song.speedModifier, run.speedModifier);
            // Built-in tiles need no file at all; the others come from their relative address in the songs folder, off the network.
            Assert.Equal(builtIn ? [] : [DownloaderSettings.DefaultContentAddress + song.songURL], fetched);
            // Even a song without built-in tiles must be read locally, so no request may reach the
            // HTTP double.
            Assert.Empty(http.Requests);
        }
        finally
        {
            AssetDownloader.Settings = new DownloaderSettings();
        }
    }

    [Theory]
    [MemberData(nameof(StoreIds))]
    public void EverySongPlaysToItsEndInListenModeAndSoundsEveryTile(string storeID)
    {
        var song = Catalogue.Single(s => s.storeID == storeID);
        Assert.True(MidiParser.TryParseNotesData(File.ReadAllBytes(Path.Combine(SongsFolder, song.songURL!)), out var midi));
        using var d = new RunDriver(midi, song);
        // The run repeats the list once it is through, so reaching tiles + 1 consumed proves the
        // last tile was played.
        var tiles = d.Run.listTilesData.Count;

        d.Scene.Listen();
        // Through the whole list and one tile into the repeat: the song has played to its end.
        Assert.True(d.Host.RunUntil(() => d.Run.numTileConsumed > tiles || d.Ended > 0, 900), "the song never reached its end");

        // Listen mode rolls on into the repeat: the state stays AutoPlay and the run does not end.
        Assert.Equal((TessaroGamePlay.GameState.AutoPlay, 0), (d.Scene.State, d.Ended));
        // One entry per tile that has notes, with its keys joined by commas; silent tiles are left
        // out on both sides.
        var expected = d.Run.listTilesData.Where(t => t.notes.Count > 0).Select(t => string.Join(",", t.notes.Select(n => n.nodeID)));
        // Cuts each recorded call after its first space, keeps those that start with "notes " and
        // drops that prefix: "x notes 60,64" becomes "60,64". The length check discards calls with
        // no keys after the prefix.
        var sounded = d.Piano.Calls.Select(c => c[(c.IndexOf(' ', StringComparison.Ordinal) + 1)..]).Where(c => c.StartsWith("notes ", StringComparison.Ordinal) && c.Length > 6).Select(c => c[6..]);
        // Notes from the repeat come after the expected ones, so only as many as expected are
        // compared.
        Assert.Equal(expected, sounded.Take(expected.Count()));
    }

    [Fact]
    public void BothWaysToASongAreUsed()
    {
        var builtIn = Catalogue.Count(s => File.Exists(Path.Combine(SongsFolder, s.storeID + ".json")));
        // At least one song must ship tiles and at least one must not, or one of the two loading
        // paths would go untested.
        Assert.InRange(builtIn, 1, Catalogue.Count - 1);
        // No stray tile file for a song the catalogue does not list.
        Assert.All(Directory.GetFiles(SongsFolder, "*.json"), f => Assert.Contains(Catalogue, s => s.storeID == Path.GetFileNameWithoutExtension(f)));
    }

    [Fact]
    public void ANewPlayerCanPlayAtOnceAndEveryStarLockCanBeReached()
    {
        // Lookups by storeID take a single match, so a duplicate would break them.
        Assert.Equal(Catalogue.Count, Catalogue.Select(s => s.ID).Distinct().Count());
        Assert.Equal(Catalogue.Count, Catalogue.Select(s => s.storeID).Distinct().Count());
        Assert.Contains(Catalogue, s => s.starsToUnlock == 0);
        Assert.Contains(Catalogue, s => s.starsToUnlock < 0 && s.pricePrimary > 0);
        Assert.Contains(Catalogue, s => s.type == SongItemType.Hot);
        Assert.Contains(Catalogue, s => s.type == SongItemType.New);

        // Without buying anything, three stars per playable song must open every star-locked song in turn.
        var stars = 0;
        // Walks the locks from lowest to highest, adding three stars per song. With locks 0, 0 and
        // 6, the third opens because 6 stars are earned by then; a lock of 7 there would fail.
        foreach (var song in Catalogue.Where(s => s.starsToUnlock >= 0).OrderBy(s => s.starsToUnlock))
        {
            Assert.True(song.starsToUnlock <= stars, $"{song.storeID} needs {song.starsToUnlock} stars, only {stars} can be earned before it");
            stars += 3;
        }

        // A song that can only be bought needs a price.
        Assert.All(Catalogue.Where(s => s.starsToUnlock < 0), s => Assert.True(s.pricePrimary > 0, s.storeID));
    }

    [Fact]
    public void TheMenusBackgroundSongIsOursAndHasMusicOnTrackZero()
    {
        var shipped = File.ReadAllBytes(Path.Combine(Repo, "content", "Music", "background.mid"));
        // Scores means the folder path inside this class, so the namespace that ends in the same
        // word is written in full.
        var score = Ovra.Tessaro.Tools.Scores.ScoreCompiler.Compile(File.ReadAllText(Path.Combine(Scores, "background", "prelude-in-c.txt")), "prelude-in-c.txt");
        Assert.True(shipped.AsSpan().SequenceEqual(score.ToMidi()), "content/Music/background.mid differs from its score: run tools/songs/build.sh");
        Assert.True(MidiParser.TryParseNotesData(shipped, out var data));
        Assert.NotEmpty(data.notesData[0]);
    }
}
