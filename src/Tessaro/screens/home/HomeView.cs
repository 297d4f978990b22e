using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The home screen's widgets: one scrolling column under the menu bar with the last played song, the diamonds a
/// video gives, a tip, and the hot and new song cards. The column is a single tall row of a scroll list, so it
/// scrolls by drag, fling and wheel like the song list, and its height follows what it shows.
/// </summary>
internal sealed class HomeView
{
    public const string KEY_VIDEO_OFFER = "result_video_reward";
    public const string KEY_WATCH_VIDEO = SceneNavigationButton.KEY_WATCH_VIDEO;
    public const string KEY_SONGS = "home_songs";

    public const float RewardHeight = 72f;
    public const float TipsHeight = 64f;
    public const float HeadingHeight = 40f;
    public const float CardGap = 8f;

    private HomeView(SceneObject root, Action replay, Action showVideo)
    {
        var theme = UiTheme.Standard;
        Widgets.Panel(root, "Paper", theme.Paper).Corner = 0f;
        Scroll = Widgets.List(root, "scroll", 1f, parent => Content!.SceneObject, null, 0);
        Scroll.Rect.Stretch(theme.SpaceMedium, SongListView.TopBarSpace, theme.SpaceMedium, 0f);
        Scroll.Spacing = 0f;
        Scroll.PaddingTop = theme.SpaceMedium;
        Content = Widgets.Node(Scroll.SceneObject, "Content");

        LastPlay = LastPlayItem.Build(Content.SceneObject, replay);

        var reward = Widgets.Panel(Content.SceneObject, "VideoReward", theme.Card);
        reward.Edge = theme.EdgeWidth;
        reward.EdgeColor = theme.CardEdge;
        Reward = reward.SceneObject;
        var gem = Widgets.Add<UiIcon>(Reward, "iconDiamond");
        gem.Icon = GameIcon.Diamond;
        gem.Hole = theme.Card;
        gem.Rect.Place(new Vector2(0f, 0.5f), new Vector2(32f, 32f), new Vector2(theme.SpaceMedium, 0f));
        var offer = Widgets.Label(Reward, "lbVideoOffer", KEY_VIDEO_OFFER, UiTextStyle.Caption);
        offer.Color = theme.InkMuted;
        offer.Align = TextAlign.Left;
        offer.ShrinkToFit = true;
        offer.Rect.Place(Vector2.Zero, new Vector2(160f, 20f), new Vector2(60f, 12f));
        DiamondReward = Widgets.Text(Reward, "lblDiamondReward", string.Empty, UiTextStyle.Heading);
        DiamondReward.Color = theme.Ink;
        DiamondReward.Align = TextAlign.Left;
        DiamondReward.Rect.Place(Vector2.Zero, new Vector2(160f, 30f), new Vector2(60f, 34f));
        var watch = Widgets.Button(Reward, "btnRewardVideo", KEY_WATCH_VIDEO, showVideo, ButtonLook.Secondary);
        watch.Rect.Place(new Vector2(1f, 0.5f), new Vector2(200f, 52f), new Vector2(-theme.SpaceMedium, 0f));
        watch.Label!.ShrinkToFit = true;

        var tips = Widgets.Panel(Content.SceneObject, "TipsObj", theme.Paper);
        tips.Edge = theme.EdgeWidth;
        tips.EdgeColor = theme.CardEdge;
        TipsObj = tips.SceneObject;
        Tips = Widgets.Text(TipsObj, "lbTips", string.Empty);
        Tips.Color = theme.Ink;
        Tips.Wrap = true;
        Tips.ShrinkToFit = true;
        Tips.Rect.Stretch(theme.SpaceMedium, theme.SpaceSmall, theme.SpaceMedium, theme.SpaceSmall);

        Heading = Widgets.Label(Content.SceneObject, "lbSongs", KEY_SONGS, UiTextStyle.Heading);
        Heading.Color = theme.Ink;
        Heading.Align = TextAlign.Left;
        Heading.ShrinkToFit = true;

        var songs = Widgets.Node(Content.SceneObject, "songContainer");
        SongContainer = songs.SceneObject;
        Table = SongContainer.AddComponent<UiTable>();
        Table.RowHeight = SongRowView.Height;
        Table.Spacing = new Vector2(0f, CardGap);
        Table.Enabled = false;
    }

    public UiScrollList Scroll { get; }

    public UiRect Content { get; }

    public LastPlayItem LastPlay { get; }

    public SceneObject Reward { get; }

    public UiLabel DiamondReward { get; }

    public SceneObject TipsObj { get; }

    public UiLabel Tips { get; }

    public UiLabel Heading { get; }

    public SceneObject SongContainer { get; }

    public UiTable Table { get; }

    public static HomeView Build(SceneObject root, Action replay, Action showVideo)
    {
        ArgumentNullException.ThrowIfNull(root);
        return new HomeView(root, replay, showVideo);
    }

    /// <summary>
    /// Stacks what is shown from the top, each block after the last with a gap, and gives the column the height it
    /// now takes; the card table takes one row per card it holds, the spacer included. Returns the cards' top.
    /// </summary>
    public float Arrange()
    {
        var gap = UiTheme.Standard.SpaceMedium;
        var y = 0f;
        y = Block(LastPlay.SceneObject, LastPlayItem.Height, y, gap);
        y = Block(Reward, RewardHeight, y, gap);
        y = Block(TipsObj, TipsHeight, y, gap);
        y = Block(Heading.SceneObject, HeadingHeight, y, UiTheme.Standard.SpaceSmall);
        var rows = 0;
        foreach (var child in SongContainer.Children)
        {
            rows += child.ActiveSelf ? 1 : 0;
        }

        var height = rows == 0 ? 0f : (rows * SongRowView.Height) + ((rows - 1) * CardGap);
        var cardsTop = y;
        Block(SongContainer, height, y, 0f);
        Scroll.RowHeight = Math.Max(1f, y + height);
        Scroll.Count = 1;
        return cardsTop;
    }

    private static float Block(SceneObject block, float height, float y, float gap)
    {
        if (!block.ActiveSelf)
        {
            return y;
        }

        block.GetComponent<UiRect>()!.StretchWidth(height, 0f, y);
        return y + height + gap;
    }
}
