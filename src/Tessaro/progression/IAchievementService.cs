using Achievement;

namespace Ovra.Tessaro;

/// <summary>
/// What the content manager and the profile need from the achievement service: the definition texts go in, the
/// two progress dumps come out and can be restored.
/// </summary>
public interface IAchievementService
{
    /// <summary>An achievement newly unlocked, for the menu's attention mark and the unlock banner.</summary>
    event Action<AchievementModel>? OnAchievementUnlocked
    {
        add
        {
        }

        remove
        {
        }
    }

    void InitializeWithCSV(string propertyData, string achievementData);

    string DumpCurrentProperties();

    string DumpUnlockedAndClaimedAchievements();

    void RestoreAchievementDataFromDump(string propertyDump, string unlockedAndClaimedAchievementDump);
}
