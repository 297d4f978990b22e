namespace Ovra.Tessaro;

/// <summary>
/// The services of a run that is only watched: it reads the game's configuration and records, but the lives and
/// diamonds its bonus tiles give stay in it, and nothing it does is reported or counted.
/// </summary>
public sealed class QuietGameplayServices(IGameplayServices game) : IGameplayServices
{
    public IGameplayServices Game { get; } = game;

    public GameConfigModel? GameConfigs => Game.GameConfigs;

    public int CurrentLife { get; set; } = game.CurrentLife;

    public int CurrentDiamond { get; set; } = game.CurrentDiamond;

    public bool AdsEnabled => Game.AdsEnabled;

    public bool NetworkReachable => Game.NetworkReachable;

    public int GetHighScore(string? storeID) => Game.GetHighScore(storeID);

    public void LogAchievementProgress(string property, int value)
    {
    }

    public void LogSongStart(string? songName)
    {
    }

    public void LogClickItem(string itemID)
    {
    }
}
