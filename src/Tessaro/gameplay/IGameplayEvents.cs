namespace Ovra.Tessaro;

/// <summary>The run's two analytics reports; the analytics of the game implement them.</summary>
public interface IGameplayEvents
{
    /// <summary>The start tile was pressed.</summary>
    void LogSongStart(string? songName);

    void LogClickItem(string itemID);
}
