/*
 * Runs a popup that reveals newly unlocked songs on a small, reused set of cards. Build creates
 * the canvas and passes in the collaborators, and OnCreated lays out the panel with its cards and
 * close button hidden. Each OnSetData call resets that state and starts C_ShowSongs, which fills
 * the cards, slides them in and finally shows the button. OnReEnabled connects the cards' events,
 * while OnDisable stops a reveal still under way.
 */
using System.Collections;
using System.Numerics;
using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// Announces the songs a run unlocked: a moment after it opens, the songs' cards slide up into the popup, and only
/// then its close button shows. A card's play button starts that song, once. It holds a few cards; more songs
/// than that are named by a line pointing to the song list, where they all are.
/// </summary>
public sealed class UnlockSongPopupController : SceneController
{
    public const int CARD_COUNT = 3;
    public const float SHOW_DELAY_SECONDS = 1.5f;
    public const float SLIDE_SECONDS = 0.4f;
    public const string KEY_TITLE = "unlock_title";
    public const string KEY_MORE = "unlock_more";
    public const string KEY_CLOSE = "unlock_close";
    public const string CLICK_PLAY = "Play song in UNLOCKED POPUP";

    private const float CardWidth = 492f;
    private const float CellWidth = CardWidth - 32f;

    public UiGrid songsGrid = null!;
    public List<SongItemView> listSongItems = [];

    /// <summary>The cards' holder, which slides them into view.</summary>
    public UiRect contentTween = null!;
    public SceneObject buttonClose = null!;
    public NewlyUnlockedSongModel? newSongs;
    /// <summary>
    /// Armed by OnSetData and cleared by the first accepted click, so one set of data starts at
    /// most one song.
    /// </summary>
    public bool shouldProcessSongItemClick;

    private SceneManager navigation = null!;
    private Localization? texts;
    private AnalyticsHelper? analytics;
    private Action<string, int>? achievementProgress;
    private SongCommands commands = null!;
    private UiLabel lbMore = null!;
    /// <summary>
    /// The running C_ShowSongs, kept so that new data or disabling can stop it. It is not cleared
    /// when the routine ends by itself.
    /// </summary>
    private RoutineHandle? showing;

    /// <summary>Whether the cards are in place and the close button shows.</summary>
    public bool IsShowingCards => buttonClose.ActiveSelf;

    /// <param name="achievementProgress">Counts the songs bought towards the achievements; null: nothing is counted.</param>
    public static SceneObject Build(Runtime runtime, Localization? texts, AnalyticsHelper? analytics = null, Action<string, int>? achievementProgress = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiCanvas.Create(runtime, Scenes.SongUnlockedPopup.GetName(), texts);
        // The three fields below are set only after the component is added, and OnCreated reads
        // them to build the commands and labels, so it has to run after these assignments.
        var controller = canvas.SceneObject.AddComponent<UnlockSongPopupController>();
        controller.texts = texts;
        controller.analytics = analytics;
        controller.achievementProgress = achievementProgress;
        return canvas.SceneObject;
    }

    /// <summary>Where the content rests before it slides in: one content height below its place, cut off by the popup.</summary>
    public static float HiddenOffset => ContentHeight;

    /// <summary>
    /// Three rows and the two gaps between them, so 3 × the row height + 16. The 8 must equal the
    /// grid's vertical spacing in OnCreated, or the cards no longer fit the window exactly.
    /// </summary>
    private static float ContentHeight => (CARD_COUNT * SongRowView.Height) + ((CARD_COUNT - 1) * 8f);

    public void ClosePopup() => navigation.CloseScene();

    public void OnSongClicked(SongDataModel song)
    {
        // The life check comes first and runs even when the flag is already cleared. A click it
        // turns down leaves the flag set, so the player can press a card again later.
        if (!SongCommands.CheckLife() || !shouldProcessSongItemClick)
        {
            return;
        }

        // Cleared before the song starts, so a second click arriving meanwhile is ignored.
        shouldProcessSongItemClick = false;
        commands.StartSong(song, CLICK_PLAY);
    }

    protected internal override void OnCreated()
    {
        navigation = SceneManager.Instance;
        commands = new SongCommands(navigation, texts, analytics) { IncreaseAchievementProperty = achievementProgress };
        var theme = UiTheme.Standard;
        var context = new SongItemContext(texts) { ShowLevelRanking = _ => commands.ShowRanking() };

        var panel = Widgets.Panel(SceneObject, "Card", theme.Paper, blocksPointer: true);
        panel.Edge = theme.EdgeWidth;
        panel.EdgeColor = theme.CardEdge;
        var height = 24f + 40f + 16f + ContentHeight + 8f + 40f + 8f + 56f + 24f;
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(CardWidth, height));

        var title = Widgets.Label(panel.SceneObject, "lbTitle", KEY_TITLE, UiTextStyle.Heading);
        title.ShrinkToFit = true;
        title.Rect.StretchWidth(40f, 0f, 24f, theme.SpaceMedium, theme.SpaceMedium);

        // The window the cards slide up through; below it they are cut off.
        var window = Widgets.Node(panel.SceneObject, "cardsWindow");
        window.StretchWidth(ContentHeight, 0f, 80f, theme.SpaceMedium, theme.SpaceMedium);
        window.ClipsChildren = true;
        contentTween = Widgets.Node(window.SceneObject, "content");
        songsGrid = contentTween.SceneObject.AddComponent<UiGrid>();
        songsGrid.Columns = 1;
        songsGrid.CellSize = new Vector2(CellWidth, SongRowView.Height);
        songsGrid.Spacing = new Vector2(0f, 8f);
        // The cards are built once and reused for each set of data; C_ShowSongs takes its limit
        // from this list's count.
        for (var i = 0; i < CARD_COUNT; i++)
        {
            var card = SongRowView.Build(contentTween.SceneObject, context, "SongCard" + i);
            // The row's number label is switched off and its reference dropped, so nothing can
            // reach it through the card again.
            card.lbIndex?.SceneObject.SetActive(false);
            card.lbIndex = null;
            card.SceneObject.SetActive(false);
            listSongItems.Add(card);
        }

        lbMore = Widgets.Label(panel.SceneObject, "lbMore", KEY_MORE, UiTextStyle.Caption);
        lbMore.Wrap = true;
        lbMore.ShrinkToFit = true;
        lbMore.Color = theme.InkMuted;
        lbMore.Rect.StretchWidth(40f, 0f, 80f + ContentHeight + 8f, theme.SpaceMedium, theme.SpaceMedium);

        var close = Widgets.Button(panel.SceneObject, "btnClose", KEY_CLOSE, ClosePopup, ButtonLook.Secondary);
        close.Rect.Place(new Vector2(0.5f, 1f), new Vector2(200f, 56f), new Vector2(0f, -24f));
        buttonClose = close.SceneObject;
        buttonClose.SetActive(false);
    }

    protected internal override void OnSetData(object? data)
    {
        // Stops an earlier reveal first; otherwise two routines would fill the same cards and the
        // older one could show the close button too early.
        StopShowing();
        shouldProcessSongItemClick = true;
        // Data of another type becomes null here and closes the popup just as missing data does.
        newSongs = data as NewlyUnlockedSongModel;
        if (newSongs is null)
        {
            Platform.Log.Warning("Trying to show new unlocked songs without any data. Closing scene");
            navigation.CloseScene();
            return;
        }

        // The grid stays off while the content is moved out of view; C_ShowSongs turns it on once
        // the cards are filled.
        songsGrid.Enabled = false;
        contentTween.SceneObject.LocalPosition = new Vector3(0f, HiddenOffset, 0f);
        foreach (var card in listSongItems)
        {
            card.SceneObject.SetActive(false);
        }

        lbMore.SceneObject.SetActive(false);
        buttonClose.SetActive(false);
        showing = StartCoroutine(C_ShowSongs());
    }

    protected internal override void OnReEnabled()
    {
        foreach (var card in listSongItems)
        {
            // Removing before adding keeps exactly one subscription however often the popup is
            // enabled. Removing a handler that is not attached does nothing, so the first call
            // works too.
            card.OnSongSelected -= OnSongClicked;
            card.OnSongSelected += OnSongClicked;
            card.OnTryToBuySong -= OnTryToBuySong;
            card.OnTryToBuySong += OnTryToBuySong;
        }
    }

    protected internal override void OnDisable()
    {
        // A stopped reveal is not resumed on enabling; only OnSetData starts a new one.
        StopShowing();
        base.OnDisable();
    }

    private void OnTryToBuySong(SongItemView item) => commands.TryToBuySong(item);

    private void StopShowing()
    {
        StopCoroutine(showing);
        showing = null;
    }

    private IEnumerator C_ShowSongs()
    {
        if (newSongs is null)
        {
            yield break;
        }

        yield return new WaitForSeconds(SHOW_DELAY_SECONDS);
        var songs = newSongs.newlyUnlockedSongs ?? [];
        // With 5 songs, 3 cards show and the "more" line appears; with 2, the third card stays
        // hidden as OnSetData left it; with exactly 3 there is no line. An empty or null list
        // shows no card, yet the close button still comes.
        var shown = Math.Min(songs.Count, listSongItems.Count);
        for (var i = 0; i < shown; i++)
        {
            // A card refreshes only while it shows: once to take the song, once more when it is up.
            var card = listSongItems[i];
            card.Model = songs[i];
            card.RefreshItemView();
            card.SceneObject.SetActive(true);
            card.RefreshItemView();
        }

        lbMore.SceneObject.SetActive(songs.Count > listSongItems.Count);
        // One frame passes between activating the cards and turning on the grid that arranges
        // them.
        yield return null;
        songsGrid.Enabled = true;
        Runtime.Tweens.MoveLocal(contentTween.SceneObject, Vector3.Zero, SLIDE_SECONDS, Ease.OutCubic);
        // Waits as long as the slide lasts, so both must use the same constant. The button
        // therefore appears about 1.9 seconds after the data arrived: 1.5 of delay, one frame and
        // 0.4 of sliding.
        yield return new WaitForSeconds(SLIDE_SECONDS);
        buttonClose.SetActive(true);
    }
}
