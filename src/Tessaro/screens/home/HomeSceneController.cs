using System.Collections;
using System.Globalization;
using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// The home tab, the first screen after start-up: the song played last with a button to play it again, diamonds
/// for a video, a tip, and the catalogue's hot and new songs as cards that play or buy like the song list's. At its
/// first showing in a launch it offers the daily reward and, when the configuration has one, the promotion popup.
/// </summary>
public sealed class HomeSceneController : SceneController
{
    public const string CLICK_PLAY = "Play song in HOME";
    public const string CLICK_REPLAY = "Replay last song";
    public const string CLICK_REWARD_VIDEO = "Reward ads in HOME";

    public LastPlayItem itemLastPlay = null!;
    public List<SceneObject> listHideInGame = [];
    public UiTable uiTable = null!;
    public SceneObject songContainer = null!;
    public SceneObject? emptyRow;
    public UiLabel lblDiamondReward = null!;
    public UiLabel lbTips = null!;
    public SceneObject TipsObj = null!;
    public List<SongItemView> songItems = [];
    public List<SongItemView> listHotSongItems = [];
    public List<SongItemView> listNewSongItems = [];
    public TabSlideAnimator anmController = null!;
    public bool shouldProcessSongItemClick = true;

    private readonly ScreenServices services;
    private readonly Localization? texts;
    private SceneManager navigation = null!;
    private HomeView view = null!;
    private HomeSongCards cards = null!;
    private HomeCardSelection selection = null!;
    private bool subscribed;

    public HomeSceneController(ScreenServices services, Localization? texts)
    {
        this.services = services ?? throw new ArgumentNullException(nameof(services));
        this.texts = texts;
    }

    /// <summary>What the cards' buttons do; its achievement hook counts bought songs.</summary>
    public SongCommands Commands { get; private set; } = null!;

    /// <summary>The keyboard's highlighted card, or -1.</summary>
    public int SelectedIndex => selection.Index;

    public UiScrollList Scroll => view.Scroll;

    /// <summary>The scene's factory for the stack; the screen is built once and kept.</summary>
    public static SceneObject Build(Runtime runtime, Localization? texts, ScreenServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiCanvas.Create(runtime, Scenes.HomeUI.GetName(), texts);
        var root = canvas.SceneObject;
        var motion = root.AddComponent(new SlideMotion());
        root.AddComponent<TabSlideAnimator>().Motion = motion;
        root.AddComponent(new HomeSceneController(services ?? ScreenServices.None, texts));
        return root;
    }

    protected internal override void OnCreated()
    {
        navigation = services.NavigationOrGame;
        anmController = GetComponent<TabSlideAnimator>() ?? SceneObject.AddComponent<TabSlideAnimator>();
        Commands = new SongCommands(navigation, texts, services.Analytics) { IncreaseAchievementProperty = services.AchievementProgress };
        var context = new SongItemContext(texts) { ShowLevelRanking = _ => Commands.ShowRanking() };
        cards = new HomeSongCards(context, songItems, OnSongItemClicked, OnTryToBuySong);
        view = HomeView.Build(SceneObject, ReplayLastSong, () => ShowRewardVideo());
        itemLastPlay = view.LastPlay;
        lblDiamondReward = view.DiamondReward;
        lbTips = view.Tips;
        TipsObj = view.TipsObj;
        uiTable = view.Table;
        selection = new HomeCardSelection(songItems, view);

        // The cards' made-up texts (the stars a song lacks) follow a language chosen while home shows under the chooser.
        (texts ?? GameManager.Instance.LocalizationTable).LanguageChanged += OnLanguageChanged;

        // The banner sits on the menu bar; the cards end above it while it shows.
        services.ScreenAdverts?.PlaceBanner(SceneObject, MenuBottomBar.Height, view.Scroll.Rect);
    }

    protected internal override void OnFirstStart()
    {
        base.OnFirstStart();
        var config = GameManager.Instance.GameConfigs;
        if (!config.enableTips)
        {
            TipsObj.SetActive(false);
        }

        foreach (var obj in listHideInGame)
        {
            obj.SetActive(false);
        }

        songContainer = view.SongContainer;
        listHotSongItems = [];
        listNewSongItems = [];
        StartCoroutine(C_SpawnCards());
        StartCoroutine(HomeLaunchOffers.C_Promotion(navigation));
        if (config.videoAdsReward != 0)
        {
            lblDiamondReward.SetText("x " + config.videoAdsReward.ToString(CultureInfo.InvariantCulture));
        }

        CheckDailyReward();
    }

    protected internal override void OnReEnabled()
    {
        anmController.SetTrigger(TabSlide.Entry(Scenes.HomeUI, navigation.BeforeScene));
        Unsubscribe();
        navigation.onSceneChange += OnSceneChange;
        subscribed = true;
        shouldProcessSongItemClick = true;
        ShowTip();
        ShowLastPlayed();
        ResetSongListHome();
        RefreshListView();
    }

    protected internal override void OnBackKey() => navigation.OpenExitConfirmation();

    protected internal override void OnMenuKey(MenuKey key)
    {
        switch (key)
        {
            case MenuKey.Up:
                selection.Move(-1);
                break;
            case MenuKey.Down:
                selection.Move(1);
                break;
            case MenuKey.Confirm:
                cards.Activate(selection.Selected);
                break;
        }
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
        StopAllCoroutines();
        base.OnDestroy();
    }

    /// <summary>The navigation's screen change: the home tab slides out to the left.</summary>
    public void OnSceneChange(Scenes next) => anmController.SetTrigger(TabSlide.Leave(Scenes.HomeUI, next));

    /// <summary>Lays the column out again now, cards included.</summary>
    public void RefreshListView()
    {
        uiTable.Enabled = true;
        view.Arrange();
    }

    /// <summary>Shows every card again from the profile: lock state, stars and crowns.</summary>
    public void ResetSongListHome() => cards.Refresh();

    public void OnSongItemClicked(SongDataModel song)
    {
        if (!SongCommands.CheckLife() || !shouldProcessSongItemClick)
        {
            return;
        }

        // A second tap before the game screen shows is not a second song.
        shouldProcessSongItemClick = false;
        Commands.StartSong(song, CLICK_PLAY);
    }

    public void OnTryToBuySong(SongItemView card) => Commands.TryToBuySong(card);

    /// <summary>Plays the last song again: the run's own level when it was played in this launch, else the card's song.</summary>
    public void ReplayLastSong()
    {
        if (!SongCommands.CheckLife() || !shouldProcessSongItemClick)
        {
            return;
        }

        var session = GameManager.Instance.SessionData;
        if (session.lastLevel is not null)
        {
            session.currentLevel = session.lastLevel;
            services.Analytics?.LogClickItem(CLICK_REPLAY);
        }
        else if (itemLastPlay.model is { } song)
        {
            session.currentLevel = new LevelDataModel { songData = song };
        }
        else
        {
            return;
        }

        shouldProcessSongItemClick = false;
        navigation.OpenScene(Scenes.MainGame, null, false);
    }

    /// <summary>Asks for a diamond video; the advert service pays when it was watched. With none to show, the player is told.</summary>
    public bool ShowRewardVideo()
    {
        services.Analytics?.LogClickItem(CLICK_REWARD_VIDEO);
        if (services.VideoAds.ShowVideoRewardAds())
        {
            return true;
        }

        VideoFailedNotice.Show(navigation);
        return false;
    }

    /// <summary>Offers the day's reward when one is due; at the first showing of a launch.</summary>
    public void CheckDailyReward() => HomeLaunchOffers.CheckDailyReward(Runtime, navigation, services.ResetAchievementsWithTag);

    private void ShowTip()
    {
        var config = GameManager.Instance.GameConfigs;
        if (!config.enableTips || config.tipsKey is not { Count: > 0 } keys)
        {
            return;
        }

        var key = keys[Runtime.Services.Random.Range(0, keys.Count)];
        lbTips.SetKey(key ?? string.Empty);
    }

    private void ShowLastPlayed()
    {
        var game = GameManager.Instance;
        if (LastPlayedSong.Choose(game.SessionData, game.StoreData, game.GameData.lastPlaySongID, Runtime.Log) is { } song)
        {
            itemLastPlay.Model = song;
        }
    }

    private IEnumerator C_SpawnCards()
    {
        yield return null;
        SpawnSongsItem();
        yield return null;
        RefreshListView();
    }

    /// <summary>One card per hot song, then per new song, numbered on from the hot ones; one spacer below the last.</summary>
    public void SpawnSongsItem() => emptyRow = cards.Spawn(songContainer, GameManager.Instance.StoreData, listHotSongItems, listNewSongItems);

    private void OnLanguageChanged(string language) => ResetSongListHome();

    private void Unsubscribe()
    {
        if (subscribed)
        {
            navigation.onSceneChange -= OnSceneChange;
            subscribed = false;
        }
    }
}
