namespace Ovra.Utils;

/// <summary>
/// The download index of one game runtime and the copies it names, each file under its address and version. The
/// index is a file on disk, so a path it holds is used only while it lies inside the writable folder.
/// </summary>
internal sealed class DownloadCache
{
    // The index belongs to the writable folder it was read from; a new game runtime (a test) reads its own.
    private readonly PlatformServices loadedFor;

    private DownloadCache(PlatformServices loadedFor, DownloadedAssetDatabase database)
    {
        this.loadedFor = loadedFor;
        Database = database;
    }

    public DownloadedAssetDatabase Database { get; }

    /// <summary>A missing or unreadable index starts empty.</summary>
    public static DownloadCache Load(PlatformServices services, string password)
    {
        var db = FileUtilities.DeserializeObjectFromFile<DownloadedAssetDatabase>(AssetDownloader.DB_FILE, password, false) ?? new DownloadedAssetDatabase();
        db.assets ??= [];
        return new DownloadCache(services, db);
    }

    public static bool IsInsideWritableFolder(string? path) => SongAddress.IsInside(path, Platform.Current.WritableFolder);

    public bool BelongsTo(PlatformServices services) => ReferenceEquals(loadedFor, services);

    /// <summary>The cached copy of the same version when it is still there and readable, else null: the address is fetched.</summary>
    public string? CachedCopy(string url, int version)
    {
        var assets = Database.assets;
        if (!assets.TryGetValue(url, out var item))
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

        assets.Remove(url);
        return null;
    }

    /// <summary>Keeps the bytes of a download and indexes them; a copy that cannot be written only misses the cache.</summary>
    public void Store(string url, int version, bool hideRealFileName, byte[]? bytes, string password)
    {
        var name = StoredFileNames.For(url, hideRealFileName);
        if (!IsInsideWritableFolder(FileUtilities.GetWritablePath(name)))
        {
            Platform.Log.Warning("Download not stored, its name leaves the writable folder: " + name);
            return;
        }

        var assets = Database.assets;
        try
        {
            var path = FileUtilities.SaveFile(bytes, name, false);
            if (path is null)
            {
                return;
            }

            // Two addresses ending in the same file name share the stored copy; the older entry would now hand out
            // the newer address's bytes as its own, so it goes.
            foreach (var (otherUrl, other) in assets)
            {
                if (otherUrl != url && string.Equals(other.localPath, path, StringComparison.Ordinal))
                {
                    assets.Remove(otherUrl);
                }
            }

            assets[url] = new DownloadedAssetItem { url = url, version = version, localPath = path, dateCreated = Platform.Current.Clock.UtcNow };
            FileUtilities.SerializeObjectToFile(Database, AssetDownloader.DB_FILE, password, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The caller still gets the bytes it asked for; only the cache misses this file.
            Platform.Log.Warning("Download not stored: " + e.Message);
        }
    }

    /// <summary>Drops the copy of an address, file and index entry; nothing happens for an address not indexed.</summary>
    public void Forget(string address, string password)
    {
        if (!Database.assets.Remove(address, out var item))
        {
            return;
        }

        try
        {
            if (IsInsideWritableFolder(item.localPath))
            {
                FileUtilities.DeleteFile(item.localPath, true);
            }

            FileUtilities.SerializeObjectToFile(Database, AssetDownloader.DB_FILE, password, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Log.Warning("Cached copy not dropped: " + e.Message);
        }
    }
}
