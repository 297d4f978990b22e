/*
 * Feeds addresses to AssetDownloader and checks which are refused, which are read from disk and
 * which reach the network. Start queues one download and returns an Outcome that the callbacks
 * fill in later, while http.Pump steps the host's frames. The recording network and the loopback
 * server then show whether a request was made, and the host's log and writable folder show what
 * was reported or stored. AssetDownloader.Settings is static, so the constructor and Dispose both
 * replace it.
 */
using System.Text;
using Ovra.Utils;
using Tessaro.Tests.Platform;
using Xunit;

namespace Tessaro.Tests.SongData;

/// <summary>Catalogue song addresses come from outside: they are resolved first, then held to the song folder or the web.</summary>
public sealed class SongAddressTests : IDisposable
{
    private const string Secret = "not a song, and not yours";

    /// <summary>
    /// Given to the host as its network, so an empty request list proves that the downloader never
    /// asked for anything.
    /// </summary>
    private readonly RecordingHttp http = new();
    private readonly HeadlessHost host;

    // A song folder with a file beside it that no catalogue address may reach.
    private readonly string root = WritableFolder.CreateTemporary();
    /// <summary>
    /// The folder used as content address is root/songs, while the secret lies directly in root, so
    /// a single step up is enough to reach it.
    /// </summary>
    private readonly string songs;
    private readonly string secret;

    public SongAddressTests()
    {
        // Fresh settings come before the host, so nothing an earlier test put into the static
        // settings carries over.
        AssetDownloader.Settings = new DownloaderSettings();
        host = new HeadlessHost(http: http);
        songs = Directory.CreateDirectory(Path.Combine(root, "songs")).FullName;
        secret = Path.Combine(root, "secret.mid");
        File.WriteAllText(secret, Secret);
        File.WriteAllText(Path.Combine(songs, "my song.mid"), "from the song folder");
    }

    public void Dispose()
    {
        // The host goes first, while the folders it may still use exist; the settings are renewed
        // last because tests here change ContentAddress.
        host.Dispose();
        Directory.Delete(root, recursive: true);
        AssetDownloader.Settings = new DownloaderSettings();
    }

    /// <summary>
    /// A null expectation means refusal. Relative names end up below the song folder with leading
    /// slashes, dot segments and doubled slashes tidied and escapes decoded, while web addresses
    /// keep their text, query included.
    /// </summary>
    [Theory]
    [InlineData("x.mid", "CONTENT/x.mid")]
    [InlineData("/x.mid", "CONTENT/x.mid")]
    [InlineData("./midi/x.mid", "CONTENT/midi/x.mid")]
    [InlineData("midi//x.mid", "CONTENT/midi/x.mid")]
    [InlineData("my%20song.mid", "CONTENT/my song.mid")]
    [InlineData("http://h/x.mid", "http://h/x.mid")]
    [InlineData("https://h/a/x.mid?v=2", "https://h/a/x.mid?v=2")]
    [InlineData("file:///data/x.mid", null)]
    [InlineData("../x.mid", null)]
    [InlineData("a/../../x.mid", null)]
    [InlineData("a\\..\\..\\x.mid", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void AddressesAreResolvedAgainstTheBuiltInSongsByDefault(string? url, string? expected)
    {
        // With fresh settings the base is content/songs beside the test binaries; CONTENT in the
        // expected text is replaced by it.
        var content = "file://" + Path.Combine(AppContext.BaseDirectory, "content", "songs");
        var resolved = AssetDownloader.ResolveAddress(url, out var refusal);

        Assert.Equal(expected?.Replace("CONTENT", content, StringComparison.Ordinal), resolved?.Address);
        // The refusal text is filled exactly when no address comes back, so callers can rely on
        // either one.
        Assert.Equal(expected is null, refusal.Length > 0);
    }

    /// <summary>
    /// Pairs each form with both kinds of content address: false for the song folder on disk, true
    /// for a web server.
    /// </summary>
    public static TheoryData<string, bool> Climbs()
    {
        // Decoding once is not enough for some of these: %25252e becomes %252e, then %2e, and only
        // then a dot. Others mix in backslashes, letter case or foreign schemes, and
        // a/%2e%2e/%2e%2e enters one folder but leaves two. SECRET is replaced by the full path of
        // the secret file.
        string[] forms =
        [
            "../secret.mid",
            "%2e%2e/secret.mid",
            "%2E%2E/secret.mid",
            ".%2e/secret.mid",
            "..%2fsecret.mid",
            "..%2Fsecret.mid",
            "..%5csecret.mid",
            "%252e%252e/secret.mid",
            "%25252e%25252e%25252fsecret.mid",
            "..\\secret.mid",
            "%2e%2e\\secret.mid",
            "a/%2e%2e/%2e%2e/secret.mid",
            string.Concat(Enumerable.Repeat("%2e%2e/", 40)) + "etc/passwd",
            "file://SECRET",
            "FILE://SECRET",
            "file:SECRET",
            "file://localhostSECRET",
            "ftp://127.0.0.1/secret.mid",
            "c:/secret.mid",
            "javascript:alert(1)",
        ];
        var data = new TheoryData<string, bool>();
        foreach (var form in forms)
        {
            data.Add(form, false);
            data.Add(form, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Climbs))]
    public void AnAddressLeavingTheSongFolderOrTheWebIsRefusedOnceAndNothingIsCopied(string form, bool serverContent)
    {
        // The server answers any request with the secret, so a form that got through would show up
        // as bytes and as a counted request.
        using var server = new LoopbackServer((context, _) => LoopbackServer.Send(context, Encoding.UTF8.GetBytes(Secret)));
        AssetDownloader.Settings.ContentAddress = serverContent ? server.Url("songs") : "file://" + songs;
        var url = form.Replace("SECRET", secret, StringComparison.Ordinal);

        var outcome = Start(url);
        Assert.True(http.Pump(host, () => outcome.Calls > 0));
        // Runs on for half a second after the first callback, so that a second callback or a late
        // request would still be counted below.
        host.RunFor(0.5, 0.1f);

        Assert.Equal(1, outcome.Calls);
        Assert.Null(outcome.Bytes);
        Assert.StartsWith("Song address refused: " + url, outcome.Error, StringComparison.Ordinal);
        // The refusal is logged once, at warning level or above, with the same text the caller
        // receives.
        var warning = Assert.Single(host.Log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal(outcome.Error, warning.Text);
        Assert.Empty(http.Requests);
        Assert.Equal(0, server.RequestCount);
        // Nothing may be left in the cache folder, not even an empty or partial file.
        Assert.Empty(Directory.EnumerateFiles(host.WritableFolderPath));
        Assert.Equal(Secret, File.ReadAllText(secret));
    }

    /// <summary>
    /// The file on disk has a plain space in its name, so the raw and the escaped spelling must
    /// lead to the same file.
    /// </summary>
    [Theory]
    [InlineData("my song.mid")]
    [InlineData("my%20song.mid")]
    [InlineData("./my%20song.mid")]
    public void ANameInsideTheSongFolderIsReadFromDiskWithoutTheNetwork(string url)
    {
        AssetDownloader.Settings.ContentAddress = "file://" + songs;

        var outcome = Start(url);
        Assert.True(http.Pump(host, () => outcome.Calls > 0));

        Assert.Null(outcome.Error);
        Assert.Equal("from the song folder", Encoding.UTF8.GetString(outcome.Bytes!));
        Assert.Empty(http.Requests);
    }

    /// <summary>
    /// xUnit runs a test whose Skip is null and otherwise reports the text as the reason for
    /// skipping.
    /// </summary>
    public sealed class LinuxFactAttribute : FactAttribute
    {
        public LinuxFactAttribute() => Skip = Fifo.SkipReason;
    }

    [LinuxFact]
    public void ASongFileThatIsNoRegularFileIsRefusedInOneLine()
    {
        // Both names lie inside the song folder and pass the address check, so it is the kind of
        // file that must stop them. Opening a FIFO for reading normally waits for a writer, and
        // /dev/zero never ends, so a plain read would hang or grow without limit.
        AssetDownloader.Settings.ContentAddress = "file://" + songs;
        Fifo.Make(songs, "pipe.mid");
        File.CreateSymbolicLink(Path.Combine(songs, "zero.mid"), "/dev/zero");

        foreach (var (name, says) in new[] { ("pipe.mid", "is a FIFO"), ("zero.mid", "is a device") })
        {
            var outcome = Start(name, timeout: 2);
            Assert.True(http.Pump(host, () => outcome.Calls > 0));

            Assert.Null(outcome.Bytes);
            Assert.EndsWith(says + ", not a regular file", outcome.Error, StringComparison.Ordinal);
        }

        Assert.Empty(Directory.EnumerateFiles(host.WritableFolderPath));
    }

    [LinuxFact]
    public void ACachedCopyThatIsNoLongerARegularFileIsDownloadedAgain()
    {
        using var server = new LoopbackServer((context, _) => LoopbackServer.Send(context, LoopbackServer.Body(500)));
        var url = server.Url("a.mid");
        // Plants an index entry for this address whose local copy is a FIFO. Its version is the
        // same 1 that Start passes, and the index is written under the default password so that
        // the downloader can read it.
        var planted = new DownloadedAssetDatabase();
        planted.assets[url] = new DownloadedAssetItem { url = url, localPath = Fifo.Make(host.WritableFolderPath, "copy"), version = 1 };
        FileUtilities.SerializeObjectToFile(planted, AssetDownloader.DB_FILE, DownloaderSettings.DefaultIndexPassword);

        var outcome = Start(url, timeout: 2);
        Assert.True(http.Pump(host, () => outcome.Calls > 0));

        Assert.Null(outcome.Error);
        // Body gives the same bytes for the same length, so a fresh call serves as the
        // expectation. The one counted request shows that they came from the server and not from
        // the planted copy.
        Assert.Equal(LoopbackServer.Body(500), outcome.Bytes);
        Assert.Equal(1, server.RequestCount);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("is a FIFO", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns before the download is finished; the caller must pump the host until Calls rises.
    /// Both callbacks raise the same counter, so a download that reported both an error and a
    /// success would show as 2.
    /// </summary>
    private Outcome Start(string url, float timeout = 15)
    {
        var outcome = new Outcome();
        AssetDownloader.Instance.DownloadAndCacheAsset(
            url,
            1,
            null,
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
            hideRealFileName: true,
            timeout);
        return outcome;
    }

    private sealed class Outcome
    {
        public string? Error { get; set; }

        public byte[]? Bytes { get; set; }

        public int Calls { get; set; }
    }
}
