namespace Ovra.Tessaro;

/// <summary>The game-state record kept across starts in "state".</summary>
public class GameDataModel
{
    public int numStart;
    public string lastPlaySongID = string.Empty;
}
