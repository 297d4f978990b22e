namespace Ovra.Utils;

/// <summary>
/// The advert facade as the screens that offer diamonds for a video see it. The networks pay the diamonds
/// themselves; a screen only learns whether a video started and, later, that one was watched to its end.
/// </summary>
public interface IRewardVideoAds
{
    /// <summary>Raised after a watched video's diamonds were added to the profile.</summary>
    event Action? OnViewedAds;

    /// <summary>Asks the networks for a diamond video; false when none had one to show.</summary>
    bool ShowVideoRewardAds();
}

/// <summary>No advert network: there is never a video to show.</summary>
public sealed class NoRewardVideoAds : IRewardVideoAds
{
    public static readonly NoRewardVideoAds Instance = new();

    private NoRewardVideoAds()
    {
    }

    event Action? IRewardVideoAds.OnViewedAds
    {
        add { }
        remove { }
    }

    public bool ShowVideoRewardAds() => false;
}
