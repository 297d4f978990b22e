/*
 * Offers one of the house network's cards as a rewarded video. Load queues a check that a card
 * exists and raises Loaded or FailedToLoad; Show opens the card and passes the show's events on as
 * ad events.
 */
namespace Ovra.Utils;

/// <summary>The rewarded video of the game's own network, as the ad-unit side loads and shows it.</summary>
internal sealed class HouseRewardedVideo(HouseAdNetwork network) : IRewardedVideoAd
{
    private bool loaded;

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? Opening;

    public event Action? Started;

    public event Action<string, int>? Rewarded;

    public event Action? Closed;

    public event Action? LeftApplication;

    public bool IsLoaded => loaded && network.CanShow;

    public void Load(string adUnitID) => network.Later(() =>
    {
        loaded = network.Cards.HasAny;
        if (loaded)
        {
            Loaded?.Invoke();
        }
        else
        {
            FailedToLoad?.Invoke(HouseInterstitial.NO_CARD);
        }
    });

    public void Show()
    {
        // Read once, so the offer and the later Rewarded event carry the same amount.
        var amount = network.RewardedVideoDiamonds;
        if (!IsLoaded || network.Open(new RewardOffer(RewardKind.Diamonds, amount)) is not { } show)
        {
            return;
        }

        // Cleared only once a show has opened; the next one needs another Load.
        loaded = false;
        show.Watched += () => Rewarded?.Invoke(HouseAdNetwork.REWARD_TYPE, amount);
        show.ClickedThrough += () => LeftApplication?.Invoke();
        show.Ended += () => Closed?.Invoke();
        Opening?.Invoke();
        Started?.Invoke();
    }
}
