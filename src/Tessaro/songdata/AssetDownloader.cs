using System.Collections;
using System.Diagnostics.CodeAnalysis;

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

    private static DownloadCache? cache;

    public static DownloaderSettings Settings { get; set; } = new();

    /// <summary>The index in memory.</summary>
    public static DownloadedAssetDatabase Database
    {
        get
        {
            Initialize();
            return cache.Database;
        }
    }

    /// <summary>Loads the index once per game runtime; a missing or unreadable index starts empty.</summary>
    [MemberNotNull(nameof(cache))]
    public static void Initialize()
    {
        var services = Platform.Current;
        if (cache is not null && cache.BelongsTo(services))
        {
            return;
        }

        cache = DownloadCache.Load(services, Settings.IndexPassword);
    }

    /// <summary>The part of the address from its last "/" on, the "/" included; empty for no address.</summary>
    public static string ExtractFileNameFromURL(string? url) => StoredFileNames.FromAddress(url);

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
        if (ResolveAddress(url, out _) is { } location)
        {
            cache.Forget(location.Address, Settings.IndexPassword);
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
    internal static string StoredFileName(string source, bool hideRealFileName) => StoredFileNames.For(source, hideRealFileName);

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
        var cached = cache.CachedCopy(url, version);
        var fromLocal = cached is not null;
        var request = Open(url, cached ?? location.LocalPath);
        try
        {
            var watch = new DownloadWatch(Runtime.Clock, request);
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
                    cache.Store(url, version, hideRealFileName, request.Bytes, Settings.IndexPassword);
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
            var watch = new DownloadWatch(Runtime.Clock, request);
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
}
