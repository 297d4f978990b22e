using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The splash's widgets on the paper: the game's mark (four lanes of tiles, one held in teal) and its name in the
/// upper half, the loading area below them, the message line and the retry button under the bar.
/// </summary>
internal sealed record SplashScreenView(UiLabel Message, UiButton Retry, BusyIndicator Busy, SceneObject Loading, LoadingImagesBar Bar, UiLabel Caption)
{
    public const string TITLE = "Tessaro";

    private const float LaneWidth = 40f;
    private const float LaneGap = 8f;

    public static SplashScreenView Build(SceneObject root, UiTheme theme, Action retry)
    {
        var paper = Widgets.Panel(root, "Paper", theme.Paper, blocksPointer: true);
        paper.Shape = DrawShape.Rect;
        paper.Rect.Stretch();

        var mark = Widgets.Node(paper.SceneObject, "Logo");
        mark.Place(new Vector2(0.5f, 0.32f), new Vector2((4 * LaneWidth) + (3 * LaneGap), 176f));
        DrawMark(mark.SceneObject, theme);

        var title = Widgets.Text(paper.SceneObject, "Title", TITLE, UiTextStyle.Title);
        title.Color = theme.Ink;
        title.Align = TextAlign.Center;
        title.Rect.Place(new Vector2(0.5f, 0.32f), new Vector2(400f, 56f), new Vector2(0f, 128f));

        var loading = Widgets.Node(paper.SceneObject, "Loading");
        loading.Place(new Vector2(0.5f, 0.7f), new Vector2(320f, 120f));
        var caption = Widgets.Label(loading.SceneObject, "LoadingText", SplashScreenController.KEY_LOADING, UiTextStyle.Caption);
        caption.Color = theme.InkMuted;
        caption.Align = TextAlign.Center;
        caption.Rect.StretchWidth(24f, 0f, 0f);
        var busy = Widgets.Add<BusyIndicator>(loading.SceneObject, "Busy");
        busy.Rect.StretchWidth(32f, 0f, 36f);
        var track = Widgets.Node(loading.SceneObject, "BarArea");
        track.StretchWidth(20f, 0f, 84f);
        var bar = LoadingImagesBar.Create(track.SceneObject, "Bar", theme);
        bar.GetComponent<UiImage>()!.Rect.Stretch();

        var message = Widgets.Text(paper.SceneObject, "Message", string.Empty);
        message.Color = theme.Ink;
        message.Align = TextAlign.Center;
        message.Wrap = true;
        message.Rect.Place(new Vector2(0.5f, 0.82f), new Vector2(456f, 56f));

        var button = Widgets.Button(paper.SceneObject, "Retry", SplashScreenController.KEY_RETRY, retry);
        button.Rect.Place(new Vector2(0.5f, 0.9f), new Vector2(220f, 56f));
        return new SplashScreenView(message, button, busy, loading.SceneObject, bar, caption);
    }

    /// <summary>Four lanes with their tiles at different heights, as a field of the game looks mid-song.</summary>
    private static void DrawMark(SceneObject mark, UiTheme theme)
    {
        // (lane, top, height) of each tile, in units from the mark's top; the third is the one being held.
        (int Lane, float Top, float Height)[] tiles = [(0, 56f, 64f), (1, 0f, 64f), (2, 72f, 104f), (3, 24f, 64f)];
        for (var i = 0; i < tiles.Length; i++)
        {
            var (lane, top, height) = tiles[i];
            var tile = Widgets.Panel(mark, "Tile" + (i + 1), lane == 2 ? theme.Accent : theme.Ink);
            tile.Corner = 8f;
            tile.Rect.AnchorMin = tile.Rect.AnchorMax = Vector2.Zero;
            tile.Rect.Pivot = Vector2.Zero;
            tile.Rect.Size = new Vector2(LaneWidth, height);
            tile.Rect.Position = new Vector2(lane * (LaneWidth + LaneGap), top);
        }
    }
}
