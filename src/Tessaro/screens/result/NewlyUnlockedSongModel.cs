namespace Ovra.Tessaro;

/// <summary>What the unlock popup announces: the songs a run's stars have just unlocked, in catalogue order.</summary>
public class NewlyUnlockedSongModel
{
    public List<SongDataModel> newlyUnlockedSongs = [];
}
