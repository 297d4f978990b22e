namespace Ovra.Tessaro;

/// <summary>Process-wide switches and keys shared by several screens.</summary>
public static class GameConsts
{
    public const string KEY_DAILY_REWARD = "DailyReward";

    public const string ACHIEVEMENT_TAG_DAILY = "daily";

    /// <summary>Lets the board play itself; nothing in the game turns it on.</summary>
    public static bool isPlayAuto;
}
