/*
 * Builds a card showing a song's title and author beside a replay button, and shows or hides it as
 * its song changes. Build wires the widgets and leaves the card hidden; assigning Model then fills
 * the labels and switches the card on. HomeView.Arrange gives a hidden card no height, so the
 * column must be arranged again after Model changes.
 */
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The card of the song played last, with the button that plays it again; hidden while there is none.</summary>
public sealed class LastPlayItem : Component
{
    public const string KEY_CAPTION = "home_last_played";
    public const string KEY_REPLAY = "home_replay";
    public const float Height = 96f;

    public UiLabel lbSongTitle = null!;
    /// <summary>
    /// Written through Model: a direct write would leave the labels and the card's visibility
    /// behind.
    /// </summary>
    public SongDataModel? model;

    public UiLabel lbAuthor = null!;

    /// <summary>Setting another song shows it; the same song again changes nothing.</summary>
    public SongDataModel? Model
    {
        get => model;
        set
        {
            // Compares by reference, so a song object edited in place does not refresh the labels.
            if (ReferenceEquals(model, value))
            {
                return;
            }

            model = value;
            lbSongTitle.SetText(value?.name);
            lbAuthor.SetText(value?.author);
            SceneObject.SetActive(value is not null);
        }
    }

    /// <summary>The card under <paramref name="parent"/>; its button calls <paramref name="replay"/>.</summary>
    public static LastPlayItem Build(SceneObject parent, Action replay)
    {
        var theme = UiTheme.Standard;
        var card = Widgets.Panel(parent, "itemLastPlay", theme.Card);
        card.Edge = theme.EdgeWidth;
        card.EdgeColor = theme.CardEdge;
        var item = card.SceneObject.AddComponent<LastPlayItem>();

        var caption = Widgets.Label(card.SceneObject, "lbCaption", KEY_CAPTION, UiTextStyle.Caption);
        caption.Color = theme.InkMuted;
        caption.Align = TextAlign.Left;
        caption.ShrinkToFit = true;
        Span(caption.Rect, 12f, 20f);

        item.lbSongTitle = Widgets.Text(card.SceneObject, "lbSongTitle", string.Empty, UiTextStyle.Heading);
        item.lbSongTitle.Color = theme.Ink;
        item.lbSongTitle.Align = TextAlign.Left;
        item.lbSongTitle.ShrinkToFit = true;
        Span(item.lbSongTitle.Rect, 34f, 30f);

        item.lbAuthor = Widgets.Text(card.SceneObject, "lbAuthor", string.Empty, UiTextStyle.Caption);
        item.lbAuthor.Color = theme.InkMuted;
        item.lbAuthor.Align = TextAlign.Left;
        item.lbAuthor.ShrinkToFit = true;
        // The three text rows end at 32, 64 and 86, inside the card's height of 96.
        Span(item.lbAuthor.Rect, 66f, 20f);

        var button = Widgets.Button(card.SceneObject, "btnReplay", KEY_REPLAY, replay);
        button.Rect.Place(new Vector2(1f, 0.5f), new Vector2(ButtonWidth, 56f), new Vector2(-theme.SpaceMedium, 0f));
        button.Label!.ShrinkToFit = true;
        // Model starts as null and its setter ignores null after null, so the card has to be
        // hidden here.
        card.SceneObject.SetActive(false);
        return item;
    }

    private const float ButtonWidth = 152f;

    private static void Span(UiRect rect, float top, float height)
    {
        var theme = UiTheme.Standard;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = Vector2.Zero;
        // The anchors span the parent's width, so the negative size trims it: one margin left of
        // the text, one between text and button, one right of the button.
        rect.Size = new Vector2(-(theme.SpaceMedium * 3) - ButtonWidth, height);
        rect.Position = new Vector2(theme.SpaceMedium, top);
    }
}
