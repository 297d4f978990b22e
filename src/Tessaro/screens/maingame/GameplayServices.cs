namespace Ovra.Tessaro;

/// <summary>
/// What a run reaches in the game: the configuration of the content manager, the lives and diamonds of the player's
/// profile, the best scores of the high-score records and the analytics of the run's reports. Adverts are off.
/// </summary>
public sealed class GameplayServices : IGameplayServices
{
    private readonly GameManager content;
    private readonly ProfileHelper profile;
    private readonly HighScoreManager scores;
    private readonly IGameplayEvents? events;
    private readonly Action<string, int>? achievementProgress;

    /// <param name="events">The run's analytics reports; none, and they go nowhere.</param>
    /// <param name="achievementProgress">Counts the run's hits and diamonds towards the achievements; none counts nothing.</param>
    public GameplayServices(GameManager content, ProfileHelper profile, HighScoreManager scores, IGameplayEvents? events, Action<string, int>? achievementProgress = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(scores);
        this.content = content;
        this.profile = profile;
        this.scores = scores;
        this.events = events;
        this.achievementProgress = achievementProgress;
    }

    public GameConfigModel? GameConfigs => content.GameConfigs;

    public int CurrentLife
    {
        get => profile.CurrentLife;
        set => profile.CurrentLife = value;
    }

    public int CurrentDiamond
    {
        get => profile.CurrentDiamond;
        set => profile.CurrentDiamond = value;
    }

    public bool AdsEnabled => false;

    /// <summary>Only the adverts would ask; with them off the network is never needed.</summary>
    public bool NetworkReachable => false;

    public int GetHighScore(string? storeID) => storeID is null ? 0 : scores.GetHighScore(storeID, ScoreType.Score);

    public void LogAchievementProgress(string property, int value) => achievementProgress?.Invoke(property, value);

    public void LogSongStart(string? songName) => events?.LogSongStart(songName);

    public void LogClickItem(string itemID) => events?.LogClickItem(itemID);
}
