/*
 * Draws the practice popup and turns its taps into calls on a PracticeSetup, which holds the song,
 * speed and bar range. Build makes the canvas and attaches the controller, OnCreated creates the
 * setup and lays out the card, and OnSetData passes the opening data on. A tap writes no label
 * itself: the values are rewritten in Refresh, which Setup's Changed event runs. OnCreated has to
 * come before OnSetData and Refresh, since both use what it creates.
 */
using System.Globalization;
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The practice popup: a card with the song's title, three rows (speed, first bar, last bar) each with a step down
/// and a step up, and Start and Cancel. What it shows is <see cref="PracticeSetup"/>'s; this only draws it.
/// </summary>
public sealed class PracticePopupScene(SceneManager? navigation) : SceneController
{
    public const string SCENE = "PracticePopup";
    public const string KEY_TITLE = "practice_title";
    public const string KEY_SPEED = "practice_speed";
    public const string KEY_FROM = "practice_from";
    public const string KEY_TO = "practice_to";
    public const string KEY_END = "practice_end";
    public const string KEY_START = "practice_start";
    public const string KEY_CANCEL = "practice_cancel";
    public const string KEY_NOTE = "practice_note";

    private const float RowHeight = 56f;
    private const float StepSize = 48f;
    private const float ButtonWidth = 188f;

    /// <summary>
    /// Assigned by Build once AddComponent has returned, so OnCreated should not rely on it; it is
    /// read only when Refresh needs the end caption.
    /// </summary>
    private Localization? texts;
    private UiLabel song = null!;
    private UiLabel speed = null!;
    private UiLabel from = null!;
    private UiLabel to = null!;

    public PracticeSetup Setup { get; private set; } = null!;

    /// <summary>
    /// Throws on a null runtime or services; null texts are allowed and make the end caption show
    /// its key.
    /// </summary>
    public static SceneObject Build(Runtime runtime, Localization? texts, ScreenServices services)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(services);
        var canvas = UiCanvas.Create(runtime, SCENE, texts);
        canvas.SceneObject.AddComponent(new PracticePopupScene(services.Navigation)).texts = texts;
        return canvas.SceneObject;
    }

    protected internal override void OnCreated()
    {
        Setup = new PracticeSetup(navigation ?? SceneManager.Instance, () => Stack.Close());
        // Refresh writes to the four labels created below, so Changed must not be raised before
        // this method has finished.
        Setup.Changed += Refresh;
        var theme = UiTheme.Standard;
        var panel = Widgets.Panel(SceneObject, "Card", theme.Card, blocksPointer: true);
        panel.Corner = theme.Corner;
        panel.Edge = theme.EdgeWidth;
        panel.EdgeColor = theme.CardEdge;
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(PopupCard.Width, 520f));
        var card = panel.SceneObject;

        var title = Widgets.Label(card, "Title", KEY_TITLE, UiTextStyle.Title);
        title.ShrinkToFit = true;
        title.Rect.StretchWidth(40f, 0f, theme.SpaceLarge, theme.SpaceLarge, theme.SpaceLarge);
        song = Widgets.Text(card, "Song", string.Empty);
        song.Color = theme.InkMuted;
        song.ShrinkToFit = true;
        song.Rect.StretchWidth(28f, 0f, theme.SpaceLarge + 48f, theme.SpaceLarge, theme.SpaceLarge);

        // Measured from SpaceLarge, the title takes 0 to 40 and the song 48 to 76, so rows
        // starting at 96 leave 20 clear. Each further row, and then the note, sits one RowHeight
        // plus SpaceMedium lower.
        var top = theme.SpaceLarge + 96f;
        speed = Row(card, "Speed", KEY_SPEED, top, () => Setup.Slower(), () => Setup.Faster());
        from = Row(card, "From", KEY_FROM, top + RowHeight + theme.SpaceMedium, () => Setup.FromEarlier(), () => Setup.FromLater());
        to = Row(card, "To", KEY_TO, top + (2f * (RowHeight + theme.SpaceMedium)), () => Setup.ToEarlier(), () => Setup.ToLater());

        var note = Widgets.Label(card, "Note", KEY_NOTE, UiTextStyle.Caption);
        note.Wrap = true;
        note.ShrinkToFit = true;
        note.Color = theme.InkMuted;
        note.Rect.StretchWidth(48f, 0f, top + (3f * (RowHeight + theme.SpaceMedium)), theme.SpaceLarge, theme.SpaceLarge);

        // Half a button plus half the gap, used as the offset either side of the card's middle.
        // With a SpaceMedium of 16 it is (188 + 16) / 2 = 102, which leaves exactly 16 between the
        // two buttons.
        var half = (ButtonWidth + theme.SpaceMedium) / 2f;
        var cancel = Widgets.Button(card, "Cancel", KEY_CANCEL, () => Setup.Cancel(), ButtonLook.Secondary);
        cancel.Rect.Place(new Vector2(0.5f, 1f), new Vector2(ButtonWidth, 56f), new Vector2(-half, -theme.SpaceLarge - 28f));
        var start = Widgets.Button(card, "Start", KEY_START, () => Setup.Start(), ButtonLook.Primary);
        start.Rect.Place(new Vector2(0.5f, 1f), new Vector2(ButtonWidth, 56f), new Vector2(half, -theme.SpaceLarge - 28f));
    }

    protected internal override void OnSetData(object? data) => Setup.SetData(data);

    /// <summary>
    /// Lays out one row and returns only its value label, the one part Refresh rewrites later.
    /// </summary>
    private static UiLabel Row(SceneObject card, string name, string key, float top, Action down, Action up)
    {
        var theme = UiTheme.Standard;
        var caption = Widgets.Label(card, name + "Caption", key);
        caption.Align = TextAlign.Left;
        caption.ShrinkToFit = true;
        caption.Rect.Place(Vector2.Zero, new Vector2(150f, RowHeight), new Vector2(theme.SpaceLarge, top));
        var minus = Widgets.Button(card, name + "Down", "-", down, ButtonLook.Secondary);
        // The other buttons pass a localisation key as caption; a sign has none, so it is set as
        // literal text.
        minus.Label!.SetText("-");
        // Offsets run inwards from the card's right edge: 48 for the plus button, then 112 for the
        // value's 104 with a gap of 4 on each side. The extra 4 on top centres a 48 button in the
        // 56 row.
        minus.Rect.Place(new Vector2(1f, 0f), new Vector2(StepSize, StepSize), new Vector2(-theme.SpaceLarge - StepSize - 112f, top + 4f));
        var value = Widgets.Text(card, name + "Value", string.Empty, UiTextStyle.Heading);
        value.ShrinkToFit = true;
        value.Rect.Place(new Vector2(1f, 0f), new Vector2(104f, RowHeight), new Vector2(-theme.SpaceLarge - StepSize - 4f, top));
        var plus = Widgets.Button(card, name + "Up", "+", up, ButtonLook.Secondary);
        plus.Label!.SetText("+");
        plus.Rect.Place(new Vector2(1f, 0f), new Vector2(StepSize, StepSize), new Vector2(-theme.SpaceLarge, top + 4f));
        return value;
    }

    private void Refresh()
    {
        song.SetText(Setup.Song?.name ?? string.Empty);
        speed.SetText(Setup.PercentText);
        from.SetText(Setup.FromBar.ToString(CultureInfo.InvariantCulture));
        // EndBar is a marker for the song's end, not a bar to print, so it shows as a word.
        to.SetText(Setup.ToBar == PracticeSetup.EndBar ? Text(KEY_END) : Setup.ToBar.ToString(CultureInfo.InvariantCulture));
    }

    private string Text(string key) => texts?.Get(key) ?? key;
}
