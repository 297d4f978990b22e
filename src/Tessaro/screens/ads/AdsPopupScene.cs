/*
 * Lays out the promotion popup and mirrors its controller's state. OnCreated makes the controller
 * and the widgets, OnSetData hands the popup's data to the controller, and the controller's
 * Changed event brings it back through Refresh. Presses on the picture, the open button, the close
 * button and the back key all go to the controller, which is given a callback for closing the
 * scene on the stack. OnCreated has to run before data or keys arrive, as Popup is null until
 * then.
 */
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The game's own promotion popup as a scene: its picture (one of the game's content, or piano keys drawn in its
/// place) that opens the promotion's page when pressed, its message, and a close button. What the presses do is
/// <see cref="AdsPopUpController"/>'s. A message that is a key of the texts shows that key's text.
/// </summary>
public sealed class AdsPopupScene : SceneController
{
    public const string KEY_TITLE = "ads_popup_title";
    public const string KEY_OPEN = "ads_popup_open";

    /// <summary>
    /// The body stacks these with a medium space between: the message starts at 200 plus one space,
    /// the button at 272 plus two, and the body ends at 328 plus two. Changing one height moves all
    /// that follows, since the positions are sums of them.
    /// </summary>
    private const float PictureHeight = 200f;
    private const float MessageHeight = 72f;
    private const float OpenHeight = 56f;

    private readonly ScreenServices services;
    private UiImage picture = null!;
    private SceneObject drawnArt = null!;
    private UiLabel message = null!;

    public AdsPopupScene(ScreenServices services)
    {
        this.services = services ?? throw new ArgumentNullException(nameof(services));
    }

    public AdsPopUpController Popup { get; private set; } = null!;

    public static SceneObject Build(Runtime runtime, Localization? texts, ScreenServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiCanvas.Create(runtime, "AdsPopup", texts);
        canvas.SceneObject.AddComponent(new AdsPopupScene(services ?? ScreenServices.None));
        return canvas.SceneObject;
    }

    protected internal override void OnCreated()
    {
        var theme = UiTheme.Standard;
        var platform = Runtime.Services;
        // The stack is looked up when the callback runs, not when the controller is made.
        Popup = new AdsPopUpController(platform.Resources, platform.Application, Runtime.Log, () => Stack.Close())
        {
            Analytics = services.Analytics,
            AchievementProgress = services.AchievementProgress,
        };
        var card = new PopupCard(SceneObject, theme, KEY_TITLE, () => Popup.Close());
        var body = card.Body.SceneObject;

        // The whole picture area is one button, with the picture and the drawn art as its
        // children, so either can be pressed to open the promotion.
        var promotion = Widgets.Button(body, "Promotion", string.Empty, () => Popup.ClickAds(), ButtonLook.Plain);
        promotion.Rect.StretchWidth(PictureHeight, 0f, 0f);
        // A button comes with a label; this one has no text and would only lie in the picture's
        // area.
        promotion.Label!.SceneObject.SetActive(false);
        picture = Widgets.Panel(promotion.SceneObject, "Picture", Color4.White);
        picture.Shape = DrawShape.Image;
        // Both versions are built up front, and Refresh switches between them.
        drawnArt = DrawnArt(promotion.SceneObject, theme);

        message = Widgets.Text(body, "Message", string.Empty);
        message.Color = theme.Ink;
        message.Wrap = true;
        message.ShrinkToFit = true;
        message.Rect.StretchWidth(MessageHeight, 0f, PictureHeight + theme.SpaceMedium);

        var open = Widgets.Button(body, "Open", KEY_OPEN, () => Popup.ClickAds());
        open.Rect.Place(new Vector2(0.5f, 0f), new Vector2(240f, OpenHeight), new Vector2(0f, PictureHeight + MessageHeight + (theme.SpaceMedium * 2)));
        card.FitBody(PictureHeight + MessageHeight + OpenHeight + (theme.SpaceMedium * 2));
        // Subscribed last, when every widget that Refresh writes to exists.
        Popup.Changed += Refresh;
    }

    protected internal override void OnSetData(object? data) => Popup.SetData(data);

    /// <summary>
    /// Takes the same path as the card's close button, so the controller hears of both.
    /// </summary>
    protected internal override void OnBackKey() => Popup.Close();

    private void Refresh()
    {
        picture.Image = Popup.Image;
        // Exactly one of the two is active: the picture when the controller has an image, the
        // drawn keys when it has none.
        picture.SceneObject.SetActive(Popup.Image is not null);
        drawnArt.SetActive(Popup.Image is null);
        // Taken from the message's canvas, or from the canvas on the scene's own object when the
        // label has none. If neither gives any texts, the message is shown as it stands.
        var texts = message.Canvas?.Localization ?? SceneObject.GetComponent<UiCanvas>()?.Localization;
        if (texts?.Has(Popup.Message) == true)
        {
            // Set as a key rather than as looked-up text, which leaves the lookup to the label.
            message.SetKey(Popup.Message);
        }
        else
        {
            message.SetText(Popup.Message);
        }
    }

    /// <summary>The promotion without a picture: a plate of piano keys with a star over them.</summary>
    private static SceneObject DrawnArt(SceneObject parent, UiTheme theme)
    {
        var plate = Widgets.Panel(parent, "DrawnArt", theme.Paper);
        plate.Edge = theme.EdgeWidth;
        plate.EdgeColor = theme.CardEdge;
        const int keys = 7;
        const float width = 44f;
        for (var i = 0; i < keys; i++)
        {
            var key = Widgets.Panel(plate.SceneObject, "Key" + i, theme.Card);
            key.Edge = theme.EdgeWidth;
            key.EdgeColor = theme.Ink;
            key.Corner = 6f;
            // Centres the row on the plate: with 7 keys the middle index is 3, so key 0 lies three
            // steps to the left, key 3 at 0 and key 6 three steps to the right. A step is the
            // key's width, 44, plus a small space.
            var x = (i - ((keys - 1) / 2f)) * (width + theme.SpaceSmall);
            // Anchored to the plate's bottom edge, so the negative offset lifts the key off it;
            // the star hangs from the top edge with a positive one.
            key.Rect.Place(new Vector2(0.5f, 1f), new Vector2(width, 112f), new Vector2(x, -theme.SpaceMedium));
        }

        var star = UiIcon.Create(plate.SceneObject, "Star", GameIcon.Star, 56f);
        star.Rect.Place(new Vector2(0.5f, 0f), new Vector2(56f, 56f), new Vector2(0f, theme.SpaceMedium));
        return plate.SceneObject;
    }
}
