namespace Ovra.Utils;

/// <summary>A full-screen advert of the game's own network, as the ad-unit side loads and shows one.</summary>
internal sealed class HouseInterstitial(HouseAdNetwork network) : IInterstitialAd
{
    public const string NO_CARD = "The game's own network has no card to show";

    private bool loaded;

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? Opening;

    public event Action? Closed;

    public event Action? LeftApplication;

    /// <summary>Loaded, and a card could be shown now.</summary>
    public bool IsLoaded => loaded && network.CanShow;

    public void Load() => network.Later(() =>
    {
        loaded = network.Cards.HasAny;
        if (loaded)
        {
            Loaded?.Invoke();
        }
        else
        {
            FailedToLoad?.Invoke(NO_CARD);
        }
    });

    public void Show()
    {
        if (!IsLoaded || network.Open(RewardOffer.None) is not { } show)
        {
            return;
        }

        loaded = false;
        show.ClickedThrough += () => LeftApplication?.Invoke();
        show.Ended += () => Closed?.Invoke();
        Opening?.Invoke();
    }
}
