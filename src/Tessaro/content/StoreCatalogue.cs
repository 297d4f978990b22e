using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The catalogue in memory: the built-in songs, then the player's own after them.</summary>
internal sealed class StoreCatalogue
{
    /// <summary>Null until the built-in catalogue was loaded or a song was added.</summary>
    public StoreDataModel? StoreData { get; private set; }

    /// <summary>
    /// A catalogue that cannot be read leaves the one in memory, or an empty one at start-up, so the screens always
    /// find song lists.
    /// </summary>
    public void LoadBuiltIn(PlatformServices services, int version)
    {
        var text = services.Resources.LoadText(GameManager.STORE_DATA_FILE);
        if (text is null)
        {
            StoreData = new StoreDataModel { version = version };
            AddUserSongs(StoreData, services);
            return;
        }

        var store = new StoreDataModel();
        if (!StoreDataParser.Parse(text, store))
        {
            Platform.Log.Warning("Could not de-serialize store data");
            StoreData ??= new StoreDataModel { version = version };
            return;
        }

        store.version = version;
        StoreData = store;
        AddUserSongs(store, services);
    }

    /// <summary>A song already in the catalogue, by store id, is not added twice.</summary>
    public void Add(SongDataModel song, int version)
    {
        ArgumentNullException.ThrowIfNull(song);
        StoreData ??= new StoreDataModel { version = version };
        if (!StoreData.listAllSongs.Exists(s => s.storeID == song.storeID))
        {
            StoreData.listAllSongs.Add(song);
        }
    }

    // A kept song whose id a built-in song already has stays out: the built-in one is what the lists show.
    private static void AddUserSongs(StoreDataModel store, PlatformServices services)
    {
        var builtIn = store.listAllSongs.Select(s => s.storeID).ToHashSet(StringComparer.Ordinal);
        foreach (var song in UserSongCatalogue.Of(services).Load())
        {
            if (builtIn.Add(song.storeID))
            {
                store.listAllSongs.Add(song);
            }
        }
    }
}
