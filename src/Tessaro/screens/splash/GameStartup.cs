using Ovra.Utils;

using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>What the start-up is given by whoever starts the game: the window, or a test rig.</summary>
public sealed record GameStartup
{
    /// <summary>The stack the splash, the menu layer and every screen open on.</summary>
    public required TessaroSceneManager Stack { get; init; }

    /// <summary>The achievement service; null: none, so definitions go nowhere and the dumps stay empty.</summary>
    public IAchievementService? Achievements { get; init; }

    /// <summary>The screen entered after the splash; <see cref="Scenes.HomeUI"/> unless the host says otherwise.</summary>
    public Scenes FirstScreen { get; init; } = Scenes.HomeUI;

    /// <summary>
    /// What the scenes are registered with once the adverts and analytics have started (both are set on the
    /// initializer by then); null: <see cref="StandardScreenServices"/>.
    /// </summary>
    public Func<GameInitializer, ScreenServices>? MakeScreenServices { get; init; }

    /// <summary>
    /// Called once the adverts and analytics have started and the scenes are registered with them: a host adds what
    /// it needs around the scenes here (its own stand-ins, its hooks).
    /// </summary>
    public Action<GameInitializer>? ServicesStarted { get; init; }

    /// <summary>Called once the first screen was asked for.</summary>
    public Action<GameInitializer>? Entered { get; init; }

    /// <summary>What every scene reaches once the services run: the analytics, the advert facade and the result's adverts.</summary>
    public static ScreenServices StandardScreenServices(AdServices adverts, AnalyticsServices analytics)
    {
        ArgumentNullException.ThrowIfNull(adverts);
        ArgumentNullException.ThrowIfNull(analytics);
        return new ScreenServices
        {
            Analytics = analytics.Helper,
            VideoAds = adverts.Facade,
            ResultAdverts = new GameAdverts(adverts.Facade),
        };
    }
}
