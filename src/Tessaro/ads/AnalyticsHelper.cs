using System.Globalization;

namespace Ovra.Utils;

/// <summary>
/// The one place the game reports what players do. Each operation becomes one named event with its parameters, in
/// a fixed order, through the sink it was given; the names and keys are what the dashboards read, so they never
/// change. Not a global: the start-up code makes one per process (see <see cref="AnalyticsServices"/>) and hands it to
/// whoever reports. Frame thread only: the parameters are one shared list, emptied and filled by each operation.
/// </summary>
public sealed class AnalyticsHelper : Ovra.Tessaro.IAchievementAnalytics
{
    /// <summary>The most of a feedback text one event keeps.</summary>
    public const int MAX_FEEDBACK_CHARS = 500;

    /// <summary>Events that stay in the local log and are never uploaded: what the player wrote in their own words.</summary>
    public static readonly IReadOnlySet<string> LocalOnlyEvents = new HashSet<string>(StringComparer.Ordinal) { "feedback" };

    private readonly IAnalyticsSink sink;
    private readonly IClock clock;
    private readonly ILog log;
    private readonly List<KeyValuePair<string, AnalyticsValue>> parameters = new(4);
    private bool warnedSinkFault;

    public AnalyticsHelper(IAnalyticsSink sink, IClock clock, ILog log, bool enabled = true)
    {
        this.sink = sink;
        this.clock = clock;
        this.log = log;
        Enabled = enabled;
    }

    /// <summary>The switch: while off, no operation sends anything.</summary>
    public bool Enabled { get; set; }

    /// <summary>The shared parameters as the last operation left them.</summary>
    public IReadOnlyList<KeyValuePair<string, AnalyticsValue>> Parameters => parameters;

    /// <summary>The sinks start themselves when first used; there is nothing to set up here.</summary>
    public void Initialize()
    {
    }

    /// <summary>Sends nothing: the start count is not reported.</summary>
    public void LogGameOpened(int numStart)
    {
    }

    /// <summary>Sends nothing: sharing is not reported.</summary>
    public void LogShareSocial(string? currentLevel)
    {
    }

    /// <summary>Sends nothing: no advertising identifiers are collected.</summary>
    public void SetGAID(string? androidID, string? iosID, string? otherID, bool alsoUseGA)
    {
    }

    public void LogLevelStarted(string? levelName) => Send("Start Level", "Song name", levelName);

    /// <summary>Only the stars and crowns are sent; the song and the score stay on the device.</summary>
    public void LogLevelFinished(string? levelName, int score, int numStar, int crown)
    {
        Begin();
        Add("stars", numStar);
        Add("crowns", crown);
        Send("Level Finished");
    }

    public void LogSongstart(string? songName) => Send("Song start", "Song_name", songName);

    public void LogClickItem(string? itemID) => Send("Click", "item", itemID);

    public void LogOpenScene(string? sceneName) => Send("Open Scene", "Scene name", sceneName);

    public void LogBuyInGameItem(string? itemType, int quantity, int price)
    {
        Begin();
        Add("Item Type", itemType);
        Add("Quantity", quantity);
        Add("Price", price);
        Send("Buy Ingame Item");
    }

    public void LogBuyPremiumSong(string? songName) => Send("Premium song purchase", "song_name", songName);

    /// <summary>The day goes out as text.</summary>
    public void LogClaimDailyReward(int index) => Send("Daily reward", "Day", index.ToString(CultureInfo.InvariantCulture));

    public void LogClaimAchievement(string? achievementID) => Send("Claimed", "achievement", achievementID);

    public void LogUnlockAchievement(string? achievementID) => Send("Unlocked", "achievement", achievementID);

    public void LogClamiableAchievement(string? achievementName) => Send("Achievement claimable", "Name of the achievement", achievementName);

    public void LogClaimedAchievement(string? achievementName) => Send("Achievement claimed", "Name of the achievement", achievementName);

    /// <summary>What the player said in the rating prompt's form, cut to <see cref="MAX_FEEDBACK_CHARS"/>; kept on the machine.</summary>
    public void LogFeedback(string? text) => Send("feedback", "text", Bounded(text, MAX_FEEDBACK_CHARS));

    /// <summary>The event type is the parameter's key.</summary>
    public void LogABTest(string? eventType, string? eventValue) => Send("AB TEST", eventType ?? string.Empty, eventValue);

    public void LogAdExpired(string? adID) => Send("AD Expired", "AD Expired", adID);

    /// <summary>"Ads full show" or "Ads full click".</summary>
    public void LogFullScreenAds(string? state) => SendName("Ads full " + state);

    public void LogRewardedvideo(string? state) => SendName("Rewarded video " + state);

    public void LogFBLogin() => SendName("FB login");

    public void LogGameStarted() => SendName("game started");

    /// <summary>The text is the event's name.</summary>
    public void LogOnline(string? logEvent) => SendName(logEvent ?? string.Empty);

    private void Send(string name, string key, string? value)
    {
        Begin();
        Add(key, value);
        Send(name);
    }

    private static string? Bounded(string? text, int max)
    {
        if (text is null || text.Length <= max)
        {
            return text;
        }

        // Never half a character pair.
        var cut = char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        return text[..cut];
    }

    private void SendName(string name)
    {
        Begin();
        Send(name);
    }

    private void Begin() => parameters.Clear();

    private void Add(string key, string? value) => parameters.Add(new(key, AnalyticsValue.FromText(value)));

    private void Add(string key, int value) => parameters.Add(new(key, AnalyticsValue.FromNumber(value)));

    private void Send(string name)
    {
        if (!Enabled)
        {
            return;
        }

        try
        {
            sink.Send(clock.UtcNow, name, parameters);
        }
        catch (Exception e)
        {
            // A sink must not throw; one that does is reported once and the game goes on.
            if (!warnedSinkFault)
            {
                warnedSinkFault = true;
                log.Warning("Analytics event " + name + " could not be recorded: " + e.Message);
            }
        }
    }
}
