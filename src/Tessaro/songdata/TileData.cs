namespace Ovra.Tessaro;

/// <summary>One tile of the board with the notes that sound when it is hit.</summary>
public class TileData
{
    public List<NoteData> notes = [];
    public TileType type;
    public TileType subType = TileType.Normal;
    public float soundDelay;
    public float startTime;
    public float startTimeInTicks;
    public int durationInTicks;
    public float duration;
    public int score;
}
