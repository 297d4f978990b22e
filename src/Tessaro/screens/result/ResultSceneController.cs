using System.Collections;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// The result screen's state and commands. Each opening reads the finished run from the run's counters, stores it
/// (best score, stars, crowns, last song, profile), then lets the outcome unfold: the score counts up, the stars or
/// crowns light one by one, a new best is announced, songs the new star total unlocked are announced, and the
/// buttons come in. The view draws what the properties say and redraws on <see cref="Changed"/>.
/// </summary>
public sealed class ResultSceneController
{
    public const string TEXT_0 = "0";
    public const string REPLAY_DATA = "replay";
    public const string CLICK_REPLAY = "Try replay song in RESULT";
    public const string CLICK_VIDEO_REWARD = "Video reward in RESULT";
    public const string KEY_HIGH_SCORE = "maingame_highscore";

    private static readonly Message saveUserDataMessage = new(MessageBusType.UserDataChanged);
    private static readonly Message gameDataChangedMessage = new(MessageBusType.GameDataChanged);

    private readonly Runtime runtime;
    private readonly ResultServices services;
    private readonly Func<bool> hasFocus;
    private readonly Action<int> showScore;

    /// <param name="hasFocus">Whether the result screen is the top-most scene; the buttons wait for it after an unlock popup.</param>
    public ResultSceneController(Runtime runtime, ResultServices services, Func<bool> hasFocus)
    {
        this.runtime = runtime;
        this.services = services;
        this.hasFocus = hasFocus;
        showScore = value =>
        {
            ShownScore = value;
            Changed?.Invoke();
        };
    }

    public event Action? Changed;

    public int score { get; private set; }

    /// <summary>Stars of the run, 0 to 3.</summary>
    public int star { get; private set; }

    /// <summary>Crowns of the run, 0 to 3.</summary>
    public int crown { get; private set; }

    public bool isNavigatingAway { get; private set; }

    public bool hasNewSongsUnlocked { get; private set; }

    public string SongTitle { get; private set; } = string.Empty;

    /// <summary>The score as it counts up.</summary>
    public int ShownScore { get; private set; }

    /// <summary>This run beat the song's best score (a song's first run always does).</summary>
    public bool IsNewBest { get; private set; }

    /// <summary>The song's best score as stored after this run; -1 for a run without a song.</summary>
    public int BestScore { get; private set; }

    /// <summary>A run with crowns shows its crowns; any other its stars.</summary>
    public bool ShowsCrowns => crown > 0;

    /// <summary>How many of the run's stars or crowns have lit so far.</summary>
    public int RecordsLit { get; private set; }

    public bool NewBestShown { get; private set; }

    /// <summary>Replay and the song list have come in.</summary>
    public bool ButtonsShown { get; private set; }

    /// <summary>The video reward has come in, after the buttons.</summary>
    public bool ControlsShown { get; private set; }

    /// <summary>The songs this run unlocked, once known; null when it unlocked none.</summary>
    public NewlyUnlockedSongModel? UnlockedSongs { get; private set; }

    /// <summary>Each time the screen becomes active: starts afresh from the run's counters.</summary>
    public void Open()
    {
        Close();
        isNavigatingAway = false;
        hasNewSongsUnlocked = false;
        ShownScore = 0;
        RecordsLit = 0;
        IsNewBest = false;
        BestScore = -1;
        NewBestShown = false;
        ButtonsShown = false;
        ControlsShown = false;
        UnlockedSongs = null;
        GameConsts.isPlayAuto = false;
        DisplaySongResult();
        services.AchievementProgress?.Invoke("songFinish", 1);
        Changed?.Invoke();
    }

    /// <summary>The screen went away: whatever was still to come stops.</summary>
    public void Close()
    {
        runtime.Scheduler.StopAll(this);
        runtime.Tweens.Kill(this);
    }

    public void Replay()
    {
        if (isNavigatingAway)
        {
            return;
        }

        services.Analytics?.LogClickItem(CLICK_REPLAY);
        if (!services.Lives.CanPlaySong())
        {
            services.Lives.SuggestRechargeLives();
            return;
        }

        isNavigatingAway = true;
        services.Navigation.OpenScene(Scenes.MainGame, REPLAY_DATA, false);
    }

    /// <summary>The song of the results has a best run to watch.</summary>
    public bool CanWatchBest => services.BestRuns?.Has(services.Content.SessionData.currentLevel?.songData?.storeID) == true;

    /// <summary>The game screen plays the song's best run back; no life is needed or taken.</summary>
    public void WatchBest()
    {
        if (isNavigatingAway || !CanWatchBest)
        {
            return;
        }

        isNavigatingAway = true;
        services.Navigation.OpenScene(Scenes.MainGame, MainGameSceneController.WATCH_COMMAND, false);
    }

    public void Menu()
    {
        if (isNavigatingAway)
        {
            return;
        }

        isNavigatingAway = true;
        services.Navigation.OpenScene(Scenes.SongList, null, false);
    }

    /// <summary>Asks for a diamond video; when no network has one, the player is told so instead of left waiting.</summary>
    public void ShowVideoReward()
    {
        services.Analytics?.LogClickItem(CLICK_VIDEO_REWARD);
        if (services.Adverts.ShowRewardedVideos())
        {
            return;
        }

        VideoFailedNotice.Show(services.Navigation);
    }

    private void DisplaySongResult()
    {
        if (services.Music is { } music)
        {
            music.ShouldPlay = true;
        }

        // The counters come from the run; a value out of range is read as the nearest one that can be.
        var records = Math.Clamp(Counter.GetQuantity(Counter.KeyStar), 0, 6);
        score = Counter.GetQuantity(Counter.KeyScore);
        star = Math.Min(records, 3);
        crown = Math.Max(records - 3, 0);

        var profile = services.Profile;
        if (score <= 0)
        {
            // Nothing was played: the life the run took is given back.
            profile.CurrentLife++;
        }

        var content = services.Content;
        var song = content.SessionData.currentLevel?.songData;
        SongTitle = song?.name ?? string.Empty;
        runtime.Tweens.Int(0, Math.Max(score, 0), ResultPace.COUNT_UP_SECONDS, showScore, this).SetDelay(ResultPace.COUNT_UP_DELAY);
        Run(C_LightRecords());
        content.StoreLastPlayLevel();

        var key = song?.storeID;
        if (string.IsNullOrEmpty(key))
        {
            runtime.Log.Warning("Result screen: the run has no song to record it under; nothing is stored");
        }
        else
        {
            var scores = services.Scores;
            var oldStars = scores.TotalStars;
            IsNewBest = scores.RecordFinishedRun(key, score, records, services.AchievementProgress);
            if (services.BestRuns is { } best)
            {
                // The run whose score became the song's best is kept to be watched; any other is let go.
                if (IsNewBest && score > 0)
                {
                    best.KeepFinished(key, score, records);
                }

                best.Finished = null;
            }
            if (IsNewBest)
            {
                Run(C_ShowUnlockedSongs(oldStars, scores.TotalStars, ResultPace.UNLOCK_SECONDS));
            }

            BestScore = scores.GetHighScore(key, ScoreType.Score);
        }

        services.Analytics?.LogLevelFinished(song?.name, score, star, crown);
        MessageBus.Annouce(saveUserDataMessage);
        profile.PushUserData(false);
        if (IsNewBest && score > 0)
        {
            Run(C_ShowNewBest());
        }

        content.SaveAchievementValue();
        MessageBus.Annouce(gameDataChangedMessage);
        Run(C_ShowSceneAnimation(IsNewBest ? ResultPace.BUTTONS_AFTER_NEW_BEST_SECONDS : ResultPace.BUTTONS_SECONDS));
        services.Adverts.ShowInterstitials();
    }

    private void Run(IEnumerator routine) => runtime.Scheduler.Run(routine, RoutineSegment.EveryFrame, this);

    private IEnumerator C_LightRecords()
    {
        var count = ShowsCrowns ? crown : star;
        if (count == 0)
        {
            yield break;
        }

        yield return new WaitForSeconds(ResultPace.FIRST_RECORD_SECONDS);
        for (var i = 1; i <= count; i++)
        {
            RecordsLit = i;
            Changed?.Invoke();
            if (i < count)
            {
                yield return new WaitForSeconds(ResultPace.RECORD_INTERVAL_SECONDS);
            }
        }
    }

    private IEnumerator C_ShowNewBest()
    {
        yield return new WaitForSeconds(ResultPace.NEW_BEST_SECONDS);
        NewBestShown = true;
        Changed?.Invoke();
    }

    /// <summary>The totals are taken around the recording of the run, so the songs found are exactly those it unlocked.</summary>
    private IEnumerator C_ShowUnlockedSongs(int oldStars, int newStars, float delay)
    {
        if (isNavigatingAway || oldStars >= newStars)
        {
            yield break;
        }

        var model = NewlyUnlockedSongModel.Between(services.Content.StoreData?.listAllSongs, oldStars, newStars, services.Profile.ListBoughtSongs);
        if (model.newlyUnlockedSongs.Count == 0)
        {
            yield break;
        }

        hasNewSongsUnlocked = true;
        UnlockedSongs = model;
        services.Content.SessionData.needAttentionSongList = true;
        yield return new WaitForSeconds(delay);
        if (isNavigatingAway)
        {
            yield break;
        }

        services.AchievementProgress?.Invoke("numSongPlayed", model.newlyUnlockedSongs.Count);
        services.Navigation.OpenPopup(Scenes.SongUnlockedPopup, model);
    }

    /// <summary>While the unlock popup is open the buttons stay out; they come in a moment after it has closed.</summary>
    private IEnumerator C_ShowSceneAnimation(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (hasNewSongsUnlocked)
        {
            yield return new WaitForSeconds(ResultPace.UNLOCK_BUTTONS_WAIT_SECONDS);
            while (!hasFocus())
            {
                yield return new WaitForSeconds(ResultPace.FOCUS_POLL_SECONDS);
            }

            yield return new WaitForSeconds(ResultPace.AFTER_POPUP_SECONDS);
        }

        ButtonsShown = true;
        Changed?.Invoke();
        yield return new WaitForSeconds(ResultPace.CONTROLS_AFTER_BUTTONS_SECONDS);
        ControlsShown = true;
        Changed?.Invoke();
    }
}
