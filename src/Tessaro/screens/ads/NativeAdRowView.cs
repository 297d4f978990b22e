using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// A native advert as a row of the song list, the height of a song card: its icon on the left, a tag that says it
/// is an advert, its title and subtitle, and its call to action on the right. The list places it where it wants
/// one and calls <see cref="NativeAdsItem.LoadNativeAds"/>; until the advert has loaded the row stays hidden.
/// </summary>
public static class NativeAdRowView
{
    public const float Height = SongRowView.Height;
    public const string KEY_TAG = HouseAdvertView.KEY_TAG;

    private const float TextLeft = 80f;
    private const float ButtonWidth = 104f;
    private const float Margin = 12f;

    /// <param name="source">Where the advert comes from; none (adverts off) leaves the row empty and hidden.</param>
    public static NativeAdsItem Build(SceneObject parent, INativeAdSource? source, AnalyticsHelper? analytics = null, string name = "NativeAdRow")
    {
        ArgumentNullException.ThrowIfNull(parent);
        var theme = UiTheme.Standard;
        var row = parent.CreateChild(name);
        var plate = row.AddComponent<UiImage>();
        plate.Color = theme.Paper;
        plate.Corner = theme.Corner;
        plate.Edge = theme.EdgeWidth;
        plate.EdgeColor = theme.CardEdge;
        plate.Rect.Size = new Vector2(0f, Height);

        var item = row.AddComponent<NativeAdsItem>();
        item.Source = source;
        item.Analytics = analytics;
        item.impressionCamera = CanvasOf(parent);

        var icon = Widgets.Add<UiIcon>(row, "icon");
        icon.Hole = theme.Paper;
        icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(48f, 48f), new Vector2(Margin + 4f, 0f));
        icon.SceneObject.SetActive(false);
        item.iconImage = new NativeAdIconView(icon);

        var tag = Widgets.Label(row, "lbTag", KEY_TAG, UiTextStyle.Caption);
        tag.Color = theme.InkMuted;
        tag.Align = TextAlign.Left;
        tag.ShrinkToFit = true;
        Span(tag.Rect, 8f, 20f);
        item.lbTitle = Line(row, "lbTitle", UiTextStyle.Body, theme.Ink, 30f, 28f);
        item.lbSubtitle = Line(row, "lbSubtitle", UiTextStyle.Caption, theme.InkMuted, 60f, 20f);
        item.lbSocialContext = Line(row, "lbSocialContext", UiTextStyle.Caption, theme.InkMuted, 82f, 18f);

        var cta = Widgets.Button(row, "btnCallToAction", string.Empty);
        cta.Rect.Place(new Vector2(1f, 0.5f), new Vector2(ButtonWidth, 48f), new Vector2(-Margin, 0f));
        item.btnCallToAction = cta;
        item.lbCallToAction = cta.Label;
        return item;
    }

    /// <summary>The canvas the row is drawn by: what the advert is seen through.</summary>
    private static UiCanvas? CanvasOf(SceneObject node)
    {
        for (var at = node; at is not null; at = at.Parent)
        {
            if (at.GetComponent<UiCanvas>() is { } canvas)
            {
                return canvas;
            }
        }

        return null;
    }

    private static UiLabel Line(SceneObject row, string name, UiTextStyle style, Color4 color, float y, float height)
    {
        var label = Widgets.Text(row, name, string.Empty, style);
        label.Color = color;
        label.Align = TextAlign.Left;
        label.ShrinkToFit = true;
        Span(label.Rect, y, height);
        return label;
    }

    private static void Span(UiRect rect, float y, float height) =>
        rect.StretchWidth(height, 0f, y, TextLeft, Margin + ButtonWidth + Margin);

    private sealed class NativeAdIconView(UiIcon icon) : INativeAdIcon
    {
        public void ShowIcon(string iconAddress)
        {
            if (Enum.TryParse<HouseCardIcon>(iconAddress, ignoreCase: false, out var kind) && Enum.IsDefined(kind))
            {
                icon.Icon = HouseAdvertView.IconOf(kind);
                icon.SceneObject.SetActive(true);
            }
        }
    }
}
