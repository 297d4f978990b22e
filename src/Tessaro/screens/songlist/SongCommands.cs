using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// What a song card's controls do, the same wherever the card is shown: start the song (a life is needed; the
/// game screen takes it), buy a locked song with diamonds, or say that rankings need a connection the game does
/// not have.
/// </summary>
public sealed class SongCommands
{
    public const string KEY_RANKING_OFFLINE = "songlist_ranking_offline";
    public const string KEY_RANKING_OK = "songlist_ranking_ok";
    public const string ITEM_TYPE_SONG = "Song";
    public const string ACHIEVEMENT_SONGS = "numSongPlayed";

    private readonly SceneManager navigation;
    private readonly Localization? texts;
    private readonly AnalyticsHelper? analytics;

    public SongCommands(SceneManager navigation, Localization? texts, AnalyticsHelper? analytics)
    {
        ArgumentNullException.ThrowIfNull(navigation);
        this.navigation = navigation;
        this.texts = texts;
        this.analytics = analytics;
    }

    /// <summary>Raises an achievement property (name, amount); none is counted while unset.</summary>
    public Action<string, int>? IncreaseAchievementProperty { get; set; }

    /// <summary>True when a life is left; otherwise the lives manager is asked to offer more (the lives popup) and false.</summary>
    public static bool CheckLife()
    {
        var lives = LivesManager.Instance;
        if (lives.CanPlaySong())
        {
            return true;
        }

        lives.SuggestRechargeLives();
        return false;
    }

    /// <summary>Makes the song the current level and opens the game screen; <paramref name="clickItem"/> is reported first.</summary>
    public void StartSong(SongDataModel song, string? clickItem = null)
    {
        ArgumentNullException.ThrowIfNull(song);
        GameManager.Instance.SessionData.currentLevel = new LevelDataModel { songData = song };
        if (clickItem is not null)
        {
            analytics?.LogClickItem(clickItem);
        }

        navigation.OpenScene(Scenes.MainGame, null, false);
    }

    /// <summary>Makes the song the current level and opens the game screen to watch its best run; no life is needed.</summary>
    public void WatchBestRun(SongDataModel song)
    {
        ArgumentNullException.ThrowIfNull(song);
        GameManager.Instance.SessionData.currentLevel = new LevelDataModel { songData = song };
        navigation.OpenScene(Scenes.MainGame, MainGameSceneController.WATCH_COMMAND, false);
    }

    /// <summary>The practice popup for the song: its speed and section are chosen there; no life is needed.</summary>
    public void Practice(SongDataModel song)
    {
        ArgumentNullException.ThrowIfNull(song);
        navigation.Stack?.Popup(PracticePopupScene.SCENE, song);
    }

    /// <summary>
    /// Buys the item's song for its price: short of diamonds, the diamond popup opens and nothing changes. The song
    /// joins the bought list before the diamonds drop, so the save the diamond change makes already holds it. True
    /// when the song was bought.
    /// </summary>
    public bool TryToBuySong(SongItemView item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var song = item.model;
        var profile = ProfileHelper.Instance;
        var bought = profile.ListBoughtSongs;
        // Already the player's (a second tap on a button that has just gone): nothing to pay for.
        if (song is null || bought is null || SongItemView.IsPlayable(song))
        {
            return false;
        }

        // A catalogue row is outside input: a negative price would pay the player, an empty id buys nothing lasting.
        if (song.pricePrimary < 0 || string.IsNullOrEmpty(song.storeID))
        {
            Platform.Log.Warning("Song " + song.ID + " cannot be bought: its price or store id is not valid");
            return false;
        }

        if (profile.CurrentDiamond < song.pricePrimary)
        {
            navigation.OpenPopup(Scenes.IAP, null);
            return false;
        }

        bought.Add(song.storeID);

        // Counted before the diamonds move, so the save they make holds the count too.
        IncreaseAchievementProperty?.Invoke(ACHIEVEMENT_SONGS, 1);
        if (song.pricePrimary > 0)
        {
            profile.CurrentDiamond -= song.pricePrimary;
        }
        else
        {
            // No diamonds move, so no save follows from them; the song is the player's all the same.
            profile.SaveLocalUserData();
        }

        analytics?.LogBuyInGameItem(ITEM_TYPE_SONG + song.storeID, 1, song.pricePrimary);
        if (song.starsToUnlock == 0)
        {
            analytics?.LogBuyPremiumSong(song.name);
        }

        item.RefreshItemView();
        return true;
    }

    /// <summary>There is no ranking server: a message says so, and that the records stay on this device.</summary>
    public void ShowRanking()
    {
        var message = new MessageBoxDataModel(Text(KEY_RANKING_OFFLINE), null) { messageYes = Text(KEY_RANKING_OK) };
        navigation.OpenPopup(Scenes.MessageBoxPopup, message);
    }

    private string Text(string key) => texts?.Get(key) ?? key;
}
