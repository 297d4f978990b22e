using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The result screen as a scene: a card with the song's title, its stars or crowns, the score counting up and the
/// best line or the new-best badge, then the replay and song-list buttons and the video reward below it. What it
/// shows and when is <see cref="ResultSceneController"/>'s; this only draws it and moves things in.
/// </summary>
public sealed class ResultScene : SceneController
{
    public const string KEY_SCORE = "result_score";
    public const string KEY_NEW_BEST = "result_newbest";
    public const string KEY_REPLAY = "result_replay";
    public const string KEY_SONG_LIST = "result_songlist";
    public const string KEY_VIDEO_REWARD = "result_video_reward";

    // The menu bar's top row lies over the screen's top.
    private const float CardTop = 112f;
    private const float CardWidth = 476f;
    private const float CardHeight = 368f;
    private const float IconSize = 56f;
    private const float ButtonHeight = 56f;
    private const float ScoreSize = 64f;
    private const float PopSeconds = 0.25f;
    private const float SlideSeconds = 0.3f;

    private readonly ResultServices services;
    private readonly Localization? texts;
    private readonly ScreenAdverts? adverts;
    private readonly RecordIcon[] icons = new RecordIcon[3];
    private UiLabel title = null!;
    private UiLabel scoreLabel = null!;
    private UiLabel bestLine = null!;
    private UiImage newBest = null!;
    private UiRect buttons = null!;
    private UiButton videoReward = null!;
    private UiButton watchBest = null!;
    private int lit;
    private int bestShown = int.MinValue;

    public ResultScene(ResultServices services, Localization? texts, ScreenAdverts? adverts = null)
    {
        this.services = services;
        this.texts = texts;
        this.adverts = adverts;
    }

    public ResultSceneController Result { get; private set; } = null!;

    /// <summary>The scene's factory for the stack: the screen is built once and reused on every open.</summary>
    /// <param name="adverts">The banner at the screen's foot; none (adverts off) places none.</param>
    public static SceneObject Build(Runtime runtime, Localization? texts, ResultServices services, ScreenAdverts? adverts = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiCanvas.Create(runtime, "ResultUI", texts);
        canvas.SceneObject.AddComponent(new ResultScene(services, texts, adverts));
        return canvas.SceneObject;
    }

    protected internal override void OnCreated()
    {
        Result = new ResultSceneController(Runtime, services, () => HasFocus);
        Result.Changed += Refresh;
        var root = SceneObject;
        Widgets.Panel(root, "Paper", Theme.Paper, blocksPointer: true).Corner = 0f;

        var card = Widgets.Panel(root, "Card", Theme.Card);
        card.Edge = Theme.EdgeWidth;
        card.EdgeColor = Theme.CardEdge;
        card.Rect.Place(new Vector2(0.5f, 0f), new Vector2(CardWidth, CardHeight), new Vector2(0f, CardTop));
        var inside = card.SceneObject;

        title = Widgets.Text(inside, "SongTitle", string.Empty, UiTextStyle.Heading);
        title.Color = Theme.Ink;
        title.Wrap = true;
        title.ShrinkToFit = true;
        title.Rect.StretchWidth(64f, 0f, Theme.SpaceLarge, Theme.SpaceLarge, Theme.SpaceLarge);

        var row = Widgets.Node(inside, "Records");
        row.Place(new Vector2(0.5f, 0f), new Vector2((IconSize * 3) + (Theme.SpaceMedium * 2), IconSize), new Vector2(0f, 104f));
        for (var i = 0; i < icons.Length; i++)
        {
            var icon = Widgets.Add<RecordIcon>(row.SceneObject, "Record" + i);
            icon.Rect.AnchorMin = icon.Rect.AnchorMax = icon.Rect.Pivot = Vector2.Zero;
            icon.Rect.Size = new Vector2(IconSize);
            icon.Rect.Position = new Vector2(i * (IconSize + Theme.SpaceMedium), 0f);
            icons[i] = icon;
        }

        var caption = Widgets.Label(inside, "ScoreCaption", KEY_SCORE, UiTextStyle.Caption);
        caption.Color = Theme.InkMuted;
        caption.Rect.StretchWidth(24f, 0f, 176f, Theme.SpaceLarge, Theme.SpaceLarge);

        scoreLabel = Widgets.Text(inside, "Score", ResultSceneController.TEXT_0);
        scoreLabel.FontSize = ScoreSize;
        scoreLabel.Color = Theme.Score;
        scoreLabel.ShrinkToFit = true;
        scoreLabel.Rect.StretchWidth(80f, 0f, 200f, Theme.SpaceLarge, Theme.SpaceLarge);

        bestLine = Widgets.Text(inside, "BestLine", string.Empty);
        bestLine.Color = Theme.InkMuted;
        bestLine.ShrinkToFit = true;
        bestLine.Rect.StretchWidth(32f, 0f, 296f, Theme.SpaceLarge, Theme.SpaceLarge);

        // Ink on a gold plate: gold itself is too light for text on paper.
        newBest = Widgets.Panel(inside, "NewBest", Theme.Gold);
        newBest.Rect.Place(new Vector2(0.5f, 0f), new Vector2(240f, 48f), new Vector2(0f, 288f));
        var badge = Widgets.Label(newBest.SceneObject, "NewBestText", KEY_NEW_BEST, UiTextStyle.Heading);
        badge.Color = Theme.Ink;
        badge.ShrinkToFit = true;
        badge.Rect.Stretch(Theme.SpaceSmall, 0f, Theme.SpaceSmall, 0f);

        var below = CardTop + CardHeight + Theme.SpaceLarge;
        buttons = Widgets.Node(root, "Buttons");
        buttons.Place(new Vector2(0.5f, 0f), new Vector2(CardWidth, ButtonHeight), new Vector2(0f, below));
        var half = (CardWidth - Theme.SpaceMedium) / 2f;
        var replay = Widgets.Button(buttons.SceneObject, "Replay", KEY_REPLAY, () => Result.Replay(), ButtonLook.Primary);
        replay.Rect.Place(Vector2.Zero, new Vector2(half, ButtonHeight));
        var songs = Widgets.Button(buttons.SceneObject, "SongList", KEY_SONG_LIST, () => Result.Menu(), ButtonLook.Secondary);
        songs.Rect.Place(new Vector2(1f, 0f), new Vector2(half, ButtonHeight));

        videoReward = Widgets.Button(root, "VideoReward", KEY_VIDEO_REWARD, () => Result.ShowVideoReward(), ButtonLook.Secondary);
        videoReward.Rect.Place(new Vector2(0.5f, 0f), new Vector2(CardWidth, ButtonHeight), new Vector2(0f, below + ButtonHeight + Theme.SpaceMedium));
        videoReward.Label!.Rect.Stretch(IconSize, 4f, IconSize, 4f);
        var diamond = Widgets.Add<RecordIcon>(videoReward.SceneObject, "Diamond");
        diamond.Kind = RecordIconKind.Diamond;
        diamond.Rect.Place(new Vector2(0f, 0.5f), new Vector2(40f), new Vector2(Theme.SpaceMedium, 0f));

        watchBest = Widgets.Button(root, "WatchBest", BestRuns.KEY_WATCH, () => Result.WatchBest(), ButtonLook.Secondary);
        watchBest.Rect.Place(new Vector2(0.5f, 0f), new Vector2(CardWidth, ButtonHeight), new Vector2(0f, below + (2f * (ButtonHeight + Theme.SpaceMedium))));
        watchBest.SceneObject.SetActive(false);

        // The content is laid from the top and ends well above a banner at the foot; no menu bar lies there.
        adverts?.PlaceBanner(root);

        // Everything after the card comes in on its own time; a language change redraws the best line.
        newBest.SceneObject.SetActive(false);
        buttons.SceneObject.SetActive(false);
        videoReward.SceneObject.SetActive(false);
        if (texts is not null)
        {
            texts.LanguageChanged += _ =>
            {
                bestShown = int.MinValue;
                Refresh();
            };
        }
    }

    /// <summary>The screen takes no data: the game screen hands over its own controller, which says nothing new.</summary>
    protected internal override void OnSetData(object? data)
    {
    }

    protected internal override void OnReEnabled()
    {
        lit = 0;
        bestShown = int.MinValue;

        // A pop cut short when the screen last went away leaves its icon grown.
        Runtime.Tweens.KillUnder(SceneObject);
        foreach (var icon in icons)
        {
            icon.SceneObject.LocalScale = Vector3.One;
        }

        Result.Open();
    }

    protected internal override void OnHidden()
    {
        Result.Close();
        Runtime.Tweens.KillUnder(SceneObject);
    }

    private static UiTheme Theme => UiTheme.Standard;

    private void Refresh()
    {
        var r = Result;
        title.SetText(r.SongTitle);
        scoreLabel.SetNumber(r.ShownScore);
        var best = r.IsNewBest ? -1 : r.BestScore;
        if (best != bestShown)
        {
            bestShown = best;
            if (best < 0)
            {
                bestLine.SetText(string.Empty);
            }
            else
            {
                bestLine.SetText(Text(ResultSceneController.KEY_HIGH_SCORE) + " ", best);
            }
        }

        var kind = r.ShowsCrowns ? RecordIconKind.Crown : RecordIconKind.Star;
        for (var i = 0; i < icons.Length; i++)
        {
            icons[i].Kind = kind;
            icons[i].IsOn = i < r.RecordsLit;
        }

        // Each record lights with one small pop, so the eye follows the count.
        for (; lit < r.RecordsLit && lit < icons.Length; lit++)
        {
            var obj = icons[lit].SceneObject;
            obj.LocalScale = new Vector3(1.3f, 1.3f, 1f);
            Runtime.Tweens.Scale(obj, Vector3.One, PopSeconds, Ease.OutBack);
        }

        lit = Math.Min(lit, r.RecordsLit);
        if (Reveal(newBest.SceneObject, r.NewBestShown))
        {
            newBest.SceneObject.LocalScale = new Vector3(0.9f, 0.9f, 1f);
            Runtime.Tweens.Scale(newBest.SceneObject, Vector3.One, PopSeconds, Ease.OutCubic);
            FadeIn(newBest.SceneObject, PopSeconds);
        }

        if (Reveal(buttons.SceneObject, r.ButtonsShown))
        {
            buttons.SceneObject.LocalPosition = new Vector3(0f, 48f, 0f);
            Runtime.Tweens.MoveLocal(buttons.SceneObject, Vector3.Zero, SlideSeconds, Ease.OutCubic);
            FadeIn(buttons.SceneObject, SlideSeconds);
        }

        if (Reveal(videoReward.SceneObject, r.ControlsShown))
        {
            FadeIn(videoReward.SceneObject, SlideSeconds);
        }

        if (Reveal(watchBest.SceneObject, r.ControlsShown && r.CanWatchBest))
        {
            FadeIn(watchBest.SceneObject, SlideSeconds);
        }
    }

    /// <summary>Shows a part when it is due and hides it while it is not; true when it has just come in.</summary>
    private static bool Reveal(SceneObject part, bool due)
    {
        if (due == part.ActiveSelf)
        {
            return false;
        }

        part.SetActive(due);
        return due;
    }

    private void FadeIn(SceneObject part, float seconds)
    {
        var group = UiTweens.Group(part);
        group.Alpha = 0f;
        Runtime.Tweens.Fade(group, 1f, seconds);
    }

    private string Text(string key) => texts?.Get(key) ?? key;
}
