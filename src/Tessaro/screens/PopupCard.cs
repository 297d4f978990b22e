using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The card of an economy popup: a title on top, a body between, a close button at the bottom. The card swallows
/// presses that miss its controls, so nothing under the popup is pressed through it.
/// </summary>
internal sealed class PopupCard
{
    public const string KEY_CLOSE = "pu_btn_close";
    public const float Width = 456f;
    private const float TitleHeight = 40f;
    private const float ButtonWidth = 188f;
    private const float ButtonHeight = 56f;

    private readonly UiTheme theme;

    public PopupCard(SceneObject root, UiTheme theme, string titleKey, Action close)
    {
        this.theme = theme;
        Card = Widgets.Panel(root, "Card", theme.Card, blocksPointer: true);
        Card.Corner = theme.Corner;
        Card.Edge = theme.EdgeWidth;
        Card.EdgeColor = theme.CardEdge;
        Card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(Width, 320f));

        Title = Widgets.Label(Card.SceneObject, "Title", titleKey, UiTextStyle.Title);
        Title.Color = theme.Ink;
        Title.ShrinkToFit = true;
        Title.Rect.StretchWidth(TitleHeight, 0f, theme.SpaceLarge, theme.SpaceLarge, theme.SpaceLarge);

        Body = Widgets.Node(Card.SceneObject, "Body");
        Body.Stretch(theme.SpaceLarge, Top, theme.SpaceLarge, Bottom);

        Close = Widgets.Button(Card.SceneObject, "Close", KEY_CLOSE, close, ButtonLook.Secondary);
        Close.Rect.AnchorMin = Close.Rect.AnchorMax = Close.Rect.Pivot = new Vector2(0.5f, 1f);
        Close.Rect.Size = new Vector2(ButtonWidth, ButtonHeight);
        Close.Rect.Position = new Vector2(0f, -theme.SpaceLarge);
    }

    public UiImage Card { get; }

    public UiLabel Title { get; }

    public UiRect Body { get; }

    public UiButton Close { get; }

    private float Top => theme.SpaceLarge + TitleHeight + theme.SpaceMedium;

    private float Bottom => theme.SpaceLarge + ButtonHeight + theme.SpaceMedium;

    /// <summary>Sizes the card around a body of this height.</summary>
    public void FitBody(float height) => Card.Rect.Size = new Vector2(Width, Top + height + Bottom);

    /// <summary>An icon and a number beside it, centred as one in a row of the body.</summary>
    public static (UiIcon Icon, UiLabel Count) IconCount(SceneObject parent, string name, GameIcon icon, float y, UiTheme theme)
    {
        var row = Widgets.Node(parent, name).StretchWidth(48f, 0f, y);
        var glyph = Widgets.Add<UiIcon>(row.SceneObject, name + "Icon");
        glyph.Icon = icon;
        glyph.Rect.AnchorMin = glyph.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        glyph.Rect.Pivot = new Vector2(1f, 0.5f);
        glyph.Rect.Size = new Vector2(40f, 40f);
        glyph.Rect.Position = new Vector2(-4f, 0f);
        var count = Widgets.Text(row.SceneObject, name + "Count", "0", UiTextStyle.Title);
        count.Color = theme.Ink;
        count.Align = TextAlign.Left;
        count.Rect.AnchorMin = new Vector2(0.5f, 0f);
        count.Rect.AnchorMax = new Vector2(1f, 1f);
        count.Rect.Pivot = new Vector2(0f, 0.5f);
        count.Rect.Size = new Vector2(-4f, 0f);
        count.Rect.Position = new Vector2(4f, 0f);
        return (glyph, count);
    }
}
