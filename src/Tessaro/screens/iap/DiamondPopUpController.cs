using Ovra.Utils;
using Ovra.Utils.MessageBus;

namespace Ovra.Tessaro;

/// <summary>
/// The diamond popup: the diamonds held, and diamonds for a rewarded video. The advert service pays for a watched
/// video; the popup only shows the change. With no video to show, the player is told so.
/// </summary>
public sealed class DiamondPopUpController
{
    /// <summary>The effect of a watched video on the diamonds shown.</summary>
    public const string DIAMOND_PACKAGE_TRIGGER = "d0";

    private readonly SceneManager navigation;
    private readonly IRewardVideoAds adverts;
    private bool isActive;

    public DiamondPopUpController(SceneManager navigation, IRewardVideoAds adverts)
    {
        this.navigation = navigation ?? throw new ArgumentNullException(nameof(navigation));
        this.adverts = adverts ?? throw new ArgumentNullException(nameof(adverts));
    }

    /// <summary>The diamonds held are <see cref="CurrentDiamond"/>: counted to when true (a change), shown at once when false.</summary>
    public event Action<bool>? Changed;

    public event Action<string>? PackageTriggered;

    public int CurrentDiamond { get; private set; }

    /// <summary>The configured diamonds for a video; 0 while the advert service keeps its own amount (not shown).</summary>
    public int DiamondReward { get; private set; }

    public void ReEnable()
    {
        var reward = GameManager.Instance.GameConfigs.videoAdsReward;
        if (reward != 0)
        {
            DiamondReward = reward;
        }
    }

    public void Activate()
    {
        if (!isActive)
        {
            isActive = true;
            MessageBus.Instance.Subscribe(MessageBusType.DiamondChanged, OnDiamondChanged);
            adverts.OnViewedAds += OnViewedAds;
        }

        CurrentDiamond = ProfileHelper.Instance.CurrentDiamond;
        Changed?.Invoke(false);
    }

    public void Deactivate()
    {
        if (!isActive)
        {
            return;
        }

        isActive = false;
        MessageBus.Instance.Unsubscribe(MessageBusType.DiamondChanged, OnDiamondChanged);
        adverts.OnViewedAds -= OnViewedAds;
    }

    public void ShowVideoAds()
    {
        if (!adverts.ShowVideoRewardAds())
        {
            VideoFailedNotice.Show(navigation);
        }
    }

    public void CloseThisPopUp() => navigation.CloseScene();

    private void OnDiamondChanged(Message message)
    {
        CurrentDiamond = ProfileHelper.Instance.CurrentDiamond;
        Changed?.Invoke(true);
    }

    private void OnViewedAds() => PackageTriggered?.Invoke(DIAMOND_PACKAGE_TRIGGER);
}
