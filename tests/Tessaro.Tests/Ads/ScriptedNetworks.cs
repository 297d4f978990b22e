/*
 * Stands in for the ad networks in tests: nothing finishes by itself, the test plays the network's
 * part. The video network keeps the callback of the latest Show until End hands it a result. The
 * banner network gives out the same two ScriptedAd objects it exposes, so the test raises events
 * on the very object the code under test subscribed to.
 */
using Ovra.Utils;

namespace Tessaro.Tests.Ads;

/// <summary>A video network whose placements are ready as the test says; it remembers what it showed and lets the test end it.</summary>
internal sealed class ScriptedVideoNetwork : IVideoAdNetwork
{
    public event Action<string>? Clicked;

    public HashSet<string> Ready { get; } = [];

    public List<string> Shown { get; } = [];

    public string? GameID { get; private set; }

    private Action<ShowResult>? pending;

    public void Initialize(string gameID) => GameID = gameID;

    public bool IsReady(string placementID) => Ready.Contains(placementID);

    public void Show(string placementID, RewardOffer reward, Action<ShowResult>? result)
    {
        Shown.Add(placementID + " " + reward.Kind + " " + reward.Amount);
        // One callback is kept: a second Show before End replaces the first, which is then never
        // called.
        pending = result;
    }

    /// <summary>The video last shown ends so.</summary>
    public void End(ShowResult result)
    {
        var callback = pending;
        // Cleared before the call, so a callback that shows another video keeps its new pending
        // result, and a second End does nothing.
        pending = null;
        callback?.Invoke(result);
    }

    public void Click(string placementID) => Clicked?.Invoke(placementID);
}

/// <summary>An ad-unit network whose loads succeed or fail as the test says, on the test's word.</summary>
internal sealed class ScriptedBannerNetwork : IBannerAdNetwork
{
    public string? AppID { get; private set; }

    public ScriptedAd Interstitial { get; } = new();

    public ScriptedAd Video { get; } = new();

    public List<string> Calls { get; } = [];

    public IRewardedVideoAd RewardedVideo => Video;

    public void Initialize(string appID) => AppID = appID;

    public IInterstitialAd CreateInterstitial(string adUnitID)
    {
        Calls.Add("interstitial " + adUnitID);
        return Interstitial;
    }

    public void ShowBanner(string adUnitID, BannerPosition position) => Calls.Add("banner " + adUnitID + " " + position);

    public void HideBanner() => Calls.Add("hide banner");
}

/// <summary>One loadable advert: the test answers each load and ends each showing.</summary>
internal sealed class ScriptedAd : IInterstitialAd, IRewardedVideoAd
{
    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? Opening;

    public event Action? Started;

    public event Action<string, int>? Rewarded;

    public event Action? Closed;

    public event Action? LeftApplication;

    public bool IsLoaded { get; private set; }

    public int Loads { get; private set; }

    public int Shows { get; private set; }

    public string? AdUnit { get; private set; }

    /// <summary>
    /// Counts the request and leaves AdUnit and IsLoaded alone; the outcome comes from AnswerLoad.
    /// </summary>
    public void Load() => Loads++;

    public void Load(string adUnitID)
    {
        AdUnit = adUnitID;
        Loads++;
    }

    public void Show()
    {
        Shows++;
        // One load serves one showing. The flag falls before the events, so their handlers already
        // see the advert as used up.
        IsLoaded = false;
        Opening?.Invoke();
        Started?.Invoke();
    }

    public void AnswerLoad(bool loaded)
    {
        // Set before the event, so a Loaded handler that checks IsLoaded or shows at once finds it
        // true.
        IsLoaded = loaded;
        if (loaded)
        {
            Loaded?.Invoke();
        }
        else
        {
            FailedToLoad?.Invoke("no fill");
        }
    }

    public void Reward(int amount) => Rewarded?.Invoke("diamond", amount);

    public void FollowAndClose()
    {
        LeftApplication?.Invoke();
        Closed?.Invoke();
    }

    public void Close() => Closed?.Invoke();
}
