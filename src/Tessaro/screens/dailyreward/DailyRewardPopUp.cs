using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// The daily reward: seven day cards, those before the offered day claimed, the offered day's button, the days
/// ahead dimmed. Claiming adds that day's diamonds and lives, keeps the offer as the streak's progress at once and
/// closes the popup; an offer left unclaimed keeps nothing, so it comes again on the next start that day.
/// </summary>
public sealed class DailyRewardPopUp : SceneController
{
    public const string KEY_TITLE = "pu_daily_title";
    public const int DayCount = 7;
    public const string ACHIEVEMENT_CLAIMED = "dailyRewardClaimed";
    public const string ACHIEVEMENT_DAYS = "daysInARow";

    public List<DailyRewardItemView> listDailyItem = [];
    public string stringDateAndIndex = string.Empty;
    public int dayIndex;

    private readonly ScreenServices services;
    private readonly Localization? texts;
    private bool claimed;

    public DailyRewardPopUp(ScreenServices services, Localization? texts)
    {
        this.services = services ?? throw new ArgumentNullException(nameof(services));
        this.texts = texts;
    }

    /// <summary>The scene's factory for the stack; the popup is built once and given each day's offer.</summary>
    public static SceneObject Build(Runtime runtime, Localization? texts, ScreenServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiCanvas.Create(runtime, Scenes.DailyRewardPopUp.GetName(), texts);
        canvas.SceneObject.AddComponent(new DailyRewardPopUp(services ?? ScreenServices.None, texts));
        return canvas.SceneObject;
    }

    protected internal override void OnCreated()
    {
        var theme = UiTheme.Standard;
        var card = new PopupCard(SceneObject, theme, KEY_TITLE, ClosePopUp);
        var body = card.Body.SceneObject;
        const float gap = 8f;
        for (var i = 0; i < DayCount; i++)
        {
            var item = DailyRewardItemView.Build(body, "Day" + (i + 1), texts);
            item.GetComponent<UiRect>()!.StretchWidth(DailyRewardItemView.Height, 0f, i * (DailyRewardItemView.Height + gap));
            item.ClaimRequested = Claim;
            listDailyItem.Add(item);
        }

        card.FitBody((DayCount * DailyRewardItemView.Height) + ((DayCount - 1) * gap));
    }

    /// <summary>
    /// The offer's text. Given none (the popup asked for by name), it shows what is due now from the stored
    /// progress, or the streak as it stands with nothing to claim.
    /// </summary>
    protected internal override void OnSetData(object? data)
    {
        claimed = false;
        var claimable = true;
        if (data is not string offer)
        {
            var stored = Runtime.Services.Preferences.GetString(DailyRewardProgress.PREF_KEY);
            var due = DailyRewardProgress.Offer(stored, Runtime.Clock.LocalNow, Runtime.Log);
            claimable = due is not null;
            offer = due ?? stored;
        }

        stringDateAndIndex = offer;
        dayIndex = DailyRewardProgress.IndexOf(offer);
        if (!claimable)
        {
            // What is stored is the last day claimed: the cards after it lie ahead.
            dayIndex = dayIndex < 0 ? -1 : dayIndex + 1;
        }

        var config = GameManager.Instance.GameConfigs;
        var diamonds = DailyRewardTables.Diamonds(config);
        var lives = DailyRewardTables.Lives(config);
        for (var i = 0; i < listDailyItem.Count; i++)
        {
            var item = listDailyItem[i];
            if (i < diamonds.Count)
            {
                item.diamondReward = diamonds[i];
            }

            if (i < lives.Count)
            {
                item.liveReward = lives[i];
            }

            if (i < diamonds.Count || i < lives.Count)
            {
                var type = i < dayIndex ? DailyRewardType.Claimed
                    : i == dayIndex && claimable ? DailyRewardType.Claimable
                    : DailyRewardType.Unclaimable;
                item.InitUI(type, stringDateAndIndex, i);
            }
        }
    }

    /// <summary>Pays the claimable day once, keeps the progress and closes.</summary>
    public void Claim(DailyRewardItemView item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (claimed || item.DayType != DailyRewardType.Claimable)
        {
            return;
        }

        // A second press while the popup closes is not a second reward.
        claimed = true;
        // The reward is written before the day is marked taken: a stop in between never loses what was paid.
        var profile = ProfileHelper.Instance;
        if (item.liveReward != 0)
        {
            LivesManager.Instance.IncreaseLife(item.liveReward, true);
        }

        if (item.diamondReward != 0)
        {
            // A change of diamonds writes the profile, the lives just added with it.
            profile.CurrentDiamond += item.diamondReward;
        }
        else
        {
            profile.SaveLocalUserData();
        }

        var preferences = Runtime.Services.Preferences;
        preferences.SetString(DailyRewardProgress.PREF_KEY, item.dayAndIndex);
        preferences.Save();
        services.Analytics?.LogClaimDailyReward(dayIndex);
        services.AchievementProgress?.Invoke(ACHIEVEMENT_CLAIMED, 1);
        services.SetAchievementProperty?.Invoke(ACHIEVEMENT_DAYS, dayIndex + 1);
        ClosePopUp();
    }

    public void ClosePopUp() => services.NavigationOrGame.CloseScene();

    /// <summary>Enter claims the day offered, as its button does.</summary>
    protected internal override void OnMenuKey(MenuKey key)
    {
        if (key == MenuKey.Confirm && listDailyItem.Find(i => i.DayType == DailyRewardType.Claimable) is { } item)
        {
            item.Claim();
        }
    }
}
