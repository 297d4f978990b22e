using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The song's title and the player's best score, shown while the run waits for its start tap.</summary>
public class InfoTile : Component
{
    public Sprite? lbSongTitle;
    public Sprite? lbHighScore;

    public void SetSong(string title, string highScore)
    {
        lbSongTitle?.Text = title;
        lbHighScore?.Text = "Best " + highScore;
    }
}
