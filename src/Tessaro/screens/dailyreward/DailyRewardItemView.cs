using System.Globalization;
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// One day of the daily reward: its caption, the diamonds and lives it gives, and whether it was claimed, may be
/// claimed now (its button), or lies ahead (dimmed). A day with one kind of reward shows that icon alone, where the
/// pair's middle is.
/// </summary>
public sealed class DailyRewardItemView : Component
{
    public const string KEY_DAY = "pu_daily_day";
    public const string KEY_CLAIM = "pu_daily_claim";
    public const string KEY_CLAIMED = "pu_daily_claimed";

    /// <summary>How far a lone reward's icon moves from the heart's place.</summary>
    public const float LoneIconShift = 52f;

    public const float Height = 56f;
    private const float GroupWidth = 88f;

    public UiImage blurBG = null!;
    public SceneObject completedClaim = null!;
    public SceneObject btnClaim = null!;
    public UiLabel lblDiamond = null!;
    public SceneObject diamondObj = null!;
    public UiLabel lblHeart = null!;
    public SceneObject heartObj = null!;
    public UiLabel lblDate = null!;
    public int diamondReward;
    public int liveReward;
    public string dayAndIndex = string.Empty;

    private UiImage plate = null!;
    private Vector2 diamondHome;
    private Vector2 heartHome;

    /// <summary>Asked to pay this day; set by the popup that holds the card.</summary>
    public Action<DailyRewardItemView>? ClaimRequested { get; set; }

    /// <summary>The look given by the last <see cref="InitUI"/>; null before any.</summary>
    public DailyRewardType? DayType { get; private set; }

    public Localization? Texts { get; set; }

    /// <summary>A card under <paramref name="parent"/>, its widgets made and its icons in their places.</summary>
    public static DailyRewardItemView Build(SceneObject parent, string name, Localization? texts)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var theme = UiTheme.Standard;
        var row = parent.CreateChild(name);
        var view = row.AddComponent<DailyRewardItemView>();
        view.Texts = texts;
        view.plate = row.AddComponent<UiImage>();
        view.plate.Color = theme.Paper;
        view.plate.Corner = theme.Corner;
        view.plate.Rect.Size = new Vector2(0f, Height);

        view.lblDate = Widgets.Text(row, "lblDate", string.Empty, UiTextStyle.Heading);
        view.lblDate.Color = theme.Ink;
        view.lblDate.Align = TextAlign.Left;
        view.lblDate.ShrinkToFit = true;
        view.lblDate.Rect.Place(new Vector2(0f, 0.5f), new Vector2(92f, 32f), new Vector2(theme.SpaceMedium, 0f));

        (view.diamondObj, view.lblDiamond) = Group(row, "diamondObj", GameIcon.Diamond, -LoneIconShift, theme);
        (view.heartObj, view.lblHeart) = Group(row, "heartObj", GameIcon.Heart, LoneIconShift, theme);
        view.diamondHome = view.diamondObj.GetComponent<UiRect>()!.Position;
        view.heartHome = view.heartObj.GetComponent<UiRect>()!.Position;

        var claim = Widgets.Button(row, "btnClaim", KEY_CLAIM, view.Claim);
        claim.Rect.Place(new Vector2(1f, 0.5f), new Vector2(96f, 44f), new Vector2(-6f, 0f));
        claim.Label!.ShrinkToFit = true;
        view.btnClaim = claim.SceneObject;

        var done = Widgets.Label(row, "completedClaim", KEY_CLAIMED);
        done.Color = theme.Accent;
        done.ShrinkToFit = true;
        done.Rect.Place(new Vector2(1f, 0.5f), new Vector2(96f, 32f), new Vector2(-6f, 0f));
        view.completedClaim = done.SceneObject;

        // Over everything else on the card: a day ahead shows through paper.
        view.blurBG = Widgets.Panel(row, "blurBG", theme.Paper with { A = 0.6f });
        view.blurBG.Corner = theme.Corner;
        view.blurBG.Rect.Stretch();
        view.blurBG.SceneObject.SetActive(false);
        return view;
    }

    /// <summary>Sets the card up as day <paramref name="dayindex"/> (from 0) of the progress text, with its rewards.</summary>
    public void InitUI(DailyRewardType dailyType, string dayAndIndex, int dayindex)
    {
        this.dayAndIndex = dayAndIndex ?? string.Empty;
        DayType = dailyType;
        lblDate.SetText((Texts?.Get(KEY_DAY) ?? KEY_DAY) + (dayindex + 1).ToString(CultureInfo.InvariantCulture));

        // From the icons' own places every time: a card shown again on a later day does not drift.
        var diamond = diamondObj.GetComponent<UiRect>()!;
        var heart = heartObj.GetComponent<UiRect>()!;
        diamond.Position = diamondHome;
        heart.Position = heartHome;
        diamondObj.SetActive(diamondReward != 0);
        heartObj.SetActive(liveReward != 0);
        if (diamondReward != 0)
        {
            lblDiamond.SetText("x" + diamondReward.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            heart.Position = heartHome - new Vector2(LoneIconShift, 0f);
        }

        if (liveReward != 0)
        {
            lblHeart.SetText("x" + liveReward.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            diamond.Position = heartHome - new Vector2(LoneIconShift, 0f);
        }

        blurBG.SceneObject.SetActive(dailyType == DailyRewardType.Unclaimable);
        completedClaim.SetActive(dailyType == DailyRewardType.Claimed);
        btnClaim.SetActive(dailyType == DailyRewardType.Claimable);
        var theme = UiTheme.Standard;
        plate.Edge = dailyType == DailyRewardType.Claimable ? theme.EdgeWidth * 2f : 0f;
        plate.EdgeColor = theme.Accent;
    }

    /// <summary>The claim button: only the day that may be claimed now pays.</summary>
    public void Claim()
    {
        if (DayType == DailyRewardType.Claimable)
        {
            ClaimRequested?.Invoke(this);
        }
    }

    private static (SceneObject Group, UiLabel Count) Group(SceneObject row, string name, GameIcon kind, float x, UiTheme theme)
    {
        var group = Widgets.Node(row, name).Place(new Vector2(0.5f, 0.5f), new Vector2(GroupWidth, 40f), new Vector2(x, 0f));
        var icon = Widgets.Add<UiIcon>(group.SceneObject, "icon");
        icon.Icon = kind;
        icon.Hole = theme.Paper;
        icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(28f, 28f), new Vector2(4f, 0f));
        var count = Widgets.Text(group.SceneObject, "count", string.Empty, UiTextStyle.Heading);
        count.Color = theme.Ink;
        count.Align = TextAlign.Left;
        count.ShrinkToFit = true;
        count.Rect.Stretch(38f, 0f, 0f, 0f);
        return (group.SceneObject, count);
    }
}
