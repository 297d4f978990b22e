using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// The song-list tab: every song of the catalogue, shown again from the profile each time the tab opens. It slides
/// in and out by the tab it comes from or goes to, the back key asks whether to quit, and the keyboard moves a
/// highlight through the songs and plays the highlighted one.
/// </summary>
public sealed class SongListSceneController : SceneController
{
    public SongListView viewSongList = null!;
    public TabSlideAnimator anmController = null!;

    private SceneManager navigation = null!;
    private Localization? texts;
    private AnalyticsHelper? analytics;
    private Action<string, int>? achievementProgress;
    private ScreenAdverts? adverts;
    private BestRuns? bestRuns;
    private UserSongAdds? songAdds;
    private bool subscribed;

    /// <summary>What the songs' buttons do; its achievement hook may be set by whoever has the achievements.</summary>
    public SongCommands Commands { get; private set; } = null!;

    /// <summary>Adds the player's own MIDI files to the list; null where songs cannot be added.</summary>
    public AddSongController? AddSong { get; private set; }

    public AddSongPanel? AddSongView { get; private set; }

    /// <summary>The scene's factory for the stack; the screen is built once and kept.</summary>
    /// <param name="achievementProgress">Counts the songs bought towards the achievements; null: nothing is counted.</param>
    /// <param name="adverts">A banner above the menu's bottom bar and native rows among the songs; none while adverts are off.</param>
    /// <param name="bestRuns">Each song's best run, watched from its card; null: no card offers one.</param>
    /// <param name="songAdds">The player's songs being added, which the add card asks and shows; null: no add card.</param>
    public static SceneObject Build(Runtime runtime, Localization? texts, AnalyticsHelper? analytics = null, Action<string, int>? achievementProgress = null, ScreenAdverts? adverts = null, BestRuns? bestRuns = null, UserSongAdds? songAdds = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiCanvas.Create(runtime, Scenes.SongList.GetName(), texts);
        var root = canvas.SceneObject;
        var motion = root.AddComponent(new SlideMotion());
        root.AddComponent<TabSlideAnimator>().Motion = motion;
        var controller = root.AddComponent<SongListSceneController>();
        controller.texts = texts;
        controller.analytics = analytics;
        controller.achievementProgress = achievementProgress;
        controller.adverts = adverts;
        controller.bestRuns = bestRuns;
        controller.songAdds = songAdds;
        return root;
    }

    public void MoveSelection(int delta) => viewSongList.MoveSelection(delta);

    public bool PlaySelected() => viewSongList.PlaySelected();

    /// <summary>
    /// An add of the player's song, applied: a kept song is shown in the list (highlighted) while the list shows,
    /// and the card says how it went, opening for it when the list is <paramref name="inFront"/>.
    /// </summary>
    public void ShowAdded(UserSongAdd add, bool inFront, bool shows)
    {
        ArgumentNullException.ThrowIfNull(add);
        if (shows && add.Outcome?.Song is { } song)
        {
            viewSongList.ShowAdded(song);
        }

        AddSong?.Show(add, inFront);
    }

    protected internal override void OnMenuKey(MenuKey key)
    {
        if (AddSong?.IsOpen == true)
        {
            // The keys belong to the open card (its field takes the typing).
            return;
        }

        switch (key)
        {
            case MenuKey.Up:
                MoveSelection(-1);
                break;
            case MenuKey.Down:
                MoveSelection(1);
                break;
            case MenuKey.Confirm:
                PlaySelected();
                break;
        }
    }

    /// <summary>The navigation's screen change: the tab slides out towards where the next tab lies.</summary>
    public void OnSceneChange(Scenes next) => anmController.SetTrigger(TabSlide.Leave(Scenes.SongList, next));

    protected internal override void OnCreated()
    {
        navigation = SceneManager.Instance;
        anmController = GetComponent<TabSlideAnimator>() ?? SceneObject.AddComponent<TabSlideAnimator>();
        Commands = new SongCommands(navigation, texts, analytics) { IncreaseAchievementProperty = achievementProgress };
        var runs = bestRuns;
        var context = new SongItemContext(texts)
        {
            ShowLevelRanking = _ => Commands.ShowRanking(),
            HasBestRun = runs is null ? null : song => runs.Has(song.storeID),
            WatchBestRun = Commands.WatchBestRun,
            Practice = Commands.Practice,
        };
        viewSongList = SongListView.Create(SceneObject, context, Commands, adverts, analytics);
        viewSongList.Initialize();
        if (songAdds is not null)
        {
            AddSong = new AddSongController(songAdds);
            AddSongView = AddSongPanel.Build(SceneObject, AddSong, SongListView.TopBarSpace);
        }

        // Above the menu's bottom bar; the list ends where the strip begins.
        adverts?.PlaceBanner(SceneObject, MenuBottomBar.Height, viewSongList.itemScrollList.Rect);

        // The rows' made-up texts (the stars a song lacks) follow a language chosen while the list shows.
        (texts ?? GameManager.Instance.LocalizationTable).LanguageChanged += OnLanguageChanged;
    }

    protected internal override void OnReEnabled()
    {
        anmController.SetTrigger(TabSlide.Entry(Scenes.SongList, navigation.BeforeScene));
        Unsubscribe();
        navigation.onSceneChange += OnSceneChange;
        subscribed = true;
        GameManager.Instance.SessionData.needAttentionSongList = false;
        if (AddSong?.IsOpen == true)
        {
            AddSong.Close();
        }

        viewSongList.shouldProcessSongItemClick = true;
        viewSongList.RefreshSongList(GameManager.Instance.StoreData);
    }

    protected internal override void OnBackKey()
    {
        // The back key closes the add card first, as it would a dialog.
        if (AddSong?.IsOpen == true)
        {
            AddSong.Close();
            return;
        }

        navigation.OpenExitConfirmation();
    }

    protected internal override void OnDisable()
    {
        Unsubscribe();
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        Unsubscribe();
        (texts ?? GameManager.Instance.LocalizationTable).LanguageChanged -= OnLanguageChanged;
        base.OnDestroy();
    }

    private void OnLanguageChanged(string language) => viewSongList.itemScrollList.Rebind();

    private void Unsubscribe()
    {
        if (subscribed)
        {
            navigation.onSceneChange -= OnSceneChange;
            subscribed = false;
        }
    }
}
