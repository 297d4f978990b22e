using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The game's own banner: a slim strip at the top or bottom of the screen it is placed on, showing the card the
/// ad-unit network's banner asked for (<see cref="HouseAdNetwork.Banner"/>), with the card's button; hidden while
/// there is none. A screen places one through <see cref="ScreenAdverts.PlaceBanner"/>, which asks for the banner;
/// while one shows, the rects the screen named give up the strip's room on its edge.
/// </summary>
public sealed class BannerStrip : Component
{
    public const float Height = 64f;

    private readonly HouseAdNetwork network;
    private readonly UiRect strip;
    private readonly UiIcon icon;
    private readonly UiLabel title;
    private readonly UiButton follow;
    private readonly float margin;
    private readonly (UiRect Rect, Vector2 Position, Vector2 Size)[] around;
    private (float Room, BannerPosition Edge) given = (-1f, BannerPosition.Bottom);

    private BannerStrip(HouseAdNetwork network, UiRect strip, UiIcon icon, UiLabel title, UiButton follow, float margin, UiRect[] around)
    {
        this.around = Array.ConvertAll(around, r => (r, r.Position, r.Size));
        this.network = network;
        this.strip = strip;
        this.icon = icon;
        this.title = title;
        this.follow = follow;
        this.margin = margin;
    }

    /// <summary>Its screen showed; the owner asks for a banner.</summary>
    public Action? Shown { get; set; }

    /// <summary>Its screen went away.</summary>
    public Action? Gone { get; set; }

    /// <summary>Whether the strip shows a banner now.</summary>
    public bool IsShowing => strip.SceneObject.ActiveSelf;

    /// <param name="root">The screen's canvas root.</param>
    /// <param name="margin">Room left between the strip and its edge of the screen (a bar of the screen's own).</param>
    /// <param name="around">What lies at that edge and must end where the strip begins while a banner shows.</param>
    public static BannerStrip Create(SceneObject root, HouseAdNetwork network, float margin = 0f, params UiRect[] around)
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
        var tag = Widgets.Label(plate.SceneObject, "Tag", HouseAdvertView.KEY_TAG, UiTextStyle.Caption);
        tag.Color = theme.InkMuted;
        tag.Align = TextAlign.Left;
        tag.ShrinkToFit = true;
        tag.Rect.StretchWidth(18f, 0f, 6f, 64f, 144f);
        var icon = Widgets.Add<UiIcon>(plate.SceneObject, "Icon");
        icon.Hole = theme.Paper;
        icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(theme.SpaceMedium, 0f));
        var title = Widgets.Text(plate.SceneObject, "Title", string.Empty);
        title.Color = theme.Ink;
        title.Align = TextAlign.Left;
        title.ShrinkToFit = true;
        title.Rect.StretchWidth(28f, 0f, 26f, 64f, 144f);
        var follow = Widgets.Button(plate.SceneObject, "Follow", HouseCard.KEY_PLAY, network.FollowBanner);
        follow.Rect.Place(new Vector2(1f, 0.5f), new Vector2(120f, 48f), new Vector2(-theme.SpaceSmall, 0f));
        return holder.SceneObject.AddComponent(new BannerStrip(network, plate.Rect, icon, title, follow, margin, around ?? []));
    }

    protected internal override void OnEnable()
    {
        network.BannerChanged += Refresh;
        Shown?.Invoke();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        network.BannerChanged -= Refresh;
        Gone?.Invoke();
    }

    private void Refresh()
    {
        var banner = network.Banner;
        strip.SceneObject.SetActive(banner is not null);
        GiveRoom(banner is null ? 0f : Height + margin, banner?.Position ?? BannerPosition.Bottom);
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

    /// <summary>Moves the named rects' edge in by <paramref name="room"/> (0: back where the screen put them).</summary>
    private void GiveRoom(float room, BannerPosition edge)
    {
        if (given == (room, edge))
        {
            return;
        }

        given = (room, edge);
        foreach (var (rect, position, size) in around)
        {
            // The far edge stays; the near one moves by the room, whatever the rect's pivot.
            var pivot = rect.Pivot.Y;
            rect.Size = size - new Vector2(0f, room);
            rect.Position = position + new Vector2(0f, edge == BannerPosition.Bottom ? -room * pivot : room * (1f - pivot));
        }
    }
}
