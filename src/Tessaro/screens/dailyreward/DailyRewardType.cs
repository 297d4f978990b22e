namespace Ovra.Tessaro;

/// <summary>How a day card of the daily reward shows.</summary>
public enum DailyRewardType
{
    Claimed = 0,
    Claimable = 1,
    Unclaimable = 2,
}
