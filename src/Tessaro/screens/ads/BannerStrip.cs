using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The game's own banner: a slim strip at the top or bottom of the screen it is placed on, showing the card the
/// ad-unit network's banner asked for (<see cref="HouseAdNetwork.Banner"/>), with the card's button; hidden while
/// there is none. A screen that wants a banner adds one to its canvas with <see cref="Create"/>.
/// </summary>
public sealed class BannerStrip : Component
{
    public const float Height = 64f;

    private HouseAdNetwork network = null!;
    private UiRect strip = null!;
    private UiIcon icon = null!;
    private UiLabel title = null!;
    private UiButton follow = null!;
    private float margin;

    /// <param name="root">The screen's canvas root.</param>
    /// <param name="margin">Room left between the strip and its edge of the screen (a bar of the screen's own).</param>
    public static BannerStrip Create(SceneObject root, HouseAdNetwork network, float margin = 0f)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(network);
        var theme = UiTheme.Standard;
        // The strip lives under a holder that stays active, so the component hears the next banner while none shows.
        var holder = Widgets.Node(root, "Banner");
        var plate = Widgets.Panel(holder.SceneObject, "BannerStrip", theme.Paper, blocksPointer: true);
        plate.Corner = 0f;
        plate.Edge = theme.EdgeWidth;
        plate.EdgeColor = theme.CardEdge;
        var banner = holder.SceneObject.AddComponent<BannerStrip>();
        banner.network = network;
        banner.strip = plate.Rect;
        banner.margin = margin;

        var tag = Widgets.Label(plate.SceneObject, "Tag", HouseAdvertView.KEY_TAG, UiTextStyle.Caption);
        tag.Color = theme.InkMuted;
        tag.Align = TextAlign.Left;
        tag.ShrinkToFit = true;
        tag.Rect.StretchWidth(18f, 0f, 6f, 64f, 144f);
        banner.icon = Widgets.Add<UiIcon>(plate.SceneObject, "Icon");
        banner.icon.Hole = theme.Paper;
        banner.icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(theme.SpaceMedium, 0f));
        banner.title = Widgets.Text(plate.SceneObject, "Title", string.Empty);
        banner.title.Color = theme.Ink;
        banner.title.Align = TextAlign.Left;
        banner.title.ShrinkToFit = true;
        banner.title.Rect.StretchWidth(28f, 0f, 26f, 64f, 144f);
        banner.follow = Widgets.Button(plate.SceneObject, "Follow", HouseCard.KEY_PLAY, network.FollowBanner);
        banner.follow.Rect.Place(new Vector2(1f, 0.5f), new Vector2(120f, 48f), new Vector2(-theme.SpaceSmall, 0f));
        banner.Refresh();
        return banner;
    }

    protected internal override void OnEnable()
    {
        if (network is not null)
        {
            network.BannerChanged += Refresh;
            Refresh();
        }
    }

    protected internal override void OnDisable()
    {
        if (network is not null)
        {
            network.BannerChanged -= Refresh;
        }
    }

    private void Refresh()
    {
        var banner = network.Banner;
        strip.SceneObject.SetActive(banner is not null);
        if (banner is null)
        {
            return;
        }

        var bottom = banner.Position == BannerPosition.Bottom ? 1f : 0f;
        strip.StretchWidth(Height, bottom, bottom > 0f ? -margin : margin);
        var card = banner.Card;
        icon.Icon = HouseAdvertView.IconOf(card.Icon);
        if (card.Title is { } text)
        {
            title.SetText(text);
        }
        else
        {
            title.SetKey(card.TitleKey ?? string.Empty);
        }

        follow.Label?.SetKey(card.ActionKey);
    }
}
