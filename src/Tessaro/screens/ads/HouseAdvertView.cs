/*
 * Draws one showing of the game's own advert without keeping any reference to it: the constructor
 * builds the widgets once, and the caller passes the same show to Bind and Tick. HouseAdvertScene
 * calls both when it is given a show and on each change the show reports, then Tick alone every
 * frame. Bind sets texts, icons and visibility, while Tick sets the lit key, progress and
 * countdown. Both accept null, which leaves a card with no icon, level or video block and with
 * blank texts.
 */
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The widgets of a card of the game's own network: a tag that says it is an advert, the card's icon, heading,
/// title, subtitle and level, a row of piano keys, and for a rewarded video its countdown, progress and reward.
/// The keys light one after another while a video runs, a step every <see cref="KEY_STEP_SECONDS"/>.
/// </summary>
internal sealed class HouseAdvertView
{
    /// <summary>
    /// Also the tag of the native advert rows, through NativeAdRowView.KEY_TAG.
    /// </summary>
    public const string KEY_TAG = "house_ad_tag";
    public const string KEY_WATCH = "house_video_watch";
    public const string KEY_DONE = "house_video_done";
    public const string KEY_INTERRUPTED = "house_video_interrupted";
    public const string KEY_REWARD_PAUSE = "house_reward_pause";

    /// <summary>Slower than three steps a second, so nothing flashes.</summary>
    public const float KEY_STEP_SECONDS = 0.4f;

    public const float CardWidth = 456f;
    public const float CardHeight = 720f;

    /// <summary>
    /// Set by its initializer before the constructor body runs, so the body and Line can both read
    /// it.
    /// </summary>
    private readonly UiTheme theme = UiTheme.Standard;
    private readonly UiIcon icon;
    private readonly UiLabel heading;
    private readonly UiLabel title;
    private readonly UiLabel subtitle;
    private readonly UiLabel level;
    private readonly UiImage levelPlate;
    private readonly HouseCardKeyboard keys;
    /// <summary>
    /// Parent of the progress bar, seconds, status and reward row, so switching it off hides the
    /// whole rewarded part at once.
    /// </summary>
    private readonly SceneObject video;
    private readonly UiProgressBar progress;
    private readonly UiLabel seconds;
    private readonly UiLabel status;
    private readonly SceneObject reward;
    private readonly UiIcon rewardIcon;
    private readonly UiLabel rewardText;

    public HouseAdvertView(SceneObject root)
    {
        Card = Widgets.Panel(root, "Card", theme.Card, blocksPointer: true);
        Card.Corner = theme.Corner;
        Card.Edge = theme.EdgeWidth;
        Card.EdgeColor = theme.CardEdge;
        Card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(CardWidth, CardHeight));
        var card = Card.SceneObject;

        var tag = Widgets.Label(card, "Tag", KEY_TAG, UiTextStyle.Caption);
        tag.Color = theme.InkMuted;
        tag.Align = TextAlign.Left;
        tag.ShrinkToFit = true;
        tag.Rect.Place(Vector2.Zero, new Vector2(160f, 24f), new Vector2(theme.SpaceMedium, theme.SpaceMedium + 12f));

        // From here down, each part is placed by its distance from the card's top, and nothing
        // reflows: the title takes 200 to 244, the subtitle 248 to 320, the level plate 328 to
        // 364, the keys 376 to 448. Making one taller means moving those below it.
        icon = Widgets.Add<UiIcon>(card, "Icon");
        icon.Rect.Place(new Vector2(0.5f, 0f), new Vector2(80f, 80f), new Vector2(0f, 80f));
        heading = Line(card, "Heading", UiTextStyle.Caption, 172f, 24f, theme.InkMuted);
        title = Line(card, "Title", UiTextStyle.Title, 200f, 44f, theme.Ink);
        subtitle = Line(card, "Subtitle", UiTextStyle.Body, 248f, 72f, theme.InkMuted);
        subtitle.Wrap = true;

        levelPlate = Widgets.Panel(card, "Level", theme.Paper);
        levelPlate.Edge = theme.EdgeWidth;
        levelPlate.EdgeColor = theme.CardEdge;
        levelPlate.Rect.Place(new Vector2(0.5f, 0f), new Vector2(160f, 36f), new Vector2(0f, 328f));
        level = Widgets.Text(levelPlate.SceneObject, "LevelText", string.Empty, UiTextStyle.Caption);
        level.Color = theme.Ink;
        level.ShrinkToFit = true;
        level.Rect.Stretch(theme.SpaceSmall, 0f, theme.SpaceSmall, 0f);

        keys = new HouseCardKeyboard(card, 376f, theme);

        video = Widgets.Node(card, "Video").StretchWidth(120f, 0f, 464f, theme.SpaceLarge, theme.SpaceLarge).SceneObject;
        progress = Widgets.Progress(video, "Progress");
        // The 64 left free on the left holds the 56-wide seconds; the same on the right keeps the
        // bar centred.
        progress.Rect.StretchWidth(12f, 0f, 0f, 64f, 64f);
        seconds = Widgets.Text(video, "Seconds", string.Empty, UiTextStyle.Title);
        seconds.Color = theme.Ink;
        // Height 40 raised by 14 puts the middle at 6, level with the middle of the 12-high bar.
        seconds.Rect.Place(new Vector2(0f, 0f), new Vector2(56f, 40f), new Vector2(0f, -14f));
        status = Widgets.Text(video, "Status", string.Empty);
        status.Color = theme.Ink;
        status.Wrap = true;
        status.ShrinkToFit = true;
        status.Rect.StretchWidth(48f, 0f, 28f);

        reward = Widgets.Node(video, "Reward").StretchWidth(32f, 0f, 84f).SceneObject;
        rewardIcon = Widgets.Add<UiIcon>(reward, "RewardIcon");
        rewardIcon.Icon = GameIcon.Diamond;
        rewardIcon.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(28f, 28f), new Vector2(-22f, 0f));
        rewardText = Widgets.Text(reward, "RewardText", string.Empty, UiTextStyle.Heading);
        rewardText.Color = theme.Ink;
        rewardText.ShrinkToFit = true;
        rewardText.Rect.Stretch(0f, 0f, 0f, 0f);
    }

    public UiImage Card { get; }

    /// <summary>The card's lasting parts: its texts, and what its state says.</summary>
    public void Bind(HouseAdShow? show)
    {
        var card = show?.Card;
        icon.SceneObject.SetActive(card is not null);
        // Without a card the icon is hidden, so the star is just a filler value.
        icon.Icon = IconOf(card?.Icon ?? HouseCardIcon.Star);
        SetKeyOrText(heading, card?.HeadingKey, null);
        SetKeyOrText(title, card?.TitleKey, card?.Title);
        SetKeyOrText(subtitle, card?.BodyKey, card?.Subtitle);
        levelPlate.SceneObject.SetActive(card?.LevelKey is not null);
        if (card?.LevelKey is { } levelKey)
        {
            level.SetKey(levelKey);
        }

        var rewarded = show?.IsRewarded == true;
        video.SetActive(rewarded);
        // A card that is not a rewarded video stops here, so its state and reward are never read.
        if (show is null || !rewarded)
        {
            return;
        }

        status.SetKey(show.State switch
        {
            HouseShowState.Watched => KEY_DONE,
            HouseShowState.Interrupted => KEY_INTERRUPTED,
            _ => KEY_WATCH,
        });
        // Diamonds: the icon and the count side by side about the middle; the pause: its text across the row.
        var pause = show.Reward.Kind == RewardKind.AdvertPause;
        // For diamonds the icon spans 36 to 8 left of the middle and the count starts 4 left of
        // it, a gap of 4. All the anchors are set on each call because the same label serves both
        // layouts.
        rewardIcon.SceneObject.SetActive(!pause);
        rewardText.Align = pause ? TextAlign.Center : TextAlign.Left;
        rewardText.Rect.AnchorMin = new Vector2(pause ? 0f : 0.5f, 0f);
        rewardText.Rect.AnchorMax = Vector2.One;
        rewardText.Rect.Pivot = new Vector2(pause ? 0.5f : 0f, 0.5f);
        rewardText.Rect.Size = Vector2.Zero;
        rewardText.Rect.Position = new Vector2(pause ? 0f : -4f, 0f);
        if (pause)
        {
            rewardText.SetKey(KEY_REWARD_PAUSE);
        }
        else
        {
            rewardText.SetCount(show.Reward.Amount);
        }

        // An interrupted video shows its status line without the reward.
        reward.SetActive(show.State != HouseShowState.Interrupted);
    }

    /// <summary>What moves each frame: the countdown, the progress and the lit key.</summary>
    public void Tick(HouseAdShow? show)
    {
        var running = show is { IsRewarded: true, State: HouseShowState.Playing };
        // Elapsed time picks the key, wrapping after eight steps, or 3.2 seconds: at 1 second 1 /
        // 0.4 = 2.5 lights index 2, and at 3.5 seconds 8.75 becomes 8, then index 0 again. When no
        // video is playing, -1 matches no key and clears the row.
        keys.Light(running ? (int)(show!.Elapsed / KEY_STEP_SECONDS) % HouseCardKeyboard.WhiteKeys : -1);

        if (show is not { IsRewarded: true })
        {
            return;
        }

        progress.Value = show.WatchedShare;
        // Once the video is watched or interrupted the number disappears, while the bar stays at
        // the share watched.
        seconds.SceneObject.SetActive(running);
        seconds.SetNumber(show.SecondsLeft);
    }

    /// <summary>
    /// Shared with NativeAdRowView, so a new card icon needs its case here or it shows as a star in
    /// both places.
    /// </summary>
    public static GameIcon IconOf(HouseCardIcon icon) => icon switch
    {
        HouseCardIcon.Crown => GameIcon.Crown,
        HouseCardIcon.Diamond => GameIcon.Diamond,
        HouseCardIcon.List => GameIcon.List,
        _ => GameIcon.Star,
    };

    /// <summary>
    /// Literal text wins over a key, and only null counts as missing. With neither, the label is
    /// cleared so that nothing stays from an earlier card.
    /// </summary>
    private static void SetKeyOrText(UiLabel label, string? key, string? text)
    {
        if (text is not null)
        {
            label.SetText(text);
        }
        else if (key is not null)
        {
            label.SetKey(key);
        }
        else
        {
            label.SetText(string.Empty);
        }
    }

    /// <summary>
    /// Here y is the distance from the parent's top; the line spans the parent's width less a large
    /// space on each side.
    /// </summary>
    private UiLabel Line(SceneObject parent, string name, UiTextStyle style, float y, float height, Color4 color)
    {
        var label = Widgets.Text(parent, name, string.Empty, style);
        label.Color = color;
        label.ShrinkToFit = true;
        label.Rect.StretchWidth(height, 0f, y, theme.SpaceLarge, theme.SpaceLarge);
        return label;
    }
}
