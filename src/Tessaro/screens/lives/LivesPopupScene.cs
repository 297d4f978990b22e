/*
 * Builds the lives popup's views once and leaves every decision to its controller. Build puts the
 * scene on a canvas; OnCreated then makes the controller, the card, the count and one Row per
 * exchange item, and subscribes to the controller's events. From there a press calls the
 * controller or an item, and the answer comes back as an event: one redraws the count, one rebinds
 * the rows and refits the card, one pops the heart. The enable and disable hooks are passed on to
 * the controller.
 */
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The lives popup as a scene: the lives held, one row per offer (the lives it gives, and a button with its price in
/// diamonds), and a close button. What it offers and what a press does is <see cref="LivesPopUpController"/>'s.
/// </summary>
public sealed class LivesPopupScene : SceneController
{
    public const string KEY_TITLE = "pu_lives_title";
    private const float RowHeight = 64f;
    private const float RowGap = 8f;
    private const float CountHeight = 48f;

    private readonly ScreenServices services;
    private readonly List<Row> rows = new(LivesPopUpController.ROW_COUNT);
    /// <summary>
    /// Set in OnCreated, like the fields below and Popup; null until then despite the null!
    /// initialisers.
    /// </summary>
    private PopupCard card = null!;
    private CountingLabel lbCurrentLives = null!;
    private UiIcon heart = null!;

    public LivesPopupScene(ScreenServices services)
    {
        this.services = services ?? throw new ArgumentNullException(nameof(services));
    }

    public LivesPopUpController Popup { get; private set; } = null!;

    public static SceneObject Build(Runtime runtime, Localization? texts, ScreenServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiCanvas.Create(runtime, "LivesPopup", texts);
        canvas.SceneObject.AddComponent(new LivesPopupScene(services ?? ScreenServices.None));
        return canvas.SceneObject;
    }

    protected internal override void OnCreated()
    {
        var theme = UiTheme.Standard;
        Popup = new LivesPopUpController(services.NavigationOrGame, services.Analytics, Runtime.Log) { AchievementProgress = services.AchievementProgress };
        // The lambda reads Popup when pressed, so closing goes through the controller.
        card = new PopupCard(SceneObject, theme, KEY_TITLE, () => Popup.CloseThisPopUp());
        var (icon, count) = PopupCard.IconCount(card.Body.SceneObject, "Lives", GameIcon.Heart, 0f, theme);
        heart = icon;
        lbCurrentLives = new CountingLabel(count);
        foreach (var item in Popup.listLivesExchangeItem)
        {
            // The offset comes from the item's Index and stays fixed: Index 2 lies 2 * (64 + 8) =
            // 144 below Index 0. Bind shows or hides rows but never moves them.
            rows.Add(new Row(card.Body.SceneObject, item, CountHeight + theme.SpaceMedium + (item.Index * (RowHeight + RowGap)), theme));
        }

        // Subscribed after the views exist, because the handlers use the label, the rows and the
        // heart directly.
        Popup.Changed += counted => lbCurrentLives.Show(Popup.CurrentLives, counted);
        Popup.RowsChanged += Bind;
        Popup.LifeBarTriggered += _ => heart.Pop();
    }

    protected internal override void OnReEnabled() => Popup.ReEnable();

    /// <summary>
    /// Does nothing while Popup is still null, that is, before OnCreated has run.
    /// </summary>
    protected internal override void OnEnable() => Popup?.Activate();

    protected internal override void OnDisable() => Popup?.Deactivate();

    private void Bind()
    {
        var shown = 0;
        foreach (var row in rows)
        {
            row.Bind();
            shown += row.Item.IsOffered ? 1 : 0;
        }

        var theme = UiTheme.Standard;
        // The last row has no gap below it, so one is taken off: three offers need 3 * 72 - 8 =
        // 208 under the count. With no offers there is no gap to remove.
        card.FitBody(CountHeight + theme.SpaceMedium + (shown * (RowHeight + RowGap)) - (shown > 0 ? RowGap : 0f));
    }

    /// <summary>One offer: the lives on the left, the button with the price on the right.</summary>
    private sealed class Row
    {
        private readonly UiLabel lblEnergySupply;
        private readonly UiLabel lblRubyPrice;
        private readonly SceneObject root;

        public Row(SceneObject body, LivesExchangeItem item, float y, UiTheme theme)
        {
            Item = item;
            // Names count from one, so Index 0 becomes "Offer1".
            var plate = Widgets.Panel(body, "Offer" + (item.Index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), theme.Paper);
            plate.Rect.StretchWidth(RowHeight, 0f, y);
            root = plate.SceneObject;

            var life = Widgets.Add<UiIcon>(root, "LifeIcon");
            life.Icon = GameIcon.Heart;
            life.Hole = theme.Paper;
            life.Rect.Place(new Vector2(0f, 0.5f), new Vector2(32f, 32f), new Vector2(theme.SpaceMedium, 0f));
            lblEnergySupply = Widgets.Text(root, "EnergySupply", string.Empty, UiTextStyle.Heading);
            lblEnergySupply.Color = theme.Ink;
            lblEnergySupply.Align = TextAlign.Left;
            // The right inset of 180 leaves room for the button, 152 wide and 8 from the edge.
            lblEnergySupply.Rect.Stretch(60f, 0f, 180f, 0f);

            var buy = Widgets.Button(root, "Buy", string.Empty, item.BuyEnergySupply);
            buy.Rect.Place(new Vector2(1f, 0.5f), new Vector2(152f, 48f), new Vector2(-8f, 0f));
            var gem = Widgets.Add<UiIcon>(buy.SceneObject, "DiamondIcon");
            gem.Icon = GameIcon.Diamond;
            gem.Hole = theme.Accent;
            gem.Rect.Place(new Vector2(0f, 0.5f), new Vector2(28f, 28f), new Vector2(14f, 0f));
            // The price reuses the button's own label, inset 48 on the left to clear the 28-wide
            // gem placed at 14.
            lblRubyPrice = buy.Label!;
            lblRubyPrice.Style = UiTextStyle.Heading;
            lblRubyPrice.Rect.Stretch(48f, 4f, 12f, 4f);
        }

        public LivesExchangeItem Item { get; }

        public void Bind()
        {
            // A row not offered is only hidden; its texts are still updated, and a later Bind can
            // show it again.
            root.SetActive(Item.IsOffered);
            lblEnergySupply.SetText(Item.lblEnergySupply);
            lblRubyPrice.SetText(Item.lblRubyPrice);
        }
    }
}
