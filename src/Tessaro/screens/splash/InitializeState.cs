namespace Ovra.Tessaro;

/// <summary>The start-up's numbered steps, also their places in the step table.</summary>
public enum InitializeState
{
    GameStarted = 0,
    GameVersions = 1,
    GameConfigs = 2,
    GameLocalization = 3,
    UserData = 4,
    AchievementData = 5,
    GameStates = 6,
    GameStoreData = 7,
}
