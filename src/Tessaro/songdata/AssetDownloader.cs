using System.Collections;
using System.Globalization;

namespace Ovra.Utils;

/// <summary>
/// Fetches files for the game with progress and an inactivity time-out. The caching form keeps each file in the
/// writable folder under its address and version, so a later request reads the local copy and a new version
/// replaces the old one.
/// </summary>
public sealed class AssetDownloader : MonoSingleton<AssetDownloader>
{
    public const string DB_FILE = "2279631683162071694245";

    public const string TIMED_OUT = "Request timed out";

    // One wait object serves every download: the scheduler reads its length when it is yielded.
    private static readonly WaitForSecondsRealtime waitWhenCheckProgress = new(0.1f);

    private static readonly char[] InvalidNameChars = Path.GetInvalidFileNameChars();

    private static DownloadedAssetDatabase db = new();
    private static bool isInitialized;

    // The index belongs to the writable folder it was read from; a new game runtime (a test) reads its own.
    private static PlatformServices? loadedFor;

    public static DownloaderSettings Settings { get; set; } = new();

    /// <summary>The index in memory.</summary>
    public static DownloadedAssetDatabase Database
    {
        get
        {
            Initialize();
            return db;
        }
    }

    /// <summary>Loads the index once per game runtime; a missing or unreadable index starts empty.</summary>
    public static void Initialize()
    {
        var services = Platform.Current;
        if (isInitialized && ReferenceEquals(loadedFor, services))
        {
            return;
        }

        db = FileUtilities.DeserializeObjectFromFile<DownloadedAssetDatabase>(DB_FILE, Settings.IndexPassword, false) ?? new DownloadedAssetDatabase();
        db.assets ??= [];
        loadedFor = services;
        isInitialized = true;
    }

    /// <summary>The part of the address from its last "/" on, the "/" included; empty for no address.</summary>
    public static string ExtractFileNameFromURL(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return string.Empty;
        }

        var slash = url.LastIndexOf('/');
        return slash < 0 ? url : url[slash..];
    }

    /// <summary>
    /// Where a song address leads: a relative one into the configured content address, a full one only on the web.
    /// Null, with the reason, for an address that would lead anywhere else.
    /// </summary>
    public static SongLocation? ResolveAddress(string? url, out string refusal) => SongAddress.Resolve(url, Settings.ContentAddress, out refusal);

    /// <summary>Downloads <paramref name="url"/>, or reads the cached copy of that version; results come through the callbacks, frames later.</summary>
    public void DownloadAndCacheAsset(string? url, int version, Action<float>? progress, Action<string>? fail, Action<IHttpRequest>? finished, bool hideRealFileName, float timeout)
    {
        var location = ResolveAddress(url, out var refusal);
        StartCoroutine(location is null ? C_Refuse(url, refusal, fail) : C_DownloadAndCache(location, version, progress, fail, finished, hideRealFileName, timeout));
    }

    /// <summary>
    /// Drops the cached copy of a song address, file and index entry, so the next request asks the server again:
    /// for a copy that turned out to be no song, which would otherwise fail every later load from the cache.
    /// </summary>
    public static void Forget(string? url)
    {
        Initialize();
        if (ResolveAddress(url, out _) is not { } location || !db.assets.Remove(location.Address, out var item))
        {
            return;
        }

        try
        {
            if (IsInsideWritableFolder(item.localPath))
            {
                FileUtilities.DeleteFile(item.localPath, true);
            }

            FileUtilities.SerializeObjectToFile(db, DB_FILE, Settings.IndexPassword, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Log.Warning("Cached copy not dropped: " + e.Message);
        }
    }

    /// <summary>Downloads without the cache.</summary>
    public void DownloadAsset(string? url, Action<float>? progress, Action<string>? fail, Action<IHttpRequest>? finished, float timeout)
    {
        var location = ResolveAddress(url, out var refusal);
        StartCoroutine(location is null ? C_Refuse(url, refusal, fail) : C_Download(location, progress, fail, finished, timeout));
    }

    /// <summary>
    /// The relative name a download is stored under. The name comes from outside, so whatever it holds it ends up
    /// as one plain file name: no separators, no "." or "..", diacritics and "%" stripped.
    /// </summary>
    internal static string StoredFileName(string source, bool hideRealFileName)
    {
        var name = ExtractFileNameFromURL(source);
        if (hideRealFileName)
        {
            name = Hash(source).ToString(CultureInfo.InvariantCulture) + Hash(name).ToString(CultureInfo.InvariantCulture);
        }

        name = StringExtensions.Sanitize(name).Replace("%", string.Empty, StringComparison.Ordinal);
        var chars = name.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (IsUnsafe(chars[i]))
            {
                chars[i] = '_';
            }
        }

        name = new string(chars).Trim('_', ' ');
        return name.Trim('.').Length == 0 ? Hash(source).ToString(CultureInfo.InvariantCulture) : name;
    }

    /// <summary>Whether a path lies inside the writable folder; the index is a file on disk, so its paths are checked before use.</summary>
    internal static bool IsInsideWritableFolder(string? path) => SongAddress.IsInside(path, Platform.Current.WritableFolder);

    /// <summary>FNV-1a over the text's UTF-16 units: stable across runs, unlike string.GetHashCode.</summary>
    internal static int Hash(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return unchecked((int)hash);
    }

    private static bool IsUnsafe(char c) => c < ' ' || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' || Array.IndexOf(InvalidNameChars, c) >= 0;

    private static void Store(string url, int version, bool hideRealFileName, IHttpRequest request)
    {
        var name = StoredFileName(url, hideRealFileName);
        if (!IsInsideWritableFolder(FileUtilities.GetWritablePath(name)))
        {
            Platform.Log.Warning("Download not stored, its name leaves the writable folder: " + name);
            return;
        }

        try
        {
            var path = FileUtilities.SaveFile(request.Bytes!, name, false);
            if (path is null)
            {
                return;
            }

            // Two addresses ending in the same file name share the stored copy; the older entry would now hand out
            // the newer address's bytes as its own, so it goes.
            foreach (var (otherUrl, other) in db.assets)
            {
                if (otherUrl != url && string.Equals(other.localPath, path, StringComparison.Ordinal))
                {
                    db.assets.Remove(otherUrl);
                }
            }

            db.assets[url] = new DownloadedAssetItem { url = url, version = version, localPath = path, dateCreated = Platform.Current.Clock.UtcNow };
            FileUtilities.SerializeObjectToFile(db, DB_FILE, Settings.IndexPassword, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The caller still gets the bytes it asked for; only the cache misses this file.
            Platform.Log.Warning("Download not stored: " + e.Message);
        }
    }

    /// <summary>The cached copy of the same version when it is still there and readable, else null: the address is fetched.</summary>
    private static string? CachedCopy(string url, int version)
    {
        if (!db.assets.TryGetValue(url, out var item))
        {
            return null;
        }

        var inside = IsInsideWritableFolder(item.localPath);
        if (item.version == version && inside)
        {
            var refusal = InputFile.Refusal(item.localPath!);
            if (refusal is null)
            {
                return item.localPath;
            }

            if (File.Exists(item.localPath))
            {
                Platform.Log.Warning("Cached copy not read, fetching it again: " + refusal);
            }
        }

        // Only copies inside the writable folder are ever deleted, whatever the index file says.
        if (item.version != version && inside)
        {
            FileUtilities.DeleteFile(item.localPath, true);
        }

        db.assets.Remove(url);
        return null;
    }

    /// <summary>A file on disk is read here, so only regular files within the limit; anything else goes to the network.</summary>
    private IHttpRequest Open(string address, string? localPath) => localPath is null
        ? Runtime.Services.Http.Get(address, Settings.MaxResponseBytes)
        : LocalFileRead.Start(localPath, Math.Min(Settings.MaxResponseBytes, InputFile.DefaultMidiLimit));

    /// <summary>An address refused is one warning and one failure, frames later as from any download; nothing is fetched.</summary>
    private IEnumerator C_Refuse(string? url, string refusal, Action<string>? fail)
    {
        var message = "Song address refused: " + (string.IsNullOrEmpty(url) ? refusal : url + ": " + refusal);
        Runtime.Log.Warning(message);
        yield return null;
        Helpers.CallbackWithValue(fail, message);
    }

    private IEnumerator C_DownloadAndCache(SongLocation location, int version, Action<float>? progress, Action<string>? fail, Action<IHttpRequest>? finished, bool hideRealFileName, float timeout)
    {
        Initialize();
        var url = location.Address;
        var cached = CachedCopy(url, version);
        var fromLocal = cached is not null;
        var request = Open(url, cached ?? location.LocalPath);
        try
        {
            var watch = new Watch(Runtime.Clock, request);
            yield return watch.Run(progress, timeout);
            if (watch.TimedOut)
            {
                Helpers.CallbackWithValue(fail, TIMED_OUT);
                yield break;
            }

            if (request.Error is { } error)
            {
                if (Settings.PrintDebug)
                {
                    Runtime.Log.Info("Download error: " + error);
                }

                Helpers.CallbackWithValue(fail, error);
                yield break;
            }

            if (finished is not null)
            {
                if (!fromLocal)
                {
                    Store(url, version, hideRealFileName, request);
                }

                finished(request);
            }
        }
        finally
        {
            request.Dispose();
        }
    }

    private IEnumerator C_Download(SongLocation location, Action<float>? progress, Action<string>? fail, Action<IHttpRequest>? finished, float timeout)
    {
        var request = Open(location.Address, location.LocalPath);
        try
        {
            var watch = new Watch(Runtime.Clock, request);
            yield return watch.Run(progress, timeout);
            if (watch.TimedOut)
            {
                Helpers.CallbackWithValue(fail, TIMED_OUT);
            }
            else if (request.Error is { } error)
            {
                Helpers.CallbackWithValue(fail, error);
            }
            else
            {
                Helpers.CallbackWithValue(finished, request);
            }
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>A request being watched: polls it every 0.1 s of real time and gives up after <c>timeout</c> seconds without progress.</summary>
    private sealed class Watch(IClock clock, IHttpRequest request)
    {
        public bool TimedOut { get; private set; }

        /// <summary>Only inactivity counts: every rise of the progress, or any byte received, restarts the count.</summary>
        public IEnumerator Run(Action<float>? progress, float timeout)
        {
            var start = clock.RealtimeSinceStartup;
            var best = 0f;
            var bestBytes = 0L;
            while (!request.IsDone)
            {
                var p = request.Progress;
                Helpers.CallbackWithValue(progress, p);
                var now = clock.RealtimeSinceStartup;
                var received = request.BytesReceived;
                if (p > best || received > bestBytes)
                {
                    best = p;
                    bestBytes = received;
                    start = now;
                }

                if (now - start >= timeout)
                {
                    TimedOut = true;
                    yield break;
                }

                yield return waitWhenCheckProgress;
            }
        }
    }
}
