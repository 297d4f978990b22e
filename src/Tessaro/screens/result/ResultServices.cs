using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The adverts the result screen asks for, over whatever advert networks the platform has.</summary>
public interface IResultAdverts
{
    /// <summary>Asks each network for its full-screen advert; one shows only if it is ready.</summary>
    void ShowInterstitials();

    /// <summary>Asks each network for its diamond video; false when none had one to show.</summary>
    bool ShowRewardedVideos();
}

/// <summary>A platform without advert networks: nothing ever shows, and no video is ever there.</summary>
public sealed class NoAdverts : IResultAdverts
{
    public void ShowInterstitials()
    {
    }

    public bool ShowRewardedVideos() => false;
}

/// <summary>What the result screen reads and writes: the navigation, the run's song, the player's records and lives, reports.</summary>
public sealed class ResultServices
{
    public required SceneManager Navigation { get; init; }

    public required GameManager Content { get; init; }

    public required ProfileHelper Profile { get; init; }

    public required HighScoreManager Scores { get; init; }

    public required LivesManager Lives { get; init; }

    /// <summary>The menus' background song, let play again when the results show; none leaves the music alone.</summary>
    public MidiPlayer? Music { get; init; }

    /// <summary>Null: nothing is reported.</summary>
    public AnalyticsHelper? Analytics { get; init; }

    public IResultAdverts Adverts { get; init; } = new NoAdverts();

    /// <summary>Achievement progress by property name; null: nothing is counted.</summary>
    public Action<string, int>? AchievementProgress { get; init; }

    /// <summary>Each song's best run: kept when this run's score became the best; null: none.</summary>
    public BestRuns? BestRuns { get; init; }

    /// <summary>The running game's managers, as they are when the screen is first built (after start-up).</summary>
    public static ResultServices OfGame(AnalyticsHelper? analytics = null, IResultAdverts? adverts = null, Action<string, int>? achievementProgress = null, BestRuns? bestRuns = null) => new()
    {
        Navigation = SceneManager.Instance,
        Content = GameManager.Instance,
        Profile = ProfileHelper.Instance,
        Scores = HighScoreManager.Instance,
        Lives = LivesManager.Instance,
        Music = MidiPlayer.Instance,
        Analytics = analytics,
        Adverts = adverts ?? new NoAdverts(),
        AchievementProgress = achievementProgress,
        BestRuns = bestRuns,
    };

    /// <summary>The running game's managers with what the screens were handed: analytics, adverts, achievement counters, best runs.</summary>
    public static ResultServices OfGame(ScreenServices screens)
    {
        ArgumentNullException.ThrowIfNull(screens);
        return OfGame(screens.Analytics, screens.ResultAdverts, screens.AchievementProgress, screens.BestRuns);
    }
}
