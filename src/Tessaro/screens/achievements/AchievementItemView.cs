using System.Globalization;
using System.Numerics;
using Achievement;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// One row of an achievement list: title and description from their keys, the reward, and either the progress
/// bar (locked), the claim button (unlocked) or the completed stamp (claimed). Rows are recycled: the list sets
/// <see cref="Model"/> on each as it scrolls into view.
/// </summary>
public sealed class AchievementItemView : Component
{
    public const string KEY_CLAIM = "ach_claim";
    public const string KEY_CLAIMED = "ach_claimed";
    public const float Height = 128f;

    private const float RightColumn = 136f;
    private const float IconSize = 48f;

    /// <summary>
    /// How far a locked achievement's icon is mixed towards the paper: it shows faintly, not yet won. Mixed rather
    /// than made transparent, so the shapes an icon is built of do not show through one another.
    /// </summary>
    public const float LockedIconFade = 0.6f;
    private const float BarHeight = 12f;

    public UiLabel lbTitle = null!;
    public UiLabel lbDescription = null!;

    /// <summary>The achievement's own icon, named by its definition.</summary>
    public UiIcon imgIcon = null!;

    /// <summary>Covers the part of the bar still to go: its fill is 1 − progress, from the right.</summary>
    public UiImage imgProgress = null!;
    public UiImage imgCompletedStamp = null!;

    /// <summary>The plate of a locked achievement, over the row's lit card.</summary>
    public UiImage imgOverlay = null!;
    public UiButton btnClaim = null!;
    public RewardDetailView rewardDetail = null!;
    public int index;

    private AchievementModel? model;
    private Func<string, float> progressOf = static _ => 0f;
    private UiImage track = null!;
    private UiLabel lbPercent = null!;

    /// <summary>The claim button was pressed.</summary>
    public event Action<AchievementItemView>? OnClaimAchievement;

    public AchievementModel? Model
    {
        get => model;
        set
        {
            model = value;
            RefreshItemView();
        }
    }

    /// <summary>The progress shown on the bar, 0 to 1, from the last refresh.</summary>
    public float Progress { get; private set; }

    /// <summary>A row object with its widgets, for a list's row factory.</summary>
    public static SceneObject Create(SceneObject parent, Func<string, float> progressOf, UiTheme theme)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var row = parent.CreateChild("AchievementRow");
        row.AddComponent<UiRect>();
        var view = row.AddComponent<AchievementItemView>();
        view.progressOf = progressOf ?? throw new ArgumentNullException(nameof(progressOf));
        view.Build(theme ?? throw new ArgumentNullException(nameof(theme)));
        return row;
    }

    public void OnClaimButtonClicked() => OnClaimAchievement?.Invoke(this);

    /// <summary>The icon a definition names (letter case aside); a name the game has no icon for shows the trophy.</summary>
    public static GameIcon IconOf(string? name) =>
        !string.IsNullOrEmpty(name) && char.IsAsciiLetter(name[0]) && Enum.TryParse<GameIcon>(name, ignoreCase: true, out var icon) && Enum.IsDefined(icon)
            ? icon
            : GameIcon.Trophy;

    public void RefreshItemView()
    {
        if (lbTitle is null)
        {
            return;
        }

        Show(track, true);
        Show(imgProgress, true);
        Show(lbPercent, true);
        Show(btnClaim, false);
        Show(imgCompletedStamp, false);
        if (model is null)
        {
            lbTitle.SetText(string.Empty);
            lbDescription.SetText(string.Empty);
            rewardDetail.Clear();
            Show(imgIcon, false);
            return;
        }

        Show(imgIcon, true);
        var theme = UiTheme.Standard;
        imgIcon.Icon = IconOf(model.icon);
        imgIcon.Color = model.isUnlocked ? null : Mix(IconColors.Of(imgIcon.Icon), theme.Paper, LockedIconFade);
        imgIcon.Hole = model.isUnlocked ? theme.Card : theme.Paper;

        lbTitle.SetKey(model.title);
        lbDescription.SetKey(model.description);
        if (model.isUnlocked)
        {
            Show(track, false);
            Show(imgProgress, false);
            Show(lbPercent, false);
            Show(imgOverlay, false);
            Show(model.isClaimed ? imgCompletedStamp : btnClaim, true);
            Progress = 1f;
        }
        else
        {
            Show(imgOverlay, true);
            var hasReward = model.listReward is { Count: > 0 };
            Progress = hasReward ? Math.Clamp(progressOf(model.ID), 0f, 1f) : 0f;
            Show(track, hasReward);
            Show(imgProgress, hasReward);
            Show(lbPercent, hasReward);
            imgProgress.FillAmount = 1f - Progress;
            lbPercent.SetText(((int)MathF.Floor(Progress * 100f)).ToString(CultureInfo.InvariantCulture) + "%");
        }

        // Every achievement carries a reward; one without shows none rather than failing.
        if (model.listReward is { Count: > 0 } rewards && rewards[0] is { } first)
        {
            rewardDetail.SetReward(first.type, first.value);
        }
        else
        {
            rewardDetail.Clear();
        }
    }

    private static Color4 Mix(Color4 from, Color4 to, float share) =>
        new(from.R + ((to.R - from.R) * share), from.G + ((to.G - from.G) * share), from.B + ((to.B - from.B) * share));

    private static void Show(UiWidget widget, bool on) => widget.SceneObject.SetActive(on);

    private void Build(UiTheme theme)
    {
        var root = SceneObject;
        var card = Widgets.Panel(root, "Card", theme.Card);
        card.Corner = theme.Corner;
        card.Edge = theme.EdgeWidth;
        card.EdgeColor = theme.Gold;
        imgOverlay = Widgets.Panel(root, "Overlay", theme.Paper);
        imgOverlay.Corner = theme.Corner;
        imgOverlay.Edge = theme.EdgeWidth;
        imgOverlay.EdgeColor = theme.CardEdge;

        imgIcon = Widgets.Add<UiIcon>(root, "imgIcon");
        imgIcon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(IconSize, IconSize), new Vector2(theme.SpaceMedium, 0f));

        var left = theme.SpaceMedium + IconSize + theme.SpaceMedium;
        lbTitle = Widgets.Text(root, "lbTitle", string.Empty, UiTextStyle.Heading);
        lbTitle.Color = theme.Ink;
        lbTitle.Align = TextAlign.Left;
        lbTitle.ShrinkToFit = true;
        lbTitle.Rect.StretchWidth(32f, 0f, 12f, left, RightColumn);
        lbDescription = Widgets.Text(root, "lbDescription", string.Empty);
        lbDescription.Color = theme.InkMuted;
        lbDescription.Align = TextAlign.Left;
        lbDescription.VerticalAlign = VerticalAlign.Top;
        lbDescription.Wrap = true;
        lbDescription.ShrinkToFit = true;
        lbDescription.Rect.StretchWidth(48f, 0f, 46f, left, RightColumn);

        track = Widgets.Panel(root, "Track", theme.AccentLight);
        track.Corner = BarHeight / 2f;
        track.Rect.StretchWidth(BarHeight, 1f, -theme.SpaceMedium - 2f, left, RightColumn + 48f);
        imgProgress = Widgets.Panel(track.SceneObject, "imgProgress", theme.CardPressed);
        imgProgress.Corner = BarHeight / 2f;
        imgProgress.FillDirection = FillDirection.RightToLeft;
        lbPercent = Widgets.Text(root, "lbPercent", string.Empty, UiTextStyle.Caption);
        lbPercent.Color = theme.InkMuted;
        lbPercent.Align = TextAlign.Right;
        lbPercent.Rect.Place(new Vector2(1f, 1f), new Vector2(44f, 20f), new Vector2(-RightColumn, -theme.SpaceSmall - 2f));
        lbPercent.Rect.Pivot = new Vector2(1f, 1f);

        rewardDetail = new RewardDetailView(root, theme);
        rewardDetail.Root.Place(new Vector2(1f, 0f), new Vector2(104f, 32f), new Vector2(-theme.SpaceMedium, 16f));
        rewardDetail.Root.Pivot = new Vector2(1f, 0f);

        btnClaim = Widgets.Button(root, "btnClaim", KEY_CLAIM, OnClaimButtonClicked);
        btnClaim.Rect.Place(new Vector2(1f, 1f), new Vector2(112f, 48f), new Vector2(-theme.SpaceMedium, -theme.SpaceMedium));
        btnClaim.Rect.Pivot = new Vector2(1f, 1f);

        imgCompletedStamp = Widgets.Panel(root, "imgCompletedStamp", theme.Card);
        imgCompletedStamp.Corner = 24f;
        imgCompletedStamp.Edge = theme.EdgeWidth;
        imgCompletedStamp.EdgeColor = theme.Accent;
        imgCompletedStamp.Rect.Place(new Vector2(1f, 1f), new Vector2(112f, 48f), new Vector2(-theme.SpaceMedium, -theme.SpaceMedium));
        imgCompletedStamp.Rect.Pivot = new Vector2(1f, 1f);
        var stamp = Widgets.Label(imgCompletedStamp.SceneObject, "Claimed", KEY_CLAIMED);
        stamp.Color = theme.Accent;
        stamp.ShrinkToFit = true;
        stamp.Rect.Stretch(8f, 4f, 8f, 4f);
    }
}
