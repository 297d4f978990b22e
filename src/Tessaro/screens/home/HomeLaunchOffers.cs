using System.Collections;
using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>What the home screen offers once per launch, at its first showing: the day's reward and the promotion.</summary>
public static class HomeLaunchOffers
{
    public const string DAILY_TAG = "daily";
    public const float PROMOTION_DELAY_SECONDS = 3f;

    /// <summary>Opens the daily reward when one is due, and starts the achievements of the day afresh. True when offered.</summary>
    public static bool CheckDailyReward(Runtime runtime, SceneManager navigation, Action<string>? resetAchievementsWithTag)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(navigation);
        var stored = runtime.Services.Preferences.GetString(DailyRewardProgress.PREF_KEY);
        var offer = DailyRewardProgress.Offer(stored, runtime.Clock.LocalNow, runtime.Log);
        if (offer is null)
        {
            return false;
        }

        navigation.OpenPopup(Scenes.DailyRewardPopUp, offer);
        resetAchievementsWithTag?.Invoke(DAILY_TAG);
        return true;
    }

    /// <summary>
    /// A moment after the first showing, the configured promotion, when its first switch is on. Never over a run:
    /// it waits for the player to leave the game screen.
    /// </summary>
    public static IEnumerator C_Promotion(SceneManager navigation)
    {
        ArgumentNullException.ThrowIfNull(navigation);
        yield return new WaitForSeconds(PROMOTION_DELAY_SECONDS);
        var config = GameManager.Instance.GameConfigs;
        if (config.showFullscreenAds is not { Count: > 0 } shown || !shown[0])
        {
            yield break;
        }

        while (navigation.CurrentScene == Scenes.MainGame)
        {
            yield return null;
        }

        navigation.OpenPopup(Scenes.AdsPopup, new AdsPopUpModel
        {
            imageUrl = First(config.adsImages),
            message = First(config.adsMessages),
            linkUrl = First(config.adsURL),
        });
    }

    private static string First(List<string>? texts) => texts is { Count: > 0 } ? texts[0] ?? string.Empty : string.Empty;
}
