using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// What the screens reach beyond the game's managers: the navigation they open and close scenes through, the
/// analytics they report to and the advert facade. Made once by whoever builds the game and handed to every scene.
/// </summary>
public sealed class ScreenServices
{
    /// <summary>No analytics, no adverts, the game's own navigation.</summary>
    public static readonly ScreenServices None = new();

    /// <summary>Null: the game's one, looked up when first needed.</summary>
    public SceneManager? Navigation { get; init; }

    /// <summary>Null: nothing is reported.</summary>
    public AnalyticsHelper? Analytics { get; init; }

    public IRewardVideoAds VideoAds { get; init; } = NoRewardVideoAds.Instance;

    /// <summary>The result screen's adverts: the full-screen advert and its diamond video.</summary>
    public IResultAdverts ResultAdverts { get; init; } = new NoAdverts();

    /// <summary>The banners and native rows the screens show inside themselves; null (adverts off): none, and no room kept.</summary>
    public ScreenAdverts? ScreenAdverts { get; init; }

    /// <summary>Counts a game event into the achievements' property of that name; null: nothing is counted.</summary>
    public Action<string, int>? AchievementProgress { get; init; }

    /// <summary>Sets an achievement property to a value (a streak, say); null: nothing is set.</summary>
    public Action<string, int>? SetAchievementProperty { get; init; }

    /// <summary>Starts the achievements of a tag afresh ("daily" when a day's reward is offered); null: nothing.</summary>
    public Action<string>? ResetAchievementsWithTag { get; init; }

    /// <summary>The achievement lists, their progress and claims; null: the game has none to show.</summary>
    public AchievementHelper? Achievements { get; init; }

    /// <summary>The player's analytics choice, for the settings screen; none: not offered.</summary>
    public IPlayerSwitch AnalyticsSwitch { get; init; } = NoPlayerSwitch.Instance;

    /// <summary>The player's advert choice, for the settings screen; none: not offered.</summary>
    public IPlayerSwitch AdvertsSwitch { get; init; } = NoPlayerSwitch.Instance;

    /// <summary>The lanes' keys, for the settings to rebind; none: the game has no keyboard and shows no such rows.</summary>
    public LaneKeyBindings? LaneKeys { get; init; }

    /// <summary>The host's window, for the settings' window rows; none: no window to set, no such rows.</summary>
    public IWindowDisplay? Window { get; init; }

    /// <summary>The sound output as it runs, for the settings' buffer row; none: no such row.</summary>
    public IAudioOutputStatus? AudioOutput { get; init; }

    /// <summary>Each song's best run as a replay; null: none is kept or shown.</summary>
    public BestRuns? BestRuns { get; init; }

    /// <summary>The player's own songs being added, one at a time off the frame thread; null: the song list offers no add.</summary>
    public UserSongAdds? SongAdds { get; init; }

    public SceneManager NavigationOrGame => Navigation ?? SceneManager.Instance;
}
