/*
 * Builds the popup's widgets and keeps them in step with a DiamondPopUpController that it creates
 * itself. Build puts the scene on a new canvas; OnCreated makes the controller, lays out the card
 * and hooks the controller's events to the count and the icon. OnReEnabled then copies in the
 * reward, and OnEnable and OnDisable start and stop the controller's listening. OnReEnabled relies
 * on OnCreated having run, because the controller and the labels are null until then.
 */
using System.Globalization;
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The diamond popup as a scene: the diamonds held, an offer of diamonds for a video with its button, and a close
/// button. What the buttons do is <see cref="DiamondPopUpController"/>'s.
/// </summary>
public sealed class DiamondPopupScene : SceneController
{
    public const string KEY_TITLE = "pu_iap_title";
    public const string KEY_VIDEO_OFFER = "pu_iap_video_desc";
    public const string KEY_WATCH_VIDEO = SceneNavigationButton.KEY_WATCH_VIDEO;
    private const float CountHeight = 48f;
    private const float OfferHeight = 132f;

    private readonly ScreenServices services;
    private CountingLabel lbCurrentDiamond = null!;
    private UiLabel lblDiamondReward = null!;
    private SceneObject reward = null!;
    private UiIcon diamond = null!;

    public DiamondPopupScene(ScreenServices services)
    {
        this.services = services ?? throw new ArgumentNullException(nameof(services));
    }

    /// <summary>
    /// Null until OnCreated has run, despite the non-nullable type.
    /// </summary>
    public DiamondPopUpController Popup { get; private set; } = null!;

    public static SceneObject Build(Runtime runtime, Localization? texts, ScreenServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiCanvas.Create(runtime, "IAP", texts);
        canvas.SceneObject.AddComponent(new DiamondPopupScene(services ?? ScreenServices.None));
        return canvas.SceneObject;
    }

    protected internal override void OnCreated()
    {
        var theme = UiTheme.Standard;
        Popup = new DiamondPopUpController(services.NavigationOrGame, services.VideoAds);
        // The lambda reads Popup when the button is pressed, not when the card is built.
        var card = new PopupCard(SceneObject, theme, KEY_TITLE, () => Popup.CloseThisPopUp());
        var body = card.Body.SceneObject;
        var (icon, count) = PopupCard.IconCount(body, "Diamonds", GameIcon.Diamond, 0f, theme);
        diamond = icon;
        lbCurrentDiamond = new CountingLabel(count);

        var offer = Widgets.Panel(body, "VideoOffer", theme.Paper);
        // The offer starts below the count row and a gap; FitBody below adds up the same heights,
        // so change them together.
        offer.Rect.StretchWidth(OfferHeight, 0f, CountHeight + theme.SpaceMedium);
        var text = Widgets.Label(offer.SceneObject, "VideoOfferText", KEY_VIDEO_OFFER);
        text.Color = theme.Ink;
        text.Wrap = true;
        text.ShrinkToFit = true;
        // The 96 units kept free at the side leave room for the 80-unit reward node.
        text.Rect.StretchWidth(48f, 0f, theme.SpaceSmall, theme.SpaceMedium, 96f);

        reward = Widgets.Node(offer.SceneObject, "Reward").Place(new Vector2(1f, 0f), new Vector2(80f, 48f), new Vector2(-theme.SpaceMedium, theme.SpaceSmall)).SceneObject;
        var gem = Widgets.Add<UiIcon>(reward, "RewardIcon");
        gem.Icon = GameIcon.Diamond;
        gem.Hole = theme.Paper;
        gem.Rect.Place(new Vector2(0f, 0.5f), new Vector2(28f, 28f));
        lblDiamondReward = Widgets.Text(reward, "DiamondReward", string.Empty, UiTextStyle.Heading);
        lblDiamondReward.Color = theme.Ink;
        lblDiamondReward.Align = TextAlign.Left;
        lblDiamondReward.Rect.Stretch(34f, 0f, 0f, 0f);
        // Hidden until OnReEnabled finds an amount to show.
        reward.SetActive(false);

        var watch = Widgets.Button(offer.SceneObject, "WatchVideo", KEY_WATCH_VIDEO, () => Popup.ShowVideoAds());
        // Anchors and pivot share the bottom centre (y runs down), so the negative Y below lifts
        // the button off the panel's edge.
        watch.Rect.AnchorMin = watch.Rect.AnchorMax = watch.Rect.Pivot = new Vector2(0.5f, 1f);
        watch.Rect.Size = new Vector2(280f, 56f);
        watch.Rect.Position = new Vector2(0f, -theme.SpaceMedium);
        card.FitBody(CountHeight + theme.SpaceMedium + OfferHeight);

        // Activate raises Changed with false, so an open shows the number at once; a later change
        // counts up to it.
        Popup.Changed += counted => lbCurrentDiamond.Show(Popup.CurrentDiamond, counted);
        Popup.PackageTriggered += _ => diamond.Pop();
    }

    protected internal override void OnReEnabled()
    {
        // Must come before the two reads below. A configured 0 leaves DiamondReward as it was, so
        // an amount set earlier stays on show.
        Popup.ReEnable();
        reward.SetActive(Popup.DiamondReward != 0);
        lblDiamondReward.SetText(Popup.DiamondReward.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Does nothing if the scene is enabled before OnCreated has made the controller.
    /// </summary>
    protected internal override void OnEnable() => Popup?.Activate();

    protected internal override void OnDisable() => Popup?.Deactivate();
}
