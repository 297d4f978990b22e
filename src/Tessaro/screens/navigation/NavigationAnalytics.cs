using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The navigation's reports, sent to the game's analytics.</summary>
public sealed class NavigationAnalytics(AnalyticsHelper analytics) : INavigationAnalytics
{
    public void LogOpenScene(string sceneName) => analytics.LogOpenScene(sceneName);

    public void LogClickItem(string item) => analytics.LogClickItem(item);
}
