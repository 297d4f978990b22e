/*
 * Exercises AssetDownloader against a loopback HTTP server or local files, covering progress,
 * time-outs, failures, the cached copies and their index. A test starts a download through Start
 * or Download, pumps frames until a callback fires, and inspects the Outcome, the recorded
 * requests, the folder and the index read back from disk. Time-outs run on the host's clock, which
 * tests advance by hand, while Pump waits in real time for network bytes. The downloader's
 * settings and the AtomicFile hook are static, so they are reset around each test. A restart of
 * the game is imitated by making a new host on the same folder.
 */
using System.Text;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.SongData;

public sealed class DownloaderTests : IDisposable
{
    /// <summary>
    /// The index password of default settings, so the tests can read the downloader's index and
    /// plant one that it accepts.
    /// </summary>
    private const string Password = DownloaderSettings.DefaultIndexPassword;

    /// <summary>
    /// Shared by the hosts a test creates, so its request list runs on across a simulated restart
    /// and can show that a later run made no request.
    /// </summary>
    private readonly RecordingHttp http = new();
    private readonly List<HeadlessHost> hosts = [];
    /// <summary>
    /// The current host. Folder and IndexPath are computed from it, so both follow when a test
    /// assigns a new one.
    /// </summary>
    private HeadlessHost host;

    public DownloaderTests()
    {
        // Settings come first so that the host starts with defaults, whatever an earlier test
        // changed.
        AssetDownloader.Settings = new DownloaderSettings();
        host = NewHost();
    }

    private string Folder => host.WritableFolderPath;

    private string IndexPath => Path.Combine(Folder, AssetDownloader.DB_FILE);

    public void Dispose()
    {
        // Newest first, because a later host may be running on the folder of an earlier one.
        for (var i = hosts.Count - 1; i >= 0; i--)
        {
            hosts[i].Dispose();
        }

        AssetDownloader.Settings = new DownloaderSettings();
        // Cleared here as well as in the test that sets it, since a failed assertion there would
        // leave the hook throwing in later tests.
        AtomicFile.BeforeReplace = null;
    }

    [Fact]
    public void DownloadReportsProgressAndStoresTheFileUnderAHiddenNameInAnEnvelopedIndex()
    {
        // 4000 bytes in 4 chunks of 1000, so the progress after each release is a known quarter.
        var body = new GatedBody(LoopbackServer.Body(4000), chunks: 4);
        using var server = new LoopbackServer(body.Serve);
        var url = server.Url("songs/first.mid");

        var outcome = Start(url, version: 2);
        for (var chunk = 1; chunk <= 4; chunk++)
        {
            body.Release();
            // Waits for the chunk to arrive before frames are run; otherwise two chunks could
            // merge into one progress report and a quarter would be missed. A callback also ends
            // the wait, so an early failure does not use up the time limit.
            Assert.True(Pump(() => http.Requests[0].BytesReceived >= chunk * 1000 || outcome.Calls > 0));
            host.RunFor(0.2, 0.1f);
        }

        Assert.True(Pump(() => outcome.Calls > 0));
        Assert.Null(outcome.Error);
        Assert.Equal(body.Body, outcome.Bytes);
        Assert.Equal(1, outcome.Calls);
        Assert.Contains(0.25f, outcome.Progress);
        Assert.Contains(0.5f, outcome.Progress);
        Assert.Contains(0.75f, outcome.Progress);
        Assert.All(outcome.Progress, p => Assert.InRange(p, 0f, 1f));
        AssertNonDecreasing(outcome.Progress);

        var stored = Assert.Single(StoredFiles());
        // The name is two signed integers written together, such as 123-456, and shows nothing of
        // the address.
        Assert.Matches("^-?[0-9]+-?[0-9]+$", Path.GetFileName(stored));
        Assert.Equal(body.Body, File.ReadAllBytes(stored));

        var indexText = File.ReadAllText(IndexPath);
        Assert.DoesNotContain("first.mid", indexText, StringComparison.Ordinal);
        // The index is Base64 text whose decoded length must be a whole number of 16-byte blocks.
        Assert.Equal(0, Convert.FromBase64String(indexText).Length % 16);
        var item = Assert.Single(ReadIndex()!.assets).Value;
        Assert.Equal((url, 2, stored), (item.url, item.version, item.localPath));
        // Compares the day alone, since the time of day depends on how many frames have run.
        Assert.Equal(host.Clock.UtcNow.Date, item.dateCreated.Date);
    }

    [Fact]
    public void SlowTrickleThatKeepsMovingIsNeverCutOff()
    {
        // Twenty chunks five seconds apart: 100 s in all, far past the 15 s limit, but never 15 s without a byte.
        var body = new GatedBody(LoopbackServer.Body(2000), chunks: 20);
        using var server = new LoopbackServer(body.Serve);

        var outcome = Start(server.Url("slow.mid"), version: 1);
        for (var chunk = 1; chunk <= 20; chunk++)
        {
            body.Release();
            Assert.True(Pump(() => http.Requests[0].BytesReceived >= chunk * 100 || outcome.Calls > 0));
            // Advances the clock five seconds per chunk. A limit on total time would stop this
            // download after the third chunk, while a limit on time without progress starts again
            // at each one.
            host.RunFor(5, 0.5f);
        }

        Assert.True(Pump(() => outcome.Calls > 0));
        Assert.Null(outcome.Error);
        Assert.Equal(body.Body, outcome.Bytes);
    }

    [Fact]
    public void StallTimesOutFifteenSecondsAfterTheLastProgressAndCachesNothing()
    {
        var body = new GatedBody(LoopbackServer.Body(1000), chunks: 10);
        using var server = new LoopbackServer(body.Serve);

        var outcome = Start(server.Url("stall.mid"), version: 1);
        // Clock time just after the frame that could see the latest chunk; the time-out is
        // measured from here.
        var lastRise = 0.0;
        for (var chunk = 1; chunk <= 4; chunk++)
        {
            // No wait before the first chunk, so the four chunks are separated by three pauses of
            // ten seconds, each inside the 15 s limit.
            if (chunk > 1)
            {
                host.RunFor(10, 0.5f);
            }

            body.Release();
            Assert.True(Pump(() => http.Requests[0].BytesReceived >= chunk * 100));
            host.Step(0.1f);
            lastRise = host.Clock.RealtimeSinceStartup;
        }

        // Thirty seconds of moving download behind it; now it sits at 0.4 while the server holds the connection open.
        Assert.True(host.RunUntil(() => outcome.Calls > 0, maxSeconds: 30, frameSeconds: 0.1f));
        // Fifteen seconds with a small margin for 0.1 s frames. Timing from the start of the
        // download would have ended it long before.
        Assert.InRange(host.Clock.RealtimeSinceStartup - lastRise, 14.85, 15.25);
        Assert.Equal(AssetDownloader.TIMED_OUT, outcome.Error);
        // Four of ten 100-byte chunks arrived, so the last progress is 400 / 1000 = 0.4.
        Assert.Equal(0.4f, outcome.Progress[^1], 3);

        // Lets the remaining 600 bytes through after the failure. Late data must not cause a
        // second callback, deliver bytes or fill the cache.
        body.Release(6);
        Pump(() => http.Requests[0].IsDone, realSeconds: 2);
        host.RunFor(1, 0.1f);
        Assert.Equal(1, outcome.Calls);
        Assert.Null(outcome.Bytes);
        Assert.Empty(StoredFiles());
        Assert.False(File.Exists(IndexPath));
    }

    /// <summary>
    /// Each row holds the request path and the start of the expected error. FOLDER is replaced
    /// inside the test, because a static table cannot know the host's folder.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "404", "HTTP/1.1 404 Not Found" },
        { "500", "HTTP/1.1 500 Internal Server Error" },
        { "cut", "Connection lost" },
        { "large", "Response too large: more than 1000 bytes" },
        { "large-chunked", "Response too large: more than 1000 bytes" },
        { "missing-file", "FOLDER/nowhere/gone.mid does not exist" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresCallFailOnceWithTheirTextAndNeverEnterTheCache(string path, string expected)
    {
        // A limit of 1000 bytes puts the 1001-byte body one byte over.
        AssetDownloader.Settings.MaxResponseBytes = 1000;
        using var server = new LoopbackServer(async (context, stop) =>
        {
            switch (context.Request.Url!.AbsolutePath)
            {
                case "/404":
                    context.Response.StatusCode = 404;
                    break;
                case "/500":
                    await LoopbackServer.Send(context, Encoding.UTF8.GetBytes("oops"), 500);
                    break;
                case "/cut":
                    // Announces 1000 bytes but sends 400 and aborts. The flush pushes those bytes
                    // out first, so the connection breaks in the middle of a body.
                    context.Response.ContentLength64 = 1000;
                    await context.Response.OutputStream.WriteAsync(LoopbackServer.Body(400), stop);
                    await context.Response.OutputStream.FlushAsync(stop);
                    context.Response.Abort();
                    break;
                case "/large":
                    await LoopbackServer.Send(context, LoopbackServer.Body(1001));
                    break;
                case "/large-chunked":
                    // Without an announced length the excess shows up while reading: chunks of 300
                    // pass 1000 at the fourth, with 1200 bytes.
                    await LoopbackServer.SendChunked(context, LoopbackServer.Body(5000), chunk: 300);
                    break;
            }
        });
        if (path == "missing-file")
        {
            // A relative name combined with a file address takes this case to the disk instead of
            // the server.
            AssetDownloader.Settings.ContentAddress = "file://" + Path.Combine(Folder, "nowhere");
        }

        var url = path == "missing-file" ? "gone.mid" : server.Url(path);
        expected = expected.Replace("FOLDER", Folder, StringComparison.Ordinal);

        var outcome = Start(url, version: 1);
        Assert.True(Pump(() => outcome.Calls > 0));
        // Runs on for half a second so that a second callback would show up in the count.
        host.RunFor(0.5, 0.1f);

        Assert.Equal(1, outcome.Calls);
        Assert.Null(outcome.Bytes);
        // Compares the beginning, so an error may carry further detail after the expected text.
        Assert.StartsWith(expected, outcome.Error, StringComparison.Ordinal);
        Assert.True(host.Log.Contains(LogLevel.Info, "Download error: " + outcome.Error));
        Assert.Empty(StoredFiles());
        Assert.False(File.Exists(IndexPath));
    }

    [Fact]
    public void SameVersionReadsTheLocalCopyInALaterRunWithoutWritingTheIndex()
    {
        using var server = new LoopbackServer((context, _) => LoopbackServer.Send(context, LoopbackServer.Body(3000)));
        var url = server.Url("again.mid");
        var first = Download(url, version: 5);
        Assert.Single(StoredFiles());

        // The game starts again on the same folder: the index is read back from disk.
        host = NewHost(Folder);
        var second = Start(url, version: 5);
        // Deleted after Start but before the frames that deliver the bytes. A cache hit that saved
        // the index again would bring the file back, which the last assertion would catch.
        File.Delete(IndexPath);
        Assert.True(Pump(() => second.Calls > 0));

        Assert.Equal(first.Bytes, second.Bytes);
        Assert.Equal(1, server.RequestCount);
        // The list spans both hosts, so its single entry is the download of the first run.
        Assert.Equal(url, Assert.Single(http.Requests).Address);
        Assert.False(File.Exists(IndexPath));
    }

    [Fact]
    public void VersionChangeDeletesTheOldCopyAndIndexesTheNewOne()
    {
        var served = 0;
        // The seed rises with each request, so the two versions have different bytes. Interlocked
        // keeps the count right if handlers run on different threads.
        using var server = new LoopbackServer((context, _) => LoopbackServer.Send(context, LoopbackServer.Body(2000, seed: Interlocked.Increment(ref served))));
        var url = server.Url("song.mid");
        var old = Download(url, version: 2);
        var stored = Assert.Single(StoredFiles());

        var fresh = Start(url, version: 3);
        // Checked before any pumping: the old copy is removed inside the starting call, not when
        // the new one arrives.
        Assert.False(File.Exists(stored));
        Assert.True(Pump(() => fresh.Calls > 0));

        Assert.Equal(2, server.RequestCount);
        Assert.NotEqual(old.Bytes, fresh.Bytes);
        Assert.Equal(fresh.Bytes, File.ReadAllBytes(Assert.Single(StoredFiles())));
        Assert.Equal(3, ReadIndex()!.assets[url].version);
    }

    [Fact]
    public void MissingCachedFileIsDownloadedAgain()
    {
        using var server = new LoopbackServer((context, _) => LoopbackServer.Send(context, LoopbackServer.Body(2000)));
        var url = server.Url("lost.mid");
        var first = Download(url, version: 1);
        // The index still lists the file with the right version, so the version alone must not
        // count as a cache hit.
        File.Delete(Assert.Single(StoredFiles()));

        var again = Download(url, version: 1);

        Assert.Equal(2, server.RequestCount);
        Assert.Equal(url, http.Requests[^1].Address);
        Assert.Equal(first.Bytes, again.Bytes);
        Assert.Equal(again.Bytes, File.ReadAllBytes(ReadIndex()!.assets[url].localPath!));
    }

    [Fact]
    public void AnIndexSaveCutOffBeforeItLandsLeavesTheOldIndexWhole()
    {
        // The path length is the seed: 9 for /kept.mid and 15 for /lost-index.mid, so each address
        // has its own recognisable body.
        using var server = new LoopbackServer((context, _) => LoopbackServer.Send(context, LoopbackServer.Body(800, seed: context.Request.Url!.AbsolutePath.Length)));
        var kept = server.Url("kept.mid");
        var lost = server.Url("lost-index.mid");
        Download(kept, version: 1);
        var before = File.ReadAllBytes(IndexPath);

        AtomicFile.BeforeReplace = path =>
        {
            // Throws for the index path alone, so the failure hits the index save and not the
            // replacement of some other file.
            if (path.EndsWith(AssetDownloader.DB_FILE, StringComparison.Ordinal))
            {
                throw new IOException("power cut");
            }
        };
        var second = Download(lost, version: 1);
        // Removed before the simulated restart, whose downloads must be able to save the index
        // again.
        AtomicFile.BeforeReplace = null;

        // The caller still got its file; only the cache lost track of it.
        Assert.Equal(LoopbackServer.Body(800, seed: "/lost-index.mid".Length), second.Bytes);
        Assert.True(host.Log.Contains(LogLevel.Warning, "Download not stored: power cut"));
        Assert.Equal(before, File.ReadAllBytes(IndexPath));
        // The interrupted save must also clean up its temporary file.
        Assert.DoesNotContain(Directory.EnumerateFiles(Folder), f => f.Contains(".tmp-", StringComparison.Ordinal));

        // The next start reads the old index: the first file still comes from disk, the second from the network.
        host = NewHost(Folder);
        Download(kept, version: 1);
        Download(lost, version: 1);
        // Two requests before the restart and one after it, for the file the old index did not
        // know.
        Assert.Equal(3, server.RequestCount);
        Assert.Equal([kept, lost, lost], http.Requests.Select(r => r.Address));
        Assert.Equal([kept, lost], ReadIndex()!.assets.Keys.Order());
    }

    [Fact]
    public void TwoAddressesEndingInTheSameNameNeverHandOutEachOthersBytes()
    {
        using var server = new LoopbackServer((context, _) => LoopbackServer.Send(context, LoopbackServer.Body(600, seed: context.Request.Url!.AbsolutePath.Length)));
        var first = server.Url("a/song.mid");
        var second = server.Url("bb/song.mid");
        // With real names kept, both addresses store as song.mid, so the second download takes
        // over the first one's file. The two path lengths, 11 and 12, give different bytes.
        Download(first, version: 1, hide: false);
        Download(second, version: 1, hide: false);

        var again = Download(first, version: 1, hide: false);

        Assert.Equal(LoopbackServer.Body(600, seed: "/a/song.mid".Length), again.Bytes);
        Assert.Equal(first, http.Requests[^1].Address);
        Assert.Equal(3, server.RequestCount);
        // One stored file can belong to one address, so the index keeps the latest owner and drops
        // the other.
        Assert.Equal([first], ReadIndex()!.assets.Keys);
    }

    /// <summary>
    /// Covers text that is not an envelope and a well-formed envelope written with another
    /// password. Both give the same warning and an empty index.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("other-password")]
    public void DamagedIndexStartsEmptyAndIsRewritten(string damage)
    {
        if (damage == "garbage")
        {
            File.WriteAllText(IndexPath, "this is not an envelope");
        }
        else
        {
            var stale = new DownloadedAssetDatabase();
            stale.assets["http://x/a.mid"] = new DownloadedAssetItem { url = "http://x/a.mid", localPath = Path.Combine(Folder, "a"), version = 1 };
            FileUtilities.SerializeObjectToFile(stale, AssetDownloader.DB_FILE, "not-the-password");
        }

        using var server = new LoopbackServer((context, _) => LoopbackServer.Send(context, LoopbackServer.Body(500)));
        var outcome = Download(server.Url("fresh.mid"), version: 1);

        Assert.NotNull(outcome.Bytes);
        Assert.True(host.Log.Contains(LogLevel.Warning, "Can't decrypt file " + AssetDownloader.DB_FILE));
        // A single key proves that the planted entry did not survive the rewrite.
        Assert.Equal(server.Url("fresh.mid"), Assert.Single(ReadIndex()!.assets).Key);
    }

    /// <summary>
    /// Version 1 matches the planted entry, which tempts the downloader to read the outside file;
    /// version 2 differs, which tempts it to delete that file as an old copy.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void IndexEntriesOutsideTheWritableFolderAreNeitherReadNorDeleted(int version)
    {
        var outside = WritableFolder.CreateTemporary();
        var victim = Path.Combine(outside, "precious.txt");
        File.WriteAllText(victim, "keep me");
        using var server = new LoopbackServer((context, _) => LoopbackServer.Send(context, LoopbackServer.Body(500)));
        var url = server.Url("a.mid");
        var planted = new DownloadedAssetDatabase();
        planted.assets[url] = new DownloadedAssetItem { url = url, localPath = victim, version = 1 };
        // Written with the accepted password, so the entry must be refused for its path and not
        // because decryption fails.
        FileUtilities.SerializeObjectToFile(planted, AssetDownloader.DB_FILE, Password);

        try
        {
            var outcome = Download(url, version);

            Assert.Equal(url, http.Requests[^1].Address);
            Assert.Equal(LoopbackServer.Body(500), outcome.Bytes);
            Assert.Equal("keep me", File.ReadAllText(victim));
            // The entry is replaced by one that points into the writable folder.
            Assert.StartsWith(Folder, ReadIndex()!.assets[url].localPath, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void SeveralDownloadsRunAtOnceAndAllLandInTheIndex()
    {
        var bodies = new Dictionary<string, GatedBody>
        {
            ["/a.mid"] = new(LoopbackServer.Body(3000, 1), 3),
            ["/b.mid"] = new(LoopbackServer.Body(3000, 2), 3),
            ["/c.mid"] = new(LoopbackServer.Body(3000, 3), 3, announceLength: false),
        };
        using var server = new LoopbackServer((context, stop) => bodies[context.Request.Url!.AbsolutePath].Serve(context, stop));

        var outcomes = new Dictionary<string, Outcome>();
        foreach (var path in bodies.Keys)
        {
            outcomes[path] = Start(server.Url(path), version: 1);
        }

        // No chunk is released until the server has seen three requests. Downloads run one after
        // another would get stuck here, because the first could not finish.
        Assert.True(Pump(() => server.RequestCount == 3));
        foreach (var b in bodies.Values)
        {
            b.Release(3);
        }

        Assert.True(Pump(() => outcomes.Values.All(o => o.Calls > 0)));
        foreach (var (path, outcome) in outcomes)
        {
            Assert.Equal(bodies[path].Body, outcome.Bytes);
        }

        Assert.Equal(3, StoredFiles().Count);
        Assert.Equal(3, ReadIndex()!.assets.Count);
    }

    [Fact]
    public void PlainDownloadLeavesTheCacheAlone()
    {
        using var server = new LoopbackServer((context, _) => LoopbackServer.Send(context, LoopbackServer.Body(700)));
        byte[]? bytes = null;
        // Progress and error handlers are both null; a successful download must manage without
        // them.
        AssetDownloader.Instance.DownloadAsset(server.Url("plain.mid"), null, null, request => bytes = request.Bytes, 15);

        Assert.True(Pump(() => bytes is not null));
        Assert.Equal(LoopbackServer.Body(700), bytes);
        Assert.Empty(StoredFiles());
        Assert.False(File.Exists(IndexPath));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RelativeSongAddressesPointIntoTheContentAddress(bool server)
    {
        // The server echoes the path it was asked for, so the body itself shows how the relative
        // name was joined and escaped.
        using var songs = new LoopbackServer((context, _) => LoopbackServer.Send(context, Encoding.UTF8.GetBytes(context.Request.Url!.AbsolutePath)));
        var folder = WritableFolder.CreateTemporary();
        try
        {
            File.WriteAllText(Path.Combine(folder, "my song.mid"), "from disk");
            AssetDownloader.Settings.ContentAddress = server ? songs.Url("songs") : "file://" + folder;

            var outcome = Download("my song.mid", version: 1);

            Assert.Equal(server ? "/songs/my%20song.mid" : "from disk", Encoding.UTF8.GetString(outcome.Bytes!));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The slash stays in the result, an address without one is returned whole, and null gives an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("http://h/a/b.mid", "/b.mid")]
    [InlineData("http://h/a/", "/")]
    [InlineData("b.mid", "b.mid")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void FileNameIsTheAddressFromItsLastSlash(string? url, string expected) => Assert.Equal(expected, AssetDownloader.ExtractFileNameFromURL(url));

    /// <summary>
    /// Shows the cleaning of names: the percent sign is dropped, accents are removed, and
    /// backslashes and colons become underscores. A last part that is empty, "." or ".." cannot
    /// name a file, so a number is used.
    /// </summary>
    [Theory]
    [InlineData("http://h/my%20song.mid", "my20song.mid")]
    [InlineData("http://h/bài hát.mid", "bai hat.mid")]
    [InlineData("http://h/x\\..\\..\\evil.mid", "x_.._.._evil.mid")]
    [InlineData("http://h/C:\\Windows\\win.ini", "C__Windows_win.ini")]
    [InlineData("http://h/a/..", null)]
    [InlineData("http://h/a/.", null)]
    [InlineData("http://h/", null)]
    public void NamesFromAddressesStayOnePlainFileInsideTheWritableFolder(string source, string? expected)
    {
        var name = AssetDownloader.StoredFileName(source, hideRealFileName: false);

        if (expected is null)
        {
            Assert.Matches("^-?[0-9]+$", name);
        }
        else
        {
            Assert.Equal(expected, name);
        }

        // Resolves the full path first, so a name that climbed out or opened a subfolder would
        // have a different parent.
        Assert.Equal(Path.GetFullPath(Folder), Path.GetDirectoryName(Path.GetFullPath(Path.Combine(Folder, name))));
        Assert.Matches("^-?[0-9]+-?[0-9]+$", AssetDownloader.StoredFileName(source, hideRealFileName: true));
    }

    /// <summary>
    /// Equal neighbours are allowed, and a list with fewer than two values passes.
    /// </summary>
    private static void AssertNonDecreasing(List<float> values)
    {
        for (var i = 1; i < values.Count; i++)
        {
            Assert.True(values[i] >= values[i - 1], "progress fell from " + values[i - 1] + " to " + values[i]);
        }
    }

    /// <summary>
    /// Registers the host for disposal but does not make it current; the caller assigns it. Passing
    /// an existing folder is what imitates a restart.
    /// </summary>
    private HeadlessHost NewHost(string? folder = null)
    {
        var created = new HeadlessHost(writableFolder: folder, http: http);
        hosts.Add(created);
        return created;
    }

    /// <summary>
    /// Returns straight after the call, and the callbacks fill the Outcome while frames are pumped.
    /// Both endings raise the same counter, so one success plus one failure would show as two.
    /// </summary>
    private Outcome Start(string url, int version, bool hide = true, float timeout = 15)
    {
        var outcome = new Outcome();
        AssetDownloader.Instance.DownloadAndCacheAsset(
            url,
            version,
            outcome.Progress.Add,
            error =>
            {
                outcome.Error = error;
                outcome.Calls++;
            },
            request =>
            {
                outcome.Bytes = request.Bytes;
                outcome.Calls++;
            },
            hide,
            timeout);
        return outcome;
    }

    /// <summary>
    /// Runs a download to its end and requires success, for tests in which the transfer itself is
    /// just preparation.
    /// </summary>
    private Outcome Download(string url, int version, bool hide = true)
    {
        var outcome = Start(url, version, hide);
        Assert.True(Pump(() => outcome.Calls > 0));
        Assert.Null(outcome.Error);
        return outcome;
    }

    /// <summary>
    /// The limit is in real seconds because the bytes come over a real socket. A false result means
    /// that the condition was not met in time.
    /// </summary>
    private bool Pump(Func<bool> until, double realSeconds = 10) => http.Pump(host, until, realSeconds);

    /// <summary>
    /// Whatever lies directly in the folder besides the index counts as stored, so a leftover
    /// temporary file would be noticed too.
    /// </summary>
    private List<string> StoredFiles()
    {
        var files = new List<string>();
        foreach (var f in Directory.EnumerateFiles(Folder))
        {
            if (Path.GetFileName(f) != AssetDownloader.DB_FILE)
            {
                files.Add(f);
            }
        }

        return files;
    }

    /// <summary>
    /// Reads from disk with the test's password, so it shows what was saved and not what the
    /// downloader holds in memory.
    /// </summary>
    private static DownloadedAssetDatabase? ReadIndex() => FileUtilities.DeserializeObjectFromFile<DownloadedAssetDatabase>(AssetDownloader.DB_FILE, Password);

    private sealed class Outcome
    {
        public List<float> Progress { get; } = [];

        public string? Error { get; set; }

        public byte[]? Bytes { get; set; }

        /// <summary>
        /// Number of callbacks that ended the download, success or failure; it must be exactly one.
        /// </summary>
        public int Calls { get; set; }
    }
}
