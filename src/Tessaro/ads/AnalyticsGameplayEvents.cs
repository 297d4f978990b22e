namespace Ovra.Utils;

/// <summary>
/// The run's reports as analytics events, with the same signatures as the run's services' <c>LogSongStart</c> and
/// <c>LogClickItem</c>, so those can hand each call straight on.
/// </summary>
public sealed class AnalyticsGameplayEvents(AnalyticsHelper analytics)
{
    /// <summary>"Song start" with "Song_name".</summary>
    public void LogSongStart(string? songName) => analytics.LogSongstart(songName);

    /// <summary>"Click" with "item".</summary>
    public void LogClickItem(string itemID) => analytics.LogClickItem(itemID);
}
