using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The achievement texts on their way to and from the service: the definitions (the stored copies win over the
/// built-in ones) and the two progress dumps, which live in the profile and beside it in the writable folder.
/// </summary>
internal sealed class AchievementFiles
{
    private string propertyDataPath = string.Empty;
    private string achievementDataPath = string.Empty;
    private string propertyDumpPath = string.Empty;
    private string achievementDumpPath = string.Empty;
    private string rawPropertyDump = string.Empty;
    private string rawAchievementDump = string.Empty;

    public string RawPropertiesData { get; private set; } = string.Empty;

    public string RawAchievementData { get; private set; } = string.Empty;

    /// <summary>Names the four files; the writable folder is only known once the manager wakes.</summary>
    public void Locate(Func<string, string> writablePath)
    {
        propertyDataPath = writablePath(GameManager.ACHIEVEMENT_PROPERTY_DATA_FILE);
        achievementDataPath = writablePath(GameManager.ACHIEVEMENT_DATA_FILE);
        propertyDumpPath = writablePath(GameManager.ACHIEVEMENT_PROPERTY_DATA_DUMP_FILE);
        achievementDumpPath = writablePath(GameManager.ACHIEVEMENT_DATA_DUMP_FILE);
    }

    public void LoadStoredDefinitions()
    {
        RawPropertiesData = PlayerFiles.ReadText(propertyDataPath);
        RawAchievementData = PlayerFiles.ReadText(achievementDataPath);
    }

    /// <summary>Both stored definitions, or else the built-in pair, go to the service.</summary>
    public void HandDefinitions(IAchievementService? service, IResources resources)
    {
        if (string.IsNullOrEmpty(RawPropertiesData) || string.IsNullOrEmpty(RawAchievementData))
        {
            var properties = resources.LoadText(GameManager.ACHIEVEMENT_PROPERTY_FILE);
            var achievements = resources.LoadText(GameManager.ACHIEVEMENT_FILE);
            if (properties is null || achievements is null)
            {
                Platform.Log.Warning("Can't read achievement data from resource =.=");
            }

            service?.InitializeWithCSV(properties ?? string.Empty, achievements ?? string.Empty);
        }
        else
        {
            service?.InitializeWithCSV(RawPropertiesData, RawAchievementData);
        }
    }

    /// <summary>The profile's dumps to the service; false, and nothing done, without a service or either dump.</summary>
    public bool RestoreFromProfile(IAchievementService? service, ProfileHelper profile)
    {
        var properties = profile.AchievementPropertiesCSV;
        var unlocked = profile.AchievementUnlockedAndClaimedCSV;
        if (service is null || string.IsNullOrEmpty(properties) || string.IsNullOrEmpty(unlocked))
        {
            return false;
        }

        Restore(service, properties, unlocked);
        return true;
    }

    /// <summary>After the player chose between two saves, the chosen profile's progress replaces the service's.</summary>
    public void RestoreChosenProfile(IAchievementService? service, ProfileHelper profile)
    {
        var properties = profile.AchievementPropertiesCSV;
        var unlocked = profile.AchievementUnlockedAndClaimedCSV;
        if (string.IsNullOrEmpty(properties) || string.IsNullOrEmpty(unlocked))
        {
            Platform.Log.Warning("Achievement data is null or empty when trying to solve user data conflict. Skipping...");
            return;
        }

        Restore(service, properties, unlocked);
    }

    /// <summary>Each dump the service gives goes into the profile and its own file; an empty one changes neither.</summary>
    public void SaveDumps(IAchievementService service, ProfileHelper profile)
    {
        var properties = service.DumpCurrentProperties();
        if (!string.IsNullOrEmpty(properties))
        {
            rawPropertyDump = properties;
            profile.AchievementPropertiesCSV = properties;
            PlayerFiles.Write(properties, propertyDumpPath, "achievement property dump");
        }

        var unlocked = service.DumpUnlockedAndClaimedAchievements();
        if (!string.IsNullOrEmpty(unlocked))
        {
            rawAchievementDump = unlocked;
            profile.AchievementUnlockedAndClaimedCSV = unlocked;
            PlayerFiles.Write(unlocked, achievementDumpPath, "achievement dump");
        }
    }

    private void Restore(IAchievementService? service, string properties, string unlocked)
    {
        rawPropertyDump = properties;
        rawAchievementDump = unlocked;
        service?.RestoreAchievementDataFromDump(properties, unlocked);
    }
}
