using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The song's title and the player's best score, shown while the run waits for its start tap.</summary>
public class InfoTile : Component
{
    public Sprite? lbSongTitle;
    public Sprite? lbHighScore;

    /// <summary>The word before the best score, in the player's language.</summary>
    public string bestCaption = RunCaptions.English.Best;

    private string? highScore;

    public void SetSong(string title, string highScore)
    {
        this.highScore = highScore;
        lbSongTitle?.Text = title;
        ShowBest();
    }

    public void SetBestCaption(string caption)
    {
        bestCaption = caption;
        ShowBest();
    }

    private void ShowBest()
    {
        if (highScore is not null)
        {
            lbHighScore?.Text = bestCaption + " " + highScore;
        }
    }
}
