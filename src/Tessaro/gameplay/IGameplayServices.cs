namespace Ovra.Tessaro;

/// <summary>What a run needs from the rest of the game: configuration, the player's records and wallet, adverts and event logs.</summary>
public interface IGameplayServices
{
    GameConfigModel? GameConfigs { get; }

    int CurrentLife { get; set; }

    int CurrentDiamond { get; set; }

    bool AdsEnabled { get; }

    bool NetworkReachable { get; }

    /// <summary>The player's best score for a song.</summary>
    int GetHighScore(string? storeID);

    void LogAchievementProgress(string property, int value);

    void LogSongStart(string? songName);

    void LogClickItem(string itemID);
}

/// <summary>A run on its own: default configuration, a wallet in memory, no adverts, no logs.</summary>
public class StandaloneGameplayServices : IGameplayServices
{
    public GameConfigModel? GameConfigs { get; set; } = new() { maxContinuePerGame = 2, startingPriceToContinue = 2, maxDiamondPerGame = 3, diamondChance = 0.1f, speedToDropDiamond = 0f, scoreToDropDiamond = 0 };

    public int CurrentLife { get; set; }

    public int CurrentDiamond { get; set; }

    public bool AdsEnabled { get; set; }

    public bool NetworkReachable { get; set; }

    public Dictionary<string, int> HighScores { get; } = [];

    public Dictionary<string, int> AchievementProgress { get; } = [];

    public List<string> Events { get; } = [];

    public int GetHighScore(string? storeID) => storeID is not null && HighScores.TryGetValue(storeID, out var s) ? s : 0;

    public void LogAchievementProgress(string property, int value) => AchievementProgress[property] = AchievementProgress.GetValueOrDefault(property) + value;

    public virtual void LogSongStart(string? songName) => Events.Add("Song start: " + songName);

    public virtual void LogClickItem(string itemID) => Events.Add("Click: " + itemID);
}
