using Ovra.Tessaro;

namespace Ovra.Utils;

/// <summary>The run's reports as analytics events, for the run's services to hand each call straight on.</summary>
public sealed class AnalyticsGameplayEvents(AnalyticsHelper analytics) : IGameplayEvents
{
    /// <summary>"Song start" with "Song_name".</summary>
    public void LogSongStart(string? songName) => analytics.LogSongstart(songName);

    /// <summary>"Click" with "item".</summary>
    public void LogClickItem(string itemID) => analytics.LogClickItem(itemID);
}
