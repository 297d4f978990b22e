namespace Ovra.Tessaro;

/// <summary>The song catalogue in memory. The three lists share the same song objects.</summary>
public class StoreDataModel
{
    public int version;
    public List<SongDataModel> listAllSongs = [];
    public List<SongDataModel> listHotSongs = [];
    public List<SongDataModel> listNewSongs = [];
}
