/*
 * Keeps each song's records in the list the profile owns and derives the star and crown totals
 * from it. Initialize must run before records are read or written; until then reads give 0 and
 * updates are refused. A finished run enters through RecordFinishedRun, which stores through
 * UpdateHighScore; a new star or crown record then makes RefreshMetric sum the whole list again.
 * Changed totals are announced on the message bus, to which this class also listens, so an
 * announcement made elsewhere refreshes them too. Records change in memory only; nothing here
 * saves the profile.
 */
using Ovra.Utils;
using Ovra.Utils.MessageBus;

namespace Ovra.Tessaro;

/// <summary>Best score, stars and crowns per song (kept in the profile) and the star and crown totals that unlock songs.</summary>
public sealed class HighScoreManager : MonoSingleton<HighScoreManager>
{
    public static readonly Message MSG_USER_PLAY_RECORD_CHANGED = new(MessageBusType.UserPlayRecordChanged);

    /// <summary>
    /// The profile's list as of the last refresh; lookups and updates ask the profile again instead
    /// of using it.
    /// </summary>
    private List<ScoreItemModel>? listHighscore;
    private bool isInit;
    private int totalStar;
    private int totalCrown;
    private int oldNumStar;
    private int oldNumCrown;

    public int TotalStars => totalStar;

    public int TotalCrowns => totalCrown;

    public bool IsInitialized => isInit;

    public void Initialize()
    {
        if (!isInit)
        {
            // Set before RefreshMetric is called below, since that method calls back here while
            // the flag is false and the two would recurse without end.
            isInit = true;
            MessageBus.Instance.Subscribe(MessageBusType.UserPlayRecordChanged, OnUserPlayRecordChanged);
        }

        RefreshMetric();
    }

    public int GetHighScore(string levelName, ScoreType type)
    {
        if (!isInit)
        {
            return 0;
        }

        var item = Find(ProfileHelper.Instance.ListHighScore, levelName);
        return item is null ? 0 : Read(item, type);
    }

    /// <summary>Stores the value when it beats the song's best of that kind (a song's first record always does).</summary>
    public bool UpdateHighScore(string levelName, int value, ScoreType type)
    {
        var list = ProfileHelper.Instance.ListHighScore;
        if (!isInit || list is null)
        {
            return false;
        }

        var item = Find(list, levelName);
        if (item is null)
        {
            // The list belongs to the profile, so adding the item is enough to make it part of the
            // next save.
            item = new ScoreItemModel { itemName = levelName };
            list.Add(item);
        }
        else if (Read(item, type) >= value)
        {
            // A tie is no record: with a best of 900, another 900 returns false and changes
            // nothing.
            return false;
        }

        switch (type)
        {
            case ScoreType.Score:
                item.highestScore = value;
                break;
            case ScoreType.Star:
                item.highestStar = value;
                RefreshMetric();
                break;
            case ScoreType.Crown:
                item.highestCrown = value;
                RefreshMetric();
                break;
            default:
                break;
        }

        return true;
    }

    /// <summary>
    /// Records a finished run: the best score first, and stars and crowns only when that score is a new best.
    /// <paramref name="starCounter"/> is the run's record count (1-3 stars, 4-6 crowns). The achievement
    /// properties earned are reported through <paramref name="logAchievement"/>. True for a new best score.
    /// </summary>
    public bool RecordFinishedRun(string levelName, int score, int starCounter, Action<string, int>? logAchievement = null)
    {
        // The first three counts are stars and the rest crowns: 2 gives 2 stars and no crowns, 5
        // gives 3 stars and 2 crowns.
        var stars = Math.Clamp(starCounter, 0, 3);
        var crowns = starCounter > 3 ? starCounter - 3 : 0;
        var newBest = UpdateHighScore(levelName, score, ScoreType.Score);
        if (newBest)
        {
            // One or two crowns are stored without a report. Since only a higher value is stored,
            // a song already at 3 crowns does not report again.
            if (crowns > 0 && UpdateHighScore(levelName, crowns, ScoreType.Crown) && crowns == 3)
            {
                Helpers.CallbackWithValue(logAchievement, "song6Stars", 1);
            }

            if (stars > 0 && UpdateHighScore(levelName, stars, ScoreType.Star) && stars == 3)
            {
                Helpers.CallbackWithValue(logAchievement, "song3Stars", 1);
            }
        }

        // Judged on the run alone, so a run that misses the best score still reports its turn
        // properties; 3 crowns imply 3 stars, so both are then reported.
        if (crowns == 3)
        {
            Helpers.CallbackWithValue(logAchievement, "turn6Stars", 1);
        }

        if (stars == 3)
        {
            Helpers.CallbackWithValue(logAchievement, "turn3Stars", 1);
        }

        return newBest;
    }

    public void RefreshMetric()
    {
        if (!isInit)
        {
            Initialize();
            return;
        }

        listHighscore = ProfileHelper.Instance.ListHighScore;
        if (listHighscore is null)
        {
            // The totals keep their previous values here.
            Platform.Log.Warning("Could not initialize high-score manager if player profile has not been initialized first");
            return;
        }

        oldNumStar = totalStar;
        oldNumCrown = totalCrown;
        totalStar = 0;
        totalCrown = 0;
        foreach (var item in listHighscore)
        {
            totalStar += Math.Clamp(item.highestStar, 0, 3);
            totalCrown += item.highestCrown;
        }

        // This test also ends the loop through the bus: the refresh that the announcement triggers
        // finds equal totals and announces nothing.
        if (totalStar != oldNumStar || totalCrown != oldNumCrown)
        {
            MessageBus.Annouce(MSG_USER_PLAY_RECORD_CHANGED);
        }
    }

    public List<ScoreItemModel>? GetCurrentHighScoreList() => listHighscore;

    private void OnUserPlayRecordChanged(Message message) => RefreshMetric();

    private static ScoreItemModel? Find(List<ScoreItemModel>? list, string levelName)
    {
        if (list is null)
        {
            return null;
        }

        foreach (var item in list)
        {
            if (string.Equals(item.itemName, levelName, StringComparison.Ordinal))
            {
                return item;
            }
        }

        return null;
    }

    private static int Read(ScoreItemModel item, ScoreType type) => type switch
    {
        ScoreType.Score => item.highestScore,
        ScoreType.Star => item.highestStar,
        ScoreType.Crown => item.highestCrown,
        _ => 0,
    };
}
