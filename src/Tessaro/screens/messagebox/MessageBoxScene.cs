using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The message dialog as a scene: a card with the body text and a row of up to two buttons, over the stack's
/// shield. What it says and which buttons it shows is <see cref="MessageBoxController"/>'s; this only draws it.
/// </summary>
public sealed class MessageBoxScene : SceneController
{
    private const float CardWidth = 456f;
    private const float ButtonWidth = 188f;
    private const float ButtonHeight = 56f;

    private UiLabel body = null!;
    private UiButton yes = null!;
    private UiButton no = null!;
    private UiRect card = null!;
    private readonly TextLayout measured = new();

    public MessageBoxController Dialog { get; private set; } = null!;

    /// <summary>The scene's factory for the stack: the card is built once and reused on every open.</summary>
    public static SceneObject Build(Runtime runtime, Localization? texts)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiCanvas.Create(runtime, "MessageBoxPopup", texts);
        canvas.SceneObject.AddComponent<MessageBoxScene>();
        return canvas.SceneObject;
    }

    protected internal override void OnCreated()
    {
        Dialog = new MessageBoxController(() => Stack.Close());
        Dialog.Changed += Refresh;
        var root = SceneObject;

        // The card swallows presses that miss its buttons, so nothing under the dialog is pressed through it.
        var panel = Widgets.Panel(root, "Card", Theme.Card, blocksPointer: true);
        panel.Corner = Theme.Corner;
        panel.Edge = Theme.EdgeWidth;
        panel.EdgeColor = Theme.CardEdge;
        card = panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(CardWidth, 240f));

        body = Widgets.Text(panel.SceneObject, "Message", string.Empty);
        body.Wrap = true;
        body.Align = TextAlign.Center;
        body.Color = Theme.Ink;
        body.Rect.Stretch(Theme.SpaceLarge, Theme.SpaceLarge, Theme.SpaceLarge, ButtonHeight + (Theme.SpaceLarge * 2));

        yes = Widgets.Button(panel.SceneObject, "FirstButton", string.Empty, () => Dialog.PressYes(), ButtonLook.Secondary);
        no = Widgets.Button(panel.SceneObject, "SecondButton", string.Empty, () => Dialog.PressNo(), ButtonLook.Primary);
        foreach (var b in new[] { yes, no })
        {
            b.Rect.AnchorMin = b.Rect.AnchorMax = new Vector2(0.5f, 1f);
            b.Rect.Pivot = new Vector2(0.5f, 1f);
            b.Rect.Size = new Vector2(ButtonWidth, ButtonHeight);
        }
    }

    protected internal override void OnSetData(object? data) => Dialog.SetData(data);

    private static UiTheme Theme => UiTheme.Standard;

    private void Refresh()
    {
        body.SetText(Dialog.BodyText);
        yes.SceneObject.SetActive(Dialog.YesButton.Visible);
        no.SceneObject.SetActive(Dialog.NoButton.Visible);
        yes.Label?.SetText(Dialog.YesButton.Caption);
        no.Label?.SetText(Dialog.NoButton.Caption);

        // The row is laid out again from the buttons that show, centred under the text.
        var row = Dialog.ButtonRow;
        var width = (row.Count * ButtonWidth) + (Math.Max(0, row.Count - 1) * Theme.SpaceMedium);
        for (var i = 0; i < row.Count; i++)
        {
            var button = row[i] == DialogButtonKind.Yes ? yes : no;
            var x = -(width / 2f) + (ButtonWidth / 2f) + (i * (ButtonWidth + Theme.SpaceMedium));
            button.Rect.Position = new Vector2(x, -Theme.SpaceLarge);
        }

        // The card grows with the message, measured in canvas units, up to most of the screen; beyond that the
        // label shrinks what still does not fit.
        measured.Layout(Dialog.BodyText, Runtime.Services.TextMeasurer, (int)Theme.BodySize, (int)(CardWidth - (Theme.SpaceLarge * 2)), Theme.LineSpacing);
        var text = Math.Clamp(measured.Height, Theme.BodySize * 2, 560f);
        card.Size = new Vector2(CardWidth, text + ButtonHeight + (Theme.SpaceLarge * 3));
        body.ShrinkToFit = true;
    }
}
