/*
 * Lays out the continue popup's widgets once, in OnCreated, and then makes the
 * ContinuePopUpController that decides what they show and do. The data handed to the scene goes on
 * to the controller, as do the button presses, the back key and the enabling and disabling of the
 * scene. In return the controller raises Changed, and Refresh copies its state into the widgets,
 * so no choice about the run is made here. Popup and the widget fields are null until OnCreated
 * has run.
 */
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The continue popup as a scene, over the frozen field: the countdown ring with its number, the encouragement with
/// the record it speaks of, the teal continue button with its price in diamonds, and the finish button. What it
/// shows and what the buttons do is <see cref="ContinuePopUpController"/>'s.
/// </summary>
public sealed class ContinuePopupScene : SceneController
{
    public const string KEY_TITLE = "pu_continue_title";
    public const string KEY_CONTINUE = "pu_continue_btn_continue";
    public const string KEY_FINISH = "pu_continue_btn_finish";
    private const float RingSize = 112f;
    /// <summary>
    /// Offsets run down from the top of the card's body: the message fills 128 to 192, the record
    /// row 200 to 240 and the button 256 to 320. Moving one means checking its neighbours and the
    /// height given to FitBody.
    /// </summary>
    private const float MessageTop = 128f;
    private const float MessageHeight = 64f;
    private const float RecordsTop = 200f;
    private const float RecordsHeight = 40f;
    private const float ButtonTop = 256f;
    private const float ButtonHeight = 64f;
    private const float PriceWidth = 136f;

    private readonly ScreenServices services;
    private readonly Localization? texts;
    private UiLabel lbEncourageMessage = null!;
    private UiLabel lbSupportiveMessage = null!;
    private UiLabel lbPriceToContinue = null!;
    private SceneObject price = null!;
    private UiButton continueButton = null!;

    public ContinuePopupScene(ScreenServices services, Localization? texts)
    {
        this.services = services ?? throw new ArgumentNullException(nameof(services));
        this.texts = texts;
    }

    public ContinuePopUpController Popup { get; private set; } = null!;

    public ContinueRecordRow starView { get; private set; } = null!;

    public ContinueRecordRow crownView { get; private set; } = null!;

    public ContinueCountdown countdown { get; private set; } = null!;

    public static SceneObject Build(Runtime runtime, Localization? texts, ScreenServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiCanvas.Create(runtime, "ContinuePopup", texts);
        // Only the component is attached here; the widgets are made in OnCreated. Without services
        // the scene gets ScreenServices.None, as its constructor throws on null.
        canvas.SceneObject.AddComponent(new ContinuePopupScene(services ?? ScreenServices.None, texts));
        return canvas.SceneObject;
    }

    protected internal override void OnCreated()
    {
        var theme = UiTheme.Standard;
        // Popup is still null at this point, so the lambda looks it up at the press; the continue
        // button below does the same.
        var card = new PopupCard(SceneObject, theme, KEY_TITLE, () => Popup.FinishGame());
        // The card's own close button serves as the finish button, so it only needs another text.
        card.Close.Label!.SetKey(KEY_FINISH);
        var body = card.Body.SceneObject;

        var ring = Widgets.Add<CountdownRing>(body, "Countdown");
        ring.Rect.Place(new Vector2(0.5f, 0f), new Vector2(RingSize, RingSize));
        var number = Widgets.Text(ring.SceneObject, "lbCountdown", string.Empty);
        number.FontSize = 44f;
        number.Color = theme.Ink;
        number.Rect.Stretch(20f, 20f, 20f, 20f);
        countdown = new ContinueCountdown(number, ring);

        lbEncourageMessage = Message(body, "lbEncourageMessage", theme);
        lbSupportiveMessage = Message(body, "lbSupportiveMessage", theme);
        // Both rows lie at the same height, so at most one may be visible; Refresh sees to that.
        starView = new ContinueRecordRow(body, "starView", GameIcon.Star, RecordsTop);
        crownView = new ContinueRecordRow(body, "crownView", GameIcon.Crown, RecordsTop);

        continueButton = Widgets.Button(body, "Continue", KEY_CONTINUE, () => Popup.ContinueGame());
        continueButton.Rect.StretchWidth(ButtonHeight, 0f, ButtonTop);
        continueButton.Label!.Style = UiTextStyle.Heading;
        // The right inset keeps the caption clear of the price, which is PriceWidth wide at that
        // end of the button.
        continueButton.Label.Rect.Stretch(theme.SpaceMedium, 4f, PriceWidth, 4f);
        price = Widgets.Node(continueButton.SceneObject, "Price").Place(new Vector2(1f, 0.5f), new Vector2(PriceWidth, 48f), new Vector2(-theme.SpaceSmall, 0f)).SceneObject;
        var gem = Widgets.Add<UiIcon>(price, "DiamondIcon");
        gem.Icon = GameIcon.Diamond;
        gem.Hole = theme.Accent;
        gem.Rect.Place(new Vector2(0f, 0.5f), new Vector2(32f, 32f), new Vector2(theme.SpaceSmall, 0f));
        lbPriceToContinue = Widgets.Text(price, "lbPriceToContinue", string.Empty, UiTextStyle.Heading);
        lbPriceToContinue.Color = theme.OnAccent;
        lbPriceToContinue.Align = TextAlign.Left;
        lbPriceToContinue.ShrinkToFit = true;
        lbPriceToContinue.Rect.Stretch(48f, 0f, 0f, 0f);
        card.FitBody(ButtonTop + ButtonHeight);

        // Made after the widgets, since it takes the countdown and Refresh writes to all the
        // labels and rows.
        Popup = new ContinuePopUpController(services, ProfileHelper.Instance, HighScoreManager.Instance, texts, countdown, Runtime.Log);
        Popup.Changed += Refresh;
        if (texts is not null)
        {
            texts.LanguageChanged += _ => Refresh();
        }
    }

    protected internal override void OnSetData(object? data) => Popup.SetData(data);

    protected internal override void OnReEnabled() => Popup.Enable();

    /// <summary>
    /// Swells the last icon Refresh has lit. With no record the star row is taken, which Refresh
    /// keeps hidden.
    /// </summary>
    protected internal override void OnShown() => (Popup.Encouragement.Row == GameIcon.Crown ? crownView : starView).PopLast();

    /// <summary>
    /// The scene may be disabled before OnCreated has set Popup; there is nothing to stop then.
    /// </summary>
    protected internal override void OnDisable() => Popup?.Disable();

    protected internal override void OnBackKey() => Popup.FinishGame();

    private static UiLabel Message(SceneObject body, string name, UiTheme theme)
    {
        var label = Widgets.Text(body, name, string.Empty, UiTextStyle.Heading);
        label.Color = theme.Ink;
        label.Wrap = true;
        label.ShrinkToFit = true;
        label.Rect.StretchWidth(MessageHeight, 0f, MessageTop);
        label.SceneObject.SetActive(false);
        return label;
    }

    private void Refresh()
    {
        var p = Popup;
        continueButton.Interactable = p.CanContinue;
        price.SetActive(p.CanContinue);
        lbPriceToContinue.SetCount(p.priceToContinue);
        Show(lbEncourageMessage, p.EncourageMessage);
        Show(lbSupportiveMessage, p.SupportiveMessage);
        // A fade of 0 ends any running fade and hides the row at once, so a row from an earlier
        // state can't stay under the new one.
        starView.SetVisible(false, 0f);
        crownView.SetVisible(false, 0f);
        var e = p.Encouragement;

        // Without a record to draw, the message takes the room of the row as well.
        var messageHeight = e.Row is null ? RecordsTop + RecordsHeight - MessageTop : MessageHeight;
        // With a row the height is 64; without one it is 200 + 40 - 128 = 112, which ends at 240,
        // still 16 above the button.
        lbEncourageMessage.Rect.StretchWidth(messageHeight, 0f, MessageTop);
        lbSupportiveMessage.Rect.StretchWidth(messageHeight, 0f, MessageTop);
        if (e.Row is { } icon)
        {
            var row = icon == GameIcon.Crown ? crownView : starView;
            row.SetVisible(true, 0f);
            // Unlit icons are left out and the rest centred: two sit at -24 and 24. A count above
            // ContinueRecordRow.ICONS is ignored, leaving the icons as they were.
            row.ShowNumRecord(e.RowCount, true);
        }
    }

    private static void Show(UiLabel label, string? text)
    {
        // Null hides the label; an empty text leaves it active.
        label.SceneObject.SetActive(text is not null);
        label.SetText(text);
    }
}
