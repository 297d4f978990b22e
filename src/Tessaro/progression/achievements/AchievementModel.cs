namespace Achievement;

/// <summary>An achievement's definition and its state; the screens show it and the dumps keep its flags.</summary>
public sealed class AchievementModel
{
    public string ID = string.Empty;

    /// <summary>All must hold at once to unlock.</summary>
    public List<OperatorModel>? listConditions;

    /// <summary>Localisation key.</summary>
    public string title = string.Empty;

    /// <summary>Localisation key.</summary>
    public string description = string.Empty;

    public string icon = string.Empty;

    public List<AchievementRewardModel> listReward = [];

    public bool isActive;

    public bool isHidden;

    public bool isClaimed;

    public bool isUnlocked;

    /// <summary>Optional group name; "daily" and "weekly" mark the achievements that start afresh.</summary>
    public string tag = string.Empty;
}
