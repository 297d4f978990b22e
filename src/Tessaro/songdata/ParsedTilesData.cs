/*
 * Pairs a version number with a tile list that may be null.
 */
namespace Ovra.Tessaro;

public class ParsedTilesData
{
    public int version;
    public List<TileData>? listTiles;
}
