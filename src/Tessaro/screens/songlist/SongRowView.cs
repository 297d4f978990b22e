using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// Builds one song card: position, title and author on the left; on the right the play button over the best stars
/// or crowns, with the best score under the author, while the song is playable; the diamond price button, with a
/// lock and what unlocks it under the author, while it is locked; a ranking button between; a badge on the corner
/// of a hot or new song. The card stretches with its row; the columns keep their widths, the texts take the rest.
/// </summary>
public static class SongRowView
{
    public const float Height = 108f;

    public const string KEY_PLAY = "songlist_play";
    public const string KEY_HOT = "songlist_hot";
    public const string KEY_NEW = "songlist_new";

    private const float TextLeft = 64f;
    private const float ColumnWidth = 104f;
    private const float Margin = 12f;
    private const float IconSize = 24f;
    private const float IconGap = 16f;

    // The ranking button sits left of the right column, the texts stop short of it.
    private const float RankingRight = Margin + ColumnWidth + 8f;
    private const float WatchRight = RankingRight + 48f + 4f;
    private const float PracticeRight = WatchRight + 48f + 4f;
    private const float TextRight = PracticeRight + 48f + 8f;

    /// <summary>A card under <paramref name="parent"/>, with its <see cref="SongItemView"/> wired to its controls.</summary>
    public static SongItemView Build(SceneObject parent, SongItemContext context, string name = "SongRow")
    {
        ArgumentNullException.ThrowIfNull(parent);
        var theme = UiTheme.Standard;
        var row = parent.CreateChild(name);
        var plate = row.AddComponent<UiImage>();
        plate.Color = theme.Card;
        plate.Corner = theme.Corner;
        plate.Edge = theme.EdgeWidth;
        plate.EdgeColor = theme.CardEdge;
        plate.Rect.Size = new Vector2(0f, Height);
        var item = row.AddComponent<SongItemView>();
        item.Context = context;
        item.plate = plate;

        item.lbIndex = Widgets.Text(row, "lbIndex", string.Empty);
        item.lbIndex.Color = theme.InkMuted;
        item.lbIndex.ShrinkToFit = true;
        item.lbIndex.Rect.Place(Vector2.Zero, new Vector2(48f, 28f), new Vector2(8f, 40f));

        item.lbSongTitle = Widgets.Text(row, "lbSongTitle", string.Empty);
        item.lbSongTitle.Align = TextAlign.Left;
        item.lbSongTitle.ShrinkToFit = true;
        Span(item.lbSongTitle.Rect, TextLeft, TextRight, 12f, 28f);

        item.lbAuthor = Widgets.Text(row, "lbAuthor", string.Empty, UiTextStyle.Caption);
        item.lbAuthor.Align = TextAlign.Left;
        item.lbAuthor.Color = theme.InkMuted;
        item.lbAuthor.ShrinkToFit = true;
        Span(item.lbAuthor.Rect, TextLeft, TextRight, 42f, 20f);

        item.bannerHot = Badge(row, "bannerHot", KEY_HOT, FieldLook.Gold, theme.Ink);
        item.bannerNew = Badge(row, "bannerNew", KEY_NEW, theme.Ink, theme.Card);

        var ranking = Widgets.Button(row, "btnRanking", string.Empty, item.ShowLevelRanking, ButtonLook.Plain);
        ranking.Rect.Place(new Vector2(1f, 0.5f), new Vector2(48f, 48f), new Vector2(-RankingRight, 0f));
        ranking.Label!.SceneObject.SetActive(false);
        var trophy = Icon(ranking.SceneObject, "icon", GameIcon.Trophy, theme.InkMuted);
        trophy.Rect.Stretch(12f, 12f, 12f, 12f);

        var watch = Widgets.Button(row, "btnWatch", string.Empty, item.WatchBestRun, ButtonLook.Plain);
        watch.Rect.Place(new Vector2(1f, 0.5f), new Vector2(48f, 48f), new Vector2(-WatchRight, 0f));
        watch.Label!.SceneObject.SetActive(false);
        Icon(watch.SceneObject, "icon", GameIcon.Video, theme.InkMuted).Rect.Stretch(12f, 12f, 12f, 12f);
        watch.SceneObject.SetActive(false);
        item.watchButton = watch.SceneObject;

        BuildLocked(row, item, theme);
        BuildUnlocked(row, item);
        return item;
    }

    private static void BuildLocked(SceneObject row, SongItemView item, UiTheme theme)
    {
        var locked = Widgets.Node(row, "lockedGroup");
        item.lockedGroup = locked.SceneObject;
        var padlock = Icon(locked.SceneObject, "iconLock", GameIcon.Lock, theme.InkMuted);
        padlock.Rect.Place(Vector2.Zero, new Vector2(20f, 20f), new Vector2(TextLeft, 74f));
        item.lblDeficientStar = Widgets.Text(locked.SceneObject, "lblDeficientStar", string.Empty, UiTextStyle.Caption);
        item.lblDeficientStar.Align = TextAlign.Left;
        item.lblDeficientStar.ShrinkToFit = true;
        item.lblDeficientStar.Wrap = true;
        Span(item.lblDeficientStar.Rect, TextLeft + 28f, TextRight, 68f, 36f);

        var buy = Widgets.Button(locked.SceneObject, "btnBuy", string.Empty, item.OnSongBuyItemClicked, ButtonLook.Secondary);
        buy.Rect.Place(new Vector2(1f, 0f), new Vector2(ColumnWidth, 48f), new Vector2(-Margin, 12f));
        var gem = Icon(buy.SceneObject, "iconDiamond", GameIcon.Diamond, FieldLook.Diamond);
        gem.Rect.Place(new Vector2(0f, 0.5f), new Vector2(20f, 20f), new Vector2(10f, 0f));
        item.priceRuby = buy.Label!;
        item.priceRuby.Style = UiTextStyle.Heading;
        item.priceRuby.Rect.Stretch(32f, 2f, 6f, 2f);
    }

    private static void BuildUnlocked(SceneObject row, SongItemView item)
    {
        var unlocked = Widgets.Node(row, "unlockedGroup");
        item.unlockedGroup = unlocked.SceneObject;
        var practice = Widgets.Button(unlocked.SceneObject, "btnPractice", string.Empty, item.Practice, ButtonLook.Plain);
        practice.Rect.Place(new Vector2(1f, 0.5f), new Vector2(48f, 48f), new Vector2(-PracticeRight, 0f));
        practice.Label!.SceneObject.SetActive(false);
        Icon(practice.SceneObject, "icon", GameIcon.Note, UiTheme.Standard.InkMuted).Rect.Stretch(12f, 12f, 12f, 12f);

        var play = Widgets.Button(unlocked.SceneObject, "btnPlay", KEY_PLAY, item.OnSongItemClicked);
        play.Rect.Place(new Vector2(1f, 0f), new Vector2(ColumnWidth, 48f), new Vector2(-Margin, 12f));
        item.lbBestScore = Widgets.Text(unlocked.SceneObject, "lbBestScore", string.Empty, UiTextStyle.Heading);
        item.lbBestScore.Align = TextAlign.Left;
        item.lbBestScore.Color = UiTheme.Standard.Score;
        item.lbBestScore.ShrinkToFit = true;
        Span(item.lbBestScore.Rect, TextLeft, TextRight, 66f, 34f);

        // The record icons sit on the card itself: the item hides them while the song is locked.
        item.starImages = Icons(row, "star", GameIcon.Star, FieldLook.Gold);
        item.crownImages = Icons(row, "crown", GameIcon.Crown, FieldLook.Crown);
    }

    private static ShapeIcon[] Icons(SceneObject row, string name, GameIcon kind, Color4 on)
    {
        var icons = new ShapeIcon[3];
        for (var i = 0; i < icons.Length; i++)
        {
            icons[i] = Icon(row, name + i, kind, on);
            icons[i].OffColor = FieldLook.GoldDim;
            var x = -Margin - ((icons.Length - 1 - i) * (IconSize + IconGap));
            icons[i].Rect.Place(new Vector2(1f, 0f), new Vector2(IconSize, IconSize), new Vector2(x, 72f));
        }

        return icons;
    }

    private static ShapeIcon Icon(SceneObject parent, string name, GameIcon kind, Color4 color)
    {
        var icon = Widgets.Add<ShapeIcon>(parent, name);
        icon.Kind = kind;
        icon.OnColor = color;
        return icon;
    }

    private static SceneObject Badge(SceneObject row, string name, string key, Color4 plate, Color4 text)
    {
        var badge = Widgets.Panel(row, name, plate);
        badge.Corner = 11f;
        // Clear of the title that starts at TextLeft
        badge.Rect.Place(Vector2.Zero, new Vector2(52f, 22f), new Vector2(4f, 9f));
        var label = Widgets.Label(badge.SceneObject, "label", key, UiTextStyle.Caption);
        label.Color = text;
        label.ShrinkToFit = true;
        label.Rect.Stretch(4f, 0f, 4f, 0f);
        badge.SceneObject.SetActive(false);
        return badge.SceneObject;
    }

    /// <summary>Spans the row's width less a left and a right margin, at a height from its top.</summary>
    private static void Span(UiRect rect, float left, float right, float top, float height)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = Vector2.Zero;
        rect.Size = new Vector2(-left - right, height);
        rect.Position = new Vector2(left, top);
    }
}
