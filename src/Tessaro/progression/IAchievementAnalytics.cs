namespace Ovra.Tessaro;

/// <summary>The achievement events the service reports; the game's analytics implements it.</summary>
public interface IAchievementAnalytics
{
    void LogUnlockAchievement(string? achievementID);

    void LogClamiableAchievement(string? achievementName);

    void LogClaimedAchievement(string? achievementName);
}
