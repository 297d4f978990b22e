namespace Ovra.Tessaro;

/// <summary>A song's tiles together with the catalogue entry they were made from.</summary>
public class SongTileData
{
    public SongDataModel? songDataModel;
    public List<TileData>? titledata;
    public float BPM;
    public int tickPerQuarterNote;
    public int denominator;
}
