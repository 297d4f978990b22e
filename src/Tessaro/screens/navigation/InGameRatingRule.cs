using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// When the in-game rating prompt comes: after a number of result screens in one application run, and once per
/// device. Only the "shown" mark is stored; the count starts at 0 with every launch.
/// </summary>
internal sealed class InGameRatingRule
{
    public int CountingEndGame { get; private set; }

    /// <summary>0 until the first result screen takes it from the configuration.</summary>
    public int RatingCondition { get; private set; }

    public bool IsShow { get; private set; }

    public void Load(IPreferences? preferences) => IsShow = preferences?.GetInt(SceneManager.PLAYERPREF_SHOWRATING, 0) == 1;

    /// <summary>Counts one result screen; true when the prompt is due now.</summary>
    public bool CountResultScreen(GameConfigModel? config)
    {
        if (IsShow)
        {
            return false;
        }

        if (RatingCondition == 0)
        {
            var configured = config?.ratingCondition ?? 0;
            RatingCondition = configured >= 1 ? configured : SceneManager.defaultRatingCondition;
        }

        CountingEndGame++;
        return CountingEndGame >= RatingCondition;
    }

    /// <summary>The prompt has opened: stored at once, so a crash later in the run cannot bring it back.</summary>
    public void MarkShown(IPreferences? preferences)
    {
        IsShow = true;
        if (preferences is not null)
        {
            preferences.SetInt(SceneManager.PLAYERPREF_SHOWRATING, 1);
            preferences.Save();
        }
    }
}
