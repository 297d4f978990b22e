namespace Ovra.Tessaro;

/// <summary>What the start-up hands the profile: where its file is kept, the device, the life limits of the configuration and the achievement service.</summary>
public sealed class ProfileSettings
{
    /// <summary>Without one the profile lives in memory only: a new one at start, nothing written.</summary>
    public IUserDataStore? Store { get; init; }

    public string DeviceID { get; init; } = string.Empty;

    public int MaxLifeGuestUser { get; init; } = ProfileHelper.NEW_PLAYER_LIVES;

    public int MaxLifeLinkedUser { get; init; } = ProfileHelper.NEW_PLAYER_LIVES;

    public IAchievementService? AchievementService { get; init; }
}
