using System.Globalization;
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>What an achievement pays: the reward's icon, drawn by the game from its kind, and the amount.</summary>
public sealed class RewardDetailView
{
    public RewardDetailView(SceneObject parent, UiTheme theme)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(theme);
        Root = Widgets.Node(parent, "RewardDetail");
        rewardIcon = UiIcon.Create(Root.SceneObject, "RewardIcon", GameIcon.Diamond, 28f);
        rewardIcon.Rect.AnchorMin = rewardIcon.Rect.AnchorMax = new Vector2(0f, 0.5f);
        rewardIcon.Rect.Pivot = new Vector2(0f, 0.5f);
        rewardIcon.Rect.Position = Vector2.Zero;
        lbRewardValue = Widgets.Text(Root.SceneObject, "RewardValue", string.Empty, UiTextStyle.Heading);
        lbRewardValue.Color = theme.Ink;
        lbRewardValue.Align = TextAlign.Left;
        lbRewardValue.ShrinkToFit = true;
        lbRewardValue.Rect.Stretch(36f, 0f, 0f, 0f);
    }

    public UiRect Root { get; }

    public UiIcon? rewardIcon { get; }

    public UiLabel? lbRewardValue { get; }

    /// <summary>The icon a reward kind is drawn with; null for a kind the game has no icon for.</summary>
    public static GameIcon? IconOf(string? kind) =>
        kind is null ? null
        : kind.Contains(AchievementRewards.DIAMOND, StringComparison.Ordinal) ? GameIcon.Diamond
        : kind.Contains(AchievementRewards.LIFE, StringComparison.Ordinal) ? GameIcon.Heart
        : null;

    /// <summary>The reward's kind names its icon; each part is set only when the view has it.</summary>
    public void SetReward(string? iconSpriteName, int rewardValue)
    {
        if (rewardIcon is not null)
        {
            var icon = IconOf(iconSpriteName);
            rewardIcon.SceneObject.SetActive(icon is not null);
            rewardIcon.Icon = icon ?? GameIcon.Star;
        }

        lbRewardValue?.SetText("x" + rewardValue.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>No reward to show.</summary>
    public void Clear()
    {
        rewardIcon?.SceneObject.SetActive(false);
        lbRewardValue?.SetText(string.Empty);
    }
}
