/*
 * Runs LevelLoader from request to finished level, with songs coming from a loopback HTTP server,
 * a content folder or built-in resources. The game loop does not advance by itself: a test starts
 * a request, then steps the host with http.Pump until a condition holds or with host.RunFor for a
 * set time. Outcomes arrive through the loader's events, gathered in Events, or through the
 * callbacks given to PrepareLevel. PrepareInto carries a level on into a TessaroGamePlay, as the
 * owner of a run would. The downloader's settings are static, so they are reset both before and
 * after each test.
 */
using System.Net;
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.SongData;

public sealed class LevelLoaderTests : IDisposable
{
    /// <summary>
    /// Chart and Sound share no key and differ in length, so swapped or merged tracks show up in a
    /// plain comparison.
    /// </summary>
    private static readonly int[] Chart = [60, 62, 64, 65];
    private static readonly int[] Sound = [48, 50, 52, 53, 55];

    private readonly RecordingHttp http = new();
    private readonly MemoryResources resources = new();
    private readonly HeadlessHost host;
    private readonly LevelLoader loader;
    private readonly Events events = new();

    public LevelLoaderTests()
    {
        // Settings is shared by the whole process and the content folder test changes its
        // ContentAddress, so each test begins with fresh defaults.
        AssetDownloader.Settings = new DownloaderSettings();
        host = new HeadlessHost(resources: resources, http: http);
        loader = host.Runtime.CreateObject("loader").AddComponent<LevelLoader>();
        loader.OnDownloadSongProgress += events.Progress.Add;
        loader.OnDownloadSongError += events.Errors.Add;
        loader.OnSongParsed += (ok, level) => events.Parsed.Add((ok, level));
    }

    public void Dispose()
    {
        host.Dispose();
        AssetDownloader.Settings = new DownloaderSettings();
    }

    /// <summary>A song file: tempo and sound in track 0, the chart in track 1, one note every 96 ticks.</summary>
    internal static byte[] SongFile(int[] chart, int[] sound, bool withChart = true, int microsecondsPerQuarterNote = 400_000, int denominatorExponent = 3)
    {
        var file = new MidiFileBuilder(ticksPerQuarterNote: 96).Track(t =>
        {
            t.Tempo(0, microsecondsPerQuarterNote).TimeSignature(0, 6, denominatorExponent);
            Notes(t, sound);
        });
        return (withChart ? file.Track(t => Notes(t, chart)) : file).Build();
    }

    private static void Notes(MidiTrackBuilder track, int[] keys)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            // Note i lasts from i × 96 to (i + 1) × 96, ending on the tick where the next one
            // starts, so the four chart notes begin at 0, 96, 192 and 288.
            track.On(i * 96, keys[i]).Off((i + 1) * 96, keys[i]);
        }
    }

    /// <summary>
    /// The default storeID matters: tests that add built-in tiles register them as songs/s1, which
    /// the loader finds through this ID. One tile per 96 ticks matches the spacing of the notes in
    /// SongFile.
    /// </summary>
    private static SongDataModel Song(string url, string storeID = "s1", int version = 1) => new()
    {
        name = storeID,
        songURL = url,
        storeID = storeID,
        version = version,
        tickPerTile = 96,
    };

    private static int[] Keys(List<NoteData>? notes) => [.. notes!.Select(n => n.nodeID)];

    [Fact]
    public void SongFileBecomesALevelWithTheChartFromTrackOneAndTheSoundFromTrackZero()
    {
        var body = new GatedBody(SongFile(Chart, Sound), chunks: 2);
        using var server = new LoopbackServer(body.Serve);
        var song = Song(server.Url("songs/first.mid"));

        loader.DownLoadAndCacheSongData(song);
        // The level object exists as soon as the request is made. It is kept here to show later
        // that the parsed level is this same object, filled in, and not a new one.
        var level = loader.m_levelData;
        body.Release();
        Assert.True(http.Pump(host, () => http.Requests[0].BytesReceived > 0));
        // Only half the body has been sent, so these frames give the loader time to report a
        // progress strictly between 0 and 1.
        host.RunFor(0.3, 0.1f);
        body.Release();
        Assert.True(http.Pump(host, () => events.Parsed.Count > 0));

        var (ok, parsed) = Assert.Single(events.Parsed);
        Assert.True(ok);
        Assert.Same(level, parsed);
        Assert.Same(song, parsed!.songData);
        Assert.Equal(Chart, Keys(parsed.noteData));
        Assert.Equal(Sound, Keys(parsed.playbackData));
        // 400,000 microseconds per quarter note is 150 quarter notes a minute. The time
        // signature's exponent 3 means eighth notes, and 150 × 8 / 4 gives 300. The denominator
        // field keeps the exponent 3, not 8.
        Assert.Equal((300f, 3, 96), (parsed.BPM, parsed.denominator, parsed.tickPerQuarterNote));
        Assert.Empty(events.Errors);
        Assert.Contains(events.Progress, p => p > 0 && p < 1);

        // Progress stops with the download.
        var reports = events.Progress.Count;
        host.RunFor(1, 0.1f);
        Assert.Equal(reports, events.Progress.Count);
    }

    public static TheoryData<string, string?, bool?> Failures => new()
    {
        // What the server sends, the error expected, and the parse outcome expected (null: no parse event).
        { "one-track", null, false },
        { "not-midi", null, false },
        { "404", "HTTP/1.1 404 Not Found", null },
        { "stall", AssetDownloader.TIMED_OUT, null },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFileThatIsNoSongIsAFailedParseAndANetworkFailureIsADownloadError(string path, string? error, bool? parsed)
    {
        // Never released, so the stall row receives no body bytes and can end only through the
        // download timeout set below.
        var stall = new GatedBody(SongFile(Chart, Sound), chunks: 2);
        using var server = new LoopbackServer((context, stop) => path switch
        {
            "one-track" => LoopbackServer.Send(context, SongFile(Chart, Sound, withChart: false)),
            "not-midi" => LoopbackServer.Send(context, "MThd but not really"u8.ToArray()),
            "404" => LoopbackServer.Send(context, [], (int)HttpStatusCode.NotFound),
            _ => stall.Serve(context, stop),
        });
        loader.downloadTimeout = 2;

        loader.DownLoadAndCacheSongData(Song(server.Url(path)));
        Assert.True(http.Pump(host, () => events.Errors.Count + events.Parsed.Count > 0));
        // Runs on for longer than the 2 second timeout, so a second error or a late parse event
        // would be caught by the exact comparisons that follow.
        host.RunFor(3, 0.1f);

        // Each row fills just one of the two lists: a reply that arrives but is no song gives a
        // failed parse with a null level, and a network failure gives an error and no parse event.
        string[] errors = error is null ? [] : [error];
        (bool, LevelDataModel?)[] parses = parsed is null ? [] : [(parsed.Value, null)];
        Assert.Equal(errors, events.Errors);
        Assert.Equal(parses, events.Parsed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACopyThatIsNoSongIsDroppedAndTheServerAskedAgainNextTime(bool cachedByAnEarlierRun)
    {
        // The server's first reply is a 200 that is not MIDI; after that it serves the song.
        var replies = 0;
        // Requests are handled on separate tasks, hence the interlocked counter. When the bad copy
        // is planted on disk instead, the server sends the real song from its first reply.
        using var server = new LoopbackServer((context, _) => LoopbackServer.Send(
            context,
            Interlocked.Increment(ref replies) == 1 && !cachedByAnEarlierRun ? "<html>busy</html>"u8.ToArray() : SongFile(Chart, Sound)));
        var song = Song(server.Url("song.mid"));
        if (cachedByAnEarlierRun)
        {
            var copy = Path.Combine(host.WritableFolderPath, "earlier-copy");
            File.WriteAllText(copy, "<html>busy</html>");
            // The index entry has the song's own address and version, so the loader takes the
            // planted copy as current and does not ask the server. It has to be on disk before the
            // load starts.
            var index = new DownloadedAssetDatabase();
            index.assets[song.songURL!] = new DownloadedAssetItem { url = song.songURL, localPath = copy, version = song.version };
            FileUtilities.SerializeObjectToFile(index, AssetDownloader.DB_FILE, DownloaderSettings.DefaultIndexPassword);
        }

        loader.DownLoadAndCacheSongData(song);
        Assert.True(http.Pump(host, () => events.Parsed.Count > 0));
        host.RunFor(0.5, 0.1f);

        Assert.Equal([(false, (LevelDataModel?)null)], events.Parsed);
        // A planted copy means no request and a bad reply means one. Either way the loader does
        // not retry within the same request; only a new request goes back to the server.
        Assert.Equal(cachedByAnEarlierRun ? 0 : 1, server.RequestCount);
        // Both halves of the cache must go: the copied file, leaving only the index, and the entry
        // in the index. An entry left behind would point at a missing file.
        Assert.DoesNotContain(Directory.EnumerateFiles(host.WritableFolderPath), f => Path.GetFileName(f) != AssetDownloader.DB_FILE);
        Assert.DoesNotContain(song.songURL!, ReadIndex()!.assets.Keys);

        // The game starts again on the same folder: the song is asked for again and plays.
        using var later = new HeadlessHost(writableFolder: host.WritableFolderPath, resources: resources, http: http);
        var again = later.Runtime.CreateObject("loader").AddComponent<LevelLoader>();
        var parsed = new List<bool>();
        again.OnSongParsed += (ok, _) => parsed.Add(ok);
        again.DownLoadAndCacheSongData(song);
        Assert.True(http.Pump(later, () => parsed.Count > 0));

        Assert.Equal([true], parsed);
        // One more request than before in each case: 0 + 1 with the planted copy, 1 + 1 with the
        // bad reply.
        Assert.Equal(cachedByAnEarlierRun ? 1 : 2, server.RequestCount);
        Assert.Contains(song.songURL!, ReadIndex()!.assets.Keys);
    }

    [Fact]
    public void ALaterRequestOwnsTheLevelAndTheEarlierOneFinishesSilentlyIntoTheCache()
    {
        // These keys occur in neither Chart nor Sound, so notes from the slow file would be
        // noticed in the final level.
        var slow = new GatedBody(SongFile([70, 71], [40]), chunks: 1);
        using var server = new LoopbackServer((context, stop) => context.Request.Url!.AbsolutePath == "/slow.mid"
            ? slow.Serve(context, stop)
            : LoopbackServer.Send(context, SongFile(Chart, Sound)));
        var first = Song(server.Url("slow.mid"), "first");
        var second = Song(server.Url("fast.mid"), "second");

        loader.DownLoadAndCacheSongData(first);
        // Waits until the slow request has reached the server, which makes sure it is in flight
        // when the second song is asked for.
        Assert.True(http.Pump(host, () => server.RequestCount == 1));
        loader.DownLoadAndCacheSongData(second);
        Assert.True(http.Pump(host, () => events.Parsed.Count > 0));
        // Taken once the second song is parsed and before the slow body is let go, so any progress
        // the earlier download still reported would raise the count.
        var progressBefore = events.Progress.Count;
        slow.Release();
        // The overtaken download is not cancelled: it runs to its end and its song is entered in
        // the index, though no event tells of it.
        Assert.True(http.Pump(host, () => AssetDownloader.Database.assets.ContainsKey(first.songURL!)));
        host.RunFor(0.5, 0.1f);

        var (ok, level) = Assert.Single(events.Parsed);
        Assert.True(ok);
        Assert.Same(loader.m_levelData, level);
        Assert.Same(second, level!.songData);
        Assert.Equal(Chart, Keys(level.noteData));
        Assert.Equal(progressBefore, events.Progress.Count);
    }

    [Fact]
    public void AReplyThatIsNoSongIsNotKeptEvenWhenALaterRequestOwnsTheLevel()
    {
        var slow = new GatedBody("<html>busy</html>"u8.ToArray(), chunks: 1);
        using var server = new LoopbackServer((context, stop) => context.Request.Url!.AbsolutePath == "/slow.mid"
            ? slow.Serve(context, stop)
            : LoopbackServer.Send(context, SongFile(Chart, Sound)));
        var first = Song(server.Url("slow.mid"), "first");

        loader.DownLoadAndCacheSongData(first);
        Assert.True(http.Pump(host, () => server.RequestCount == 1));
        loader.DownLoadAndCacheSongData(Song(server.Url("fast.mid"), "second"));
        Assert.True(http.Pump(host, () => events.Parsed.Count > 0));
        slow.Release();
        // The slow song was asked for first, so it is request 0. Its bytes must have arrived
        // before the checks below mean anything.
        Assert.True(http.Pump(host, () => http.Requests[0].IsDone));
        host.RunFor(0.5, 0.1f);

        Assert.True(Assert.Single(events.Parsed).Ok);
        Assert.DoesNotContain(first.songURL!, AssetDownloader.Database.assets.Keys);
        // The one file besides the index is the copy of the fast song, so the rejected reply has
        // left nothing on disk.
        Assert.Single(Directory.EnumerateFiles(host.WritableFolderPath), f => Path.GetFileName(f) != AssetDownloader.DB_FILE);
    }

    /// <summary>
    /// The built-in tiles are made for version 3. A song of version 3 uses them as they are, while
    /// one of version 2 does not match and is downloaded.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public async Task BuiltInTilesOfTheSongsVersionPlayWithoutTheNetworkOtherwiseTheFileIsDownloadedAndTiled(int version, bool downloads)
    {
        using var server = new LoopbackServer((context, _) => LoopbackServer.Send(context, SongFile(Chart, Sound)));
        // The tempo, resolution and denominator differ from those in SongFile (90, 480 and 2
        // against 300, 96 and 3), so the asserts can tell which source the level came from.
        var builtIn = new SongTileData
        {
            songDataModel = Song("unused", version: 3),
            titledata = [new TileData { type = TileType.LongNote, startTimeInTicks = 7 }],
            BPM = 90,
            tickPerQuarterNote = 480,
            denominator = 2,
        };
        resources.Add("songs/s1", GameJson.Serialize(builtIn));
        var run = host.Runtime.CreateObject("run").AddComponent<TessaroGamePlay>();

        var ready = Prepare(Song(server.Url("s1.mid"), version: version), run);

        Assert.Equal(downloads ? 1 : 0, server.RequestCount);
        Assert.Same(ready, run.currentLevelData);
        if (downloads)
        {
            Assert.Equal([0f, 96f, 192f, 288f], run.listTilesData.Select(t => t.startTimeInTicks));
            // The tile at tick 0 carries the sound note that starts on that tick, key 48, and not
            // the chart key 60.
            Assert.Equal([48], run.listTilesData[0].notes.Select(n => n.nodeID));
            Assert.Equal((300f, 96), (ready.BPM, ready.tickPerQuarterNote));
            // The save of the tiles runs apart from the preparation, so it has to be awaited
            // before looking for the stored result.
            Assert.True(await run.PendingCacheSave!);
            Assert.True(SaveBinarySongDataSystem.IsTileDataExist("s1"));
        }
        else
        {
            Assert.Equal(7f, Assert.Single(run.listTilesData).startTimeInTicks);
            Assert.Equal((90f, 480, 2), (ready.BPM, ready.tickPerQuarterNote, ready.denominator));
        }
    }

    [Theory]
    [InlineData(3, "built-in tiles")]
    [InlineData(2, "notes by time")]
    public void TheLoaderHandsOverTheLevelWithItsBuiltInTilesOrItsNotesSortedByTime(int version, string expected)
    {
        // A long chart note held over a short one that starts later: its end comes last in the file.
        var file = new MidiFileBuilder(ticksPerQuarterNote: 96)
            .Track(t => t.Tempo(0, 500_000).On(0, 48).Off(96, 48))
            .Track(t => t.On(0, 60).On(96, 62).Off(192, 62).Off(384, 60))
            .Build();
        using var server = new LoopbackServer((context, _) => LoopbackServer.Send(context, file));
        resources.Add("songs/s1", GameJson.Serialize(new SongTileData { songDataModel = Song("unused", version: 3), titledata = [new TileData()] }));
        var song = Song(server.Url("s1.mid"), version: version);
        string? outcome = null;

        // In the file, key 62 ends at tick 192 and key 60 at 384, so a list built as notes end
        // would hold 62 first. Sorted by timeAppear, 60 at tick 0 comes first. With built-in tiles
        // the level's noteData stays null.
        loader.PrepareLevel(
            song,
            null,
            (level, tiles) => outcome = (level.songData == song, tiles) switch
            {
                (true, { titledata.Count: 1 }) when level.noteData is null => "built-in tiles",
                (true, null) when level.noteData!.Select(n => n.timeAppear).SequenceEqual(level.noteData!.Select(n => n.timeAppear).Order()) && level.noteData!.Count == 2 => "notes by time",
                _ => "something else",
            },
            e => outcome = "failed: " + e);
        Assert.True(http.Pump(host, () => outcome is not null));

        Assert.Equal(expected, outcome);
    }

    public static TheoryData<string, string> Reports => new()
    {
        // What the server sends (or "built-in": tiles of the song's version in the game), and the phases and outcome
        // the caller hears; the progress between them is another test's.
        { "built-in", "ready with tiles" },
        { "song", "Downloading, Parsing, ready with notes" },
        { "404", "Downloading, failed Download: HTTP/1.1 404 Not Found" },
        { "one-track", "Downloading, Parsing, failed Parse: " + LevelLoader.NOT_A_SONG },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void ARequestTellsItsPhasesAndWhetherTheDownloadOrTheFileFailed(string path, string expected)
    {
        using var server = new LoopbackServer((context, _) => path switch
        {
            "404" => LoopbackServer.Send(context, [], (int)HttpStatusCode.NotFound),
            "one-track" => LoopbackServer.Send(context, SongFile(Chart, Sound, withChart: false)),
            _ => LoopbackServer.Send(context, SongFile(Chart, Sound)),
        });
        var version = 1;
        if (path == "built-in")
        {
            // The tiles get the same version as the requested song; with any other the loader
            // would download and the phases would differ.
            resources.Add("songs/s1", GameJson.Serialize(new SongTileData { songDataModel = Song("unused", version: version), titledata = [new TileData()] }));
        }

        var heard = new List<string>();
        var done = false;
        loader.PrepareLevel(Song(server.Url(path + ".mid"), version: version), new LevelRequest
        {
            Phase = phase => heard.Add(phase.ToString()),
            Ready = (level, tiles) =>
            {
                heard.Add(tiles is null ? (level.noteData is { Count: > 0 } ? "ready with notes" : "ready empty") : "ready with tiles");
                done = true;
            },
            Failed = (kind, message) =>
            {
                heard.Add("failed " + kind + ": " + message);
                done = true;
            },
        });
        Assert.True(http.Pump(host, () => done));
        // Keeps the loop going after the outcome, so a late phase or a second outcome would be
        // added to the list and break the exact match below.
        host.RunFor(0.5, 0.1f);

        Assert.Equal(expected, string.Join(", ", heard));
    }

    [Fact]
    public void ARelativeSongAddressPlaysFromTheContentFolderWithNoNetworkAtAll()
    {
        var content = WritableFolder.CreateTemporary();
        try
        {
            File.WriteAllBytes(Path.Combine(content, "ode.mid"), SongFile(Chart, Sound));
            // A relative songURL is resolved against this address. With a file address the song is
            // read straight from the folder, which is why the list of HTTP requests stays empty.
            AssetDownloader.Settings.ContentAddress = "file://" + content;
            var run = host.Runtime.CreateObject("run").AddComponent<TessaroGamePlay>();

            var ready = Prepare(Song("ode.mid", "ode"), run);

            Assert.Equal(Chart, Keys(ready.noteData));
            // One tile per chart note, because the notes lie 96 ticks apart and a tile spans 96
            // ticks.
            Assert.Equal(Chart.Length, run.listTilesData.Count);
            Assert.Empty(http.Requests);
        }
        finally
        {
            // This folder is separate from the host's own, so the test has to remove it even when
            // an assertion fails.
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void ASongAddressClimbingOutOfTheSongFolderFailsTheLoadOnceAndCopiesNothing()
    {
        // %2e is an escaped dot, so this is forty steps upward in disguise, enough to pass the
        // root from any folder less than forty levels deep. A check made only on the text before
        // unescaping would miss it.
        var url = string.Concat(Enumerable.Repeat("%2e%2e/", 40)) + "etc/passwd";
        var run = host.Runtime.CreateObject("run").AddComponent<TessaroGamePlay>();
        string? failure = null;
        LevelDataModel? ready = null;

        PrepareInto(loader, run, Song(url), level => ready = level, e => failure = e);
        Assert.True(http.Pump(host, () => failure is not null || ready is not null));
        host.RunFor(0.5, 0.1f);

        Assert.Null(ready);
        Assert.StartsWith("Song address refused: " + url, failure, StringComparison.Ordinal);
        Assert.Null(run.currentLevelData);
        // The refusal may be logged only once, so a second warning from a later step, or a
        // repeated attempt, fails the test.
        Assert.Single(host.Log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Empty(http.Requests);
        Assert.Empty(Directory.EnumerateFiles(host.WritableFolderPath));
    }

    [Fact]
    public void PreparingFromAFileWithoutAChartFails()
    {
        using var server = new LoopbackServer((context, _) => LoopbackServer.Send(context, SongFile(Chart, Sound, withChart: false)));
        var run = host.Runtime.CreateObject("run").AddComponent<TessaroGamePlay>();
        string? failure = null;
        LevelDataModel? ready = null;

        PrepareInto(loader, run, Song(server.Url("x.mid")), level => ready = level, e => failure = e);
        Assert.True(http.Pump(host, () => failure is not null || ready is not null));

        Assert.Null(ready);
        Assert.Equal("Song file is not a two-track MIDI file", failure);
        // PrepareInto binds a level only in the loader's ready callback, so a failed load leaves
        // the run without one.
        Assert.Null(run.currentLevelData);
    }

    /// <summary>
    /// Reads the index from disk and not from AssetDownloader.Database, so it shows what the next
    /// start would find. It returns null when there is no index file.
    /// </summary>
    private static DownloadedAssetDatabase? ReadIndex() => FileUtilities.DeserializeObjectFromFile<DownloadedAssetDatabase>(AssetDownloader.DB_FILE, DownloaderSettings.DefaultIndexPassword);

    /// <summary>
    /// Waits for either outcome, so a failed load ends the wait at once and its message appears in
    /// the Assert.Null below instead of as a bare timeout.
    /// </summary>
    private LevelDataModel Prepare(SongDataModel song, TessaroGamePlay run)
    {
        LevelDataModel? ready = null;
        string? failure = null;
        PrepareInto(loader, run, song, level => ready = level, e => failure = e);
        Assert.True(http.Pump(host, () => failure is not null || ready is not null));
        Assert.Null(failure);
        return ready!;
    }

    /// <summary>What the owner of a run does with a level the loader made ready: binds it, and has tiles made when none came with it.</summary>
    internal static void PrepareInto(LevelLoader loader, TessaroGamePlay run, SongDataModel song, Action<LevelDataModel> ready, Action<string> fail) =>
        loader.PrepareLevel(
            song,
            null,
            (level, tiles) =>
            {
                // The level has to be bound before the tiles are dealt with, because
                // PrepareTileData is not handed the level and relies on the run already having it.
                run.SetLevelData(level);
                if (tiles is not null)
                {
                    run.SetTilesData(tiles);
                    ready(level);
                    return;
                }

                // Ready is passed on only after the tiles are made. The same fail callback serves
                // this step and the loader, so the caller has one place to listen for errors.
                run.PrepareTileData(null, () => ready(level), fail);
            },
            fail);

    /// <summary>
    /// Keeps each report in order of arrival, so tests can assert that something happened exactly
    /// once, or not at all, and not just that it happened.
    /// </summary>
    private sealed class Events
    {
        public List<float> Progress { get; } = [];

        public List<string> Errors { get; } = [];

        public List<(bool Ok, LevelDataModel? Level)> Parsed { get; } = [];
    }
}
