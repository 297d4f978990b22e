/*
 * Builds the song list's add button and path card, then keeps them in step with an
 * AddSongController. Build makes the widgets and hands them to the private constructor, which
 * subscribes Refresh to the controller's Changed event. Presses and submitted text only call the
 * controller's Open, Submit and Close; the resulting Changed brings control back to Refresh, which
 * redraws the card from IsOpen, IsAdding and the outcome. No handler here alters the card
 * directly, so a file dropped on the window shows up the same way as a typed one.
 */
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The song list's add control and the card it opens over the top of the list: a path field, what became of the
/// last file, Add and Cancel. Built from widgets; its state is the <see cref="AddSongController"/>'s.
/// </summary>
public sealed class AddSongPanel
{
    public const float ButtonWidth = 176f;
    /// <summary>
    /// Has to hold the fixed rows placed in Build: the outcome text starts at 128 and is 48 high,
    /// so it ends at 176, leaving 72 for the 48-high buttons and their bottom margin.
    /// </summary>
    public const float CardHeight = 248f;

    /// <summary>Longer than any path a system takes.</summary>
    public const int MaxPathLength = 4096;

    private readonly AddSongController controller;
    private readonly UiImage card;
    private readonly UiLabel lead;
    private readonly UiLabel outcome;

    private AddSongPanel(AddSongController controller, UiButton open, UiImage card, UiTextField field, UiLabel lead, UiLabel outcome, UiButton confirm)
    {
        this.lead = lead;
        this.controller = controller;
        OpenButton = open;
        this.card = card;
        Field = field;
        this.outcome = outcome;
        ConfirmButton = confirm;
        controller.Changed += Refresh;
        // Comes after the assignments because Refresh uses these widgets; it also hides the card
        // at once when the controller starts closed.
        Refresh();
    }

    public UiButton OpenButton { get; }

    public UiTextField Field { get; }

    /// <summary>Add: it takes no press while the card's file is being added.</summary>
    public UiButton ConfirmButton { get; }

    public bool IsShown => card.SceneObject.ActiveSelf;

    /// <summary>The add button in the title row, and the card below it, under <paramref name="root"/>.</summary>
    public static AddSongPanel Build(SceneObject root, AddSongController controller, float top)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(controller);
        var theme = UiTheme.Standard;
        var open = Widgets.Button(root, "btnAddSong", AddSongController.KEY_ADD, controller.Open, ButtonLook.Secondary);
        open.Rect.Place(new Vector2(1f, 0f), new Vector2(ButtonWidth, 48f), new Vector2(-theme.SpaceMedium, top));
        open.Label!.ShrinkToFit = true;

        var card = Widgets.Panel(root, "AddSongCard", theme.Card, blocksPointer: true);
        card.Edge = 1f;
        card.EdgeColor = theme.CardEdge;
        // The open button is 48 high from the same top, so 56 leaves a gap of 8 between it and the
        // card.
        card.Rect.StretchWidth(CardHeight, 0f, top + 56f, theme.SpaceMedium, theme.SpaceMedium);
        var inside = card.SceneObject;

        var field = Widgets.TextField(inside, "fieldSongPath", AddSongController.KEY_PATH, MaxPathLength);
        field.Rect.StretchWidth(48f, 0f, theme.SpaceMedium, theme.SpaceMedium, theme.SpaceMedium);
        if (field.Label is { } typed)
        {
            // Paths are long: the text gets smaller before it leaves the field.
            typed.ShrinkToFit = true;
        }

        var hint = Widgets.Label(inside, "lbAddSongDrop", AddSongController.KEY_DROP, UiTextStyle.Caption);
        hint.Color = theme.InkMuted;
        hint.ShrinkToFit = true;
        hint.Rect.StretchWidth(24f, 0f, 72f, theme.SpaceMedium, theme.SpaceMedium);

        var lead = Widgets.Text(inside, "lbAddSongOutcomeLead", string.Empty, UiTextStyle.Caption);
        lead.ShrinkToFit = true;
        lead.Rect.StretchWidth(24f, 0f, 104f, theme.SpaceMedium, theme.SpaceMedium);
        var outcome = Widgets.Text(inside, "lbAddSongOutcome", string.Empty, UiTextStyle.Caption);
        outcome.Wrap = true;
        outcome.ShrinkToFit = true;
        outcome.Rect.StretchWidth(48f, 0f, 128f, theme.SpaceMedium, theme.SpaceMedium);

        var add = Widgets.Button(inside, "btnAddSongConfirm", AddSongController.KEY_CONFIRM, () => controller.Submit(field.Text));
        add.Rect.Place(new Vector2(1f, 1f), new Vector2(ButtonWidth - 32f, 48f), new Vector2(-theme.SpaceMedium, -theme.SpaceMedium));
        var cancel = Widgets.Button(inside, "btnAddSongCancel", AddSongController.KEY_CANCEL, controller.Close, ButtonLook.Secondary);
        cancel.Rect.Place(new Vector2(0f, 1f), new Vector2(ButtonWidth - 32f, 48f), new Vector2(theme.SpaceMedium, -theme.SpaceMedium));
        // Takes the same route as the confirm button; Submit returns null and raises no change for
        // a file already being added.
        field.Submitted += text => controller.Submit(text);
        return new AddSongPanel(controller, open, card, field, lead, outcome, add);
    }

    private void Refresh()
    {
        card.SceneObject.SetActive(controller.IsOpen);
        // Set before the early return, so the button is already right when the card is next
        // opened.
        ConfirmButton.Interactable = !controller.IsAdding;
        if (!controller.IsOpen)
        {
            Field.Blur();
            return;
        }

        // No outcome means a freshly opened card with no add under way, so the field takes the
        // focus for typing.
        if (controller.OutcomeKey is not { } key)
        {
            lead.SetText(string.Empty);
            outcome.SetText(string.Empty);
            Field.Focus();
            return;
        }

        lead.SetKey(key);
        outcome.SetText(controller.OutcomeDetail);
        var theme = UiTheme.Standard;
        lead.Color = outcome.Color = controller.Refused ? theme.Loss : key == AddSongController.KEY_ADDING ? theme.InkMuted : theme.Accent;
        // Only a success empties the field; a refused path stays there to be corrected and
        // submitted again.
        if (key == AddSongController.KEY_ADDED)
        {
            Field.SetText(string.Empty);
        }
    }
}
