namespace Achievement;

/// <summary>What a claim pays: a kind ("diamond", "life") and an amount.</summary>
public sealed class AchievementRewardModel
{
    public string type = string.Empty;

    public int value;
}
