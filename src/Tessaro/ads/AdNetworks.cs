namespace Ovra.Utils;

/// <summary>How a video placement's showing ended.</summary>
public enum ShowResult
{
    Finished,
    Skipped,
    Failed,
}

public enum BannerPosition
{
    Bottom,
    Top,
}

/// <summary>What a rewarded video pays when watched to its end; an advert that pays nothing has <see cref="None"/>.</summary>
public enum RewardKind
{
    None,
    Diamonds,

    /// <summary>Full-screen adverts stay away for a while.</summary>
    AdvertPause,
}

/// <summary>The reward a video promises, so the network can say what watching it earns.</summary>
public readonly record struct RewardOffer(RewardKind Kind, int Amount = 0)
{
    public static readonly RewardOffer None = new(RewardKind.None);
}

/// <summary>A placement-based video network: full-screen and rewarded videos, each asked for by placement.</summary>
public interface IVideoAdNetwork
{
    /// <summary>A shown placement's advert was clicked through.</summary>
    event Action<string>? Clicked;

    void Initialize(string gameID);

    bool IsReady(string placementID);

    /// <summary>Shows the placement; <paramref name="result"/> (when given) hears once how it ended.</summary>
    void Show(string placementID, RewardOffer reward, Action<ShowResult>? result);
}

/// <summary>One full-screen advert of an ad unit, loaded ahead and shown when asked.</summary>
public interface IInterstitialAd
{
    event Action? Loaded;

    event Action<string>? FailedToLoad;

    event Action? Opening;

    event Action? Closed;

    /// <summary>The player followed the advert.</summary>
    event Action? LeftApplication;

    bool IsLoaded { get; }

    void Load();

    void Show();
}

/// <summary>The rewarded video of an ad-unit network, loaded ahead and shown when asked.</summary>
public interface IRewardedVideoAd
{
    event Action? Loaded;

    event Action<string>? FailedToLoad;

    event Action? Opening;

    event Action? Started;

    /// <summary>Watched to its end: the reward's type and amount.</summary>
    event Action<string, int>? Rewarded;

    event Action? Closed;

    event Action? LeftApplication;

    bool IsLoaded { get; }

    void Load(string adUnitID);

    void Show();
}

/// <summary>An ad-unit-based network: full-screen adverts, a rewarded video and banners.</summary>
public interface IBannerAdNetwork
{
    void Initialize(string appID);

    IInterstitialAd CreateInterstitial(string adUnitID);

    IRewardedVideoAd RewardedVideo { get; }

    void ShowBanner(string adUnitID, BannerPosition position);

    void HideBanner();
}

/// <summary>A native advert: texts and an icon the interface lays out itself, with its own clickable controls.</summary>
public interface INativeAd
{
    event Action? Loaded;

    event Action<string>? FailedToLoad;

    event Action? Impression;

    event Action? Clicked;

    string Title { get; }

    string Subtitle { get; }

    string SocialContext { get; }

    string CallToAction { get; }

    string IconAddress { get; }

    bool IsIconLoaded { get; }

    /// <summary>The object that shows the advert, the controls a press on which follows it, and what it is seen through.</summary>
    void Register(SceneObject owner, IReadOnlyList<UiButton> clickables, UiCanvas camera);

    void Load();

    void LoadIcon();
}

public interface INativeAdSource
{
    INativeAd Create(string placementID);
}
