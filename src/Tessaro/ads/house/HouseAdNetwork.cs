using System.Collections;

namespace Ovra.Utils;

/// <summary>
/// The game's own advert network, behind both network components: its adverts are cards made from the game's
/// content (<see cref="HouseAdCards"/>), shown by the screens over whatever shows, and it sends nothing anywhere.
/// One card shows at a time: while one does, or the game is in the background, or no screen can show it, nothing
/// is ready. Loads finish on the next frame; showings run on the game's clock and a trip to the background cuts a
/// rewarded one short.
/// </summary>
public sealed class HouseAdNetwork : Component, IVideoAdNetwork, IBannerAdNetwork, INativeAdSource
{
    /// <summary>How long a rewarded video runs before it pays.</summary>
    public const float VIDEO_SECONDS = 10f;

    /// <summary>How long a full-screen card shows before it can be closed.</summary>
    public const float CLOSE_DELAY_SECONDS = 3f;

    public const string REWARD_TYPE = "diamond";

    private readonly HouseRewardedVideo rewarded;
    private HouseAdShow? current;
    private bool suspended;

    public HouseAdNetwork(HouseAdCards cards)
    {
        Cards = cards ?? throw new ArgumentNullException(nameof(cards));
        rewarded = new HouseRewardedVideo(this);
    }

    /// <summary>A shown placement's card was followed.</summary>
    public event Action<string>? Clicked;

    public event Action? BannerChanged;

    public HouseAdCards Cards { get; }

    /// <summary>Where cards are shown; none: nothing is ever ready.</summary>
    public IHouseAdDisplay? Display { get; set; }

    /// <summary>What following a card does; none: following only closes it.</summary>
    public IHouseAdActions? Actions { get; set; }

    /// <summary>The texts the native adverts carry; without a table a key stands for its text.</summary>
    public Localization? Texts { get; set; }

    /// <summary>What the rewarded video of the ad-unit side reports as its reward.</summary>
    public int RewardedVideoDiamonds { get; set; } = 10;

    /// <summary>Offered on full-screen cards: the video that pauses them; none offers nothing.</summary>
    public Action? PostponeOffer { get; set; }

    public HouseAdShow? Current => current;

    public HouseBanner? Banner { get; private set; }

    /// <summary>What each side was started with; the game's own network needs no identifier, so any will do.</summary>
    public string? GameID { get; private set; }

    public string? AppID { get; private set; }

    /// <summary>
    /// The player has turned adverts off: nothing is ready, no banner or native advert loads, and the banner
    /// showing goes at once.
    /// </summary>
    public bool Suspended
    {
        get => suspended;
        set
        {
            suspended = value;
            if (value)
            {
                HideBanner();
            }
        }
    }

    public bool CanShow => !suspended && Display is { CanOpen: true } && current is null && SceneObject is { IsDestroyed: false } && !Runtime.IsPaused && Cards.HasAny;

    public IRewardedVideoAd RewardedVideo => rewarded;

    public void Initialize(string gameID) => GameID = gameID;

    public bool IsReady(string placementID) => CanShow;

    public void Show(string placementID, RewardOffer reward, Action<ShowResult>? result)
    {
        var show = Open(reward);
        if (show is null)
        {
            result?.Invoke(ShowResult.Failed);
            return;
        }

        show.Watched += () => result?.Invoke(ShowResult.Finished);
        show.Skipped += () => result?.Invoke(ShowResult.Skipped);
        show.ClickedThrough += () => Clicked?.Invoke(placementID);
    }

    void IBannerAdNetwork.Initialize(string appID) => AppID = appID;

    public IInterstitialAd CreateInterstitial(string adUnitID) => new HouseInterstitial(this);

    public void ShowBanner(string adUnitID, BannerPosition position)
    {
        if (suspended || Cards.Next() is not { } card)
        {
            return;
        }

        Banner = new HouseBanner(card, position);
        BannerChanged?.Invoke();
    }

    public void HideBanner()
    {
        if (Banner is null)
        {
            return;
        }

        Banner = null;
        BannerChanged?.Invoke();
    }

    /// <summary>The player followed the banner.</summary>
    public void FollowBanner()
    {
        if (Banner is { } banner)
        {
            Actions?.Open(banner.Card);
        }
    }

    public INativeAd Create(string placementID) => new HouseNativeAd(this, placementID);

    /// <summary>A card shown now, or null when none can be.</summary>
    internal HouseAdShow? Open(RewardOffer reward)
    {
        if (!CanShow || Cards.Next() is not { } card)
        {
            return null;
        }

        var show = new HouseAdShow(card, reward, Runtime.Clock, VIDEO_SECONDS, CLOSE_DELAY_SECONDS)
        {
            Postpone = reward.Kind == RewardKind.None ? PostponeOffer : null,
        };
        current = show;
        show.Ended += () =>
        {
            if (current == show)
            {
                current = null;
            }
        };
        show.ClickedThrough += () => Actions?.Open(card);
        if (!Display!.Open(show))
        {
            current = null;
            return null;
        }

        return show;
    }

    /// <summary>Runs <paramref name="done"/> on the next frame, as a network answers a load.</summary>
    internal void Later(Action done) => StartCoroutine(NextFrame(done));

    protected internal override void Update(float deltaTime) => current?.Tick();

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            current?.Interrupt();
        }
    }

    private static IEnumerator NextFrame(Action done)
    {
        yield return null;
        done();
    }
}

/// <summary>A banner of the game's own network: one card in a strip at the top or bottom of the screen.</summary>
public sealed record HouseBanner(HouseCard Card, BannerPosition Position);
