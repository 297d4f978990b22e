using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>What the game screen reaches: the navigation, the current level, the lives a run costs, the run's own services, reports.</summary>
public sealed class MainGameServices
{
    public required SceneManager Navigation { get; init; }

    /// <summary>Holds the current level, which the screen that starts a song stores before it opens this one.</summary>
    public required GameManager Content { get; init; }

    public required LivesManager Lives { get; init; }

    /// <summary>Configuration, wallet, best scores and reports of the run the screen owns.</summary>
    public required IGameplayServices Gameplay { get; init; }

    /// <summary>Where the run's hits sound; null: silence.</summary>
    public IPianoOutput? Piano { get; init; }

    /// <summary>Null: nothing is reported.</summary>
    public AnalyticsHelper? Analytics { get; init; }

    /// <summary>Achievement progress by property name; null: nothing is counted.</summary>
    public Action<string, int>? AchievementProgress { get; init; }

    /// <summary>Each song's best run: the ended run is handed over, a watched one loaded; null: none.</summary>
    public BestRuns? BestRuns { get; init; }

    /// <summary>The running game's managers and piano, as they are when the screen is first built (after start-up).</summary>
    public static MainGameServices OfGame(ScreenServices screens)
    {
        ArgumentNullException.ThrowIfNull(screens);
        var analytics = screens.Analytics;
        return new()
        {
            Navigation = screens.NavigationOrGame,
            Content = GameManager.Instance,
            Lives = LivesManager.Instance,
            Gameplay = new GameplayServices(GameManager.Instance, ProfileHelper.Instance, HighScoreManager.Instance, analytics is null ? null : new AnalyticsGameplayEvents(analytics), screens.AchievementProgress),
            Piano = MidiPlayer.Instance,
            Analytics = analytics,
            AchievementProgress = screens.AchievementProgress,
            BestRuns = screens.BestRuns,
        };
    }
}
