namespace Ovra.Tessaro;

/// <summary>Everything the player has earned; the JSON object stored in "player".</summary>
public class UserDataModel
{
    public int life;
    public int diamond;
    public List<ScoreItemModel> listHighscore = [];
    public List<string> listBoughtSongs = [];
    public bool isLoggedInFacebook;

    /// <summary>Start of the current life-recharge period, Unix seconds with fractions.</summary>
    public double timeStartCountdown;

    /// <summary>Unix seconds until which full-screen adverts are postponed.</summary>
    public long timeToResumeAds;
    public string achievementPropertiesValueCSV = string.Empty;
    public string achievementUnlockedAndClaimedCSV = string.Empty;
    public string lastsyncDevice = string.Empty;

    /// <summary>Save counter, one up on every write of the file.</summary>
    public int dataVersion;
}
