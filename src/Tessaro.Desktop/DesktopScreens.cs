using System.Collections;
using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// The scene stack over the window's run, started through the game's start-up: without a song the splash, which
/// enters the game at the menu layer and the home screen; with one the same start-up at once, then the game screen
/// on it. A scene the command line asked for opens once the first screen has settled.
/// </summary>
internal sealed class DesktopScreens
{
    private readonly TessaroSceneManager stack;
    private readonly GameInitializer startup;
    private readonly UserSongAdds songAdds;

    private DesktopScreens(TessaroSceneManager stack, GameInitializer startup, UserSongAdds songAdds)
    {
        this.stack = stack;
        this.startup = startup;
        this.songAdds = songAdds;
    }

    public TessaroSceneManager Stack => stack;

    /// <summary>Whether the first screen has been asked for: at once with a song, after the splash without one.</summary>
    public bool IsEntered => startup.IsEntered;

    /// <summary>A worker is still adding a player's song.</summary>
    public bool IsAddingSong => songAdds.IsWorking;

    /// <summary>The home screen, or the song list while the game has no home screen to enter.</summary>
    public static Scenes FirstScreen => GameScenes.Names.Contains(Scenes.HomeUI.GetName()) ? Scenes.HomeUI : Scenes.SongList;

    public static DesktopScreens Start(Runtime runtime, DesktopOptions options, SongSession session, IWindowDisplay window, IAudioOutputStatus? audio)
    {
        var stack = runtime.CreateObject("ScenesManager").AddComponent(new TessaroSceneManager());
        var laneKeys = LaneKeysOf(runtime, options);
        var first = FirstScreen;

        // Files typed on the song list or dropped on the window are added here, one at a time, off the frame thread.
        var songAdds = UserSongAdds.Of(runtime);

        // The achievements: their definitions and the profile's progress come in through the start-up's steps.
        var achievements = AchievementHelper.Create(runtime);
        var banner = AchievementBanner.Create(runtime, GameManager.Instance.LocalizationTable);
        achievements.OnAchievementUnlocked += a => banner.ShowAchievementKeys(a.title, a.description);
        var game = new GameStartup
        {
            Stack = stack,
            FirstScreen = first,
            Achievements = achievements,

            // The adverts are the game's own, served from its content; nothing leaves the machine.
            MakeScreenServices = started => new ScreenServices
            {
                Analytics = started.Analytics!.Helper,
                VideoAds = started.Adverts!.Facade,
                ResultAdverts = new GameAdverts(started.Adverts.Facade),
                Achievements = achievements,
                AchievementProgress = achievements.LogAchievement,
                SetAchievementProperty = achievements.SetAchievementProperty,
                ResetAchievementsWithTag = achievements.ResetAchievementsWithTag,
                ScreenAdverts = ScreenAdverts.Of(started.Adverts, () => GameManager.Instance.GameConfigs),
                AnalyticsSwitch = started.Analytics.Switch,
                AdvertsSwitch = started.Adverts.Switch,
                LaneKeys = laneKeys,
                Window = window,
                AudioOutput = audio,
                BestRuns = BestRuns.In(runtime.Services.WritableFolder, runtime.Log),
                SongAdds = songAdds,
            },
            ServicesStarted = started =>
            {
                started.Adverts!.AchievementProgress = achievements.LogAchievement;
                achievements.Analytics = started.Analytics!.Helper;
            },
            Entered = entered =>
            {
                runtime.Log.Info(first == Scenes.HomeUI ? "The window opens the home screen" : "The window opens the song list");
                AfterStart(runtime);
            },
        };
        GameInitializer startup;
        var choices = new PlayerSettings(runtime.Services.Preferences);
        VolumeSettings.ApplyStored(choices, AudioManager.Instance);

        // A size on the command line rules this run, as --keys does.
        if (!options.SizeGiven && !WindowSettings.ApplyStored(choices, window))
        {
            runtime.Log.Warning("The window mode of the settings could not be set; the window stays as it is");
        }

        var navigation = SceneManager.Instance;
        if (session.HasSong)
        {
            // A song straight from the command line: the same start-up, all at once, and no splash to wait through.
            startup = GameInitializer.StartNow(runtime, game);
            AfterStart(runtime);
            stack.LoadMenu(Scenes.MainMenu.GetName());
            session.Play(navigation);
        }
        else
        {
            startup = GameInitializer.Begin(runtime, game);
        }

        session.Startup = startup;
        var gameScreen = Scenes.MainGame.GetName();
        session.FollowScreen(() => stack.StateOf(gameScreen) is SceneState.Showing or SceneState.Shown
            ? stack.RootOf(gameScreen)?.GetComponent<MainGameScene>()?.Game
            : null);

        if (options.Scene is not null)
        {
            // Over the first screen once it shows: the game screen comes a moment after it is asked for.
            runtime.Scheduler.Run(C_OpenWhenSettled(runtime, stack, navigation, startup, options.Scene, options.SceneData));
        }

        return new DesktopScreens(stack, startup, songAdds);
    }

    private static IEnumerator C_OpenWhenSettled(Runtime runtime, TessaroSceneManager stack, SceneManager navigation, GameInitializer startup, string scene, string? json)
    {
        while (!startup.IsEntered || stack.IsAnimating || stack.TopName is null or "MainMenu" || stack.TopName == Scenes.SplashScreen.GetName()
            || navigation.CurrentScene == Scenes.ScenesManager || !navigation.canChangeScene)
        {
            yield return null;
        }

        // The game screen is asked for through the navigation's short wait; let it arrive first.
        while (SceneManager.Instance.CurrentScene == Scenes.MainGame && stack.TopName != Scenes.MainGame.GetName())
        {
            yield return null;
        }

        if (scene == GameScenes.LoadingCover)
        {
            navigation.SetLoadingVisible(true);
        }
        else if (GameScenes.TryReadData(scene, json, out var data, out _))
        {
            var opened = GameScenes.IsMenu(scene) ? stack.LoadMenu(scene, data)
                : GameScenes.IsPopup(scene) ? stack.Popup(scene, data)
                : stack.ShowScreen(scene, data);
            runtime.Log.Info(opened ? "Opened scene " + scene : "Scene " + scene + " could not be opened");
        }
    }

    /// <summary>Files dropped on the window: each MIDI file joins the player's songs, or says why it cannot.</summary>
    public void Drop(IEnumerable<string> files)
    {
        foreach (var file in files)
        {
            DroppedSongs.Add(stack, songAdds, file);
        }
    }

    /// <summary>
    /// The lanes' keys: the settings' (kept in the preferences), or for this run the command line's, which the
    /// settings then show without changing. The keyboard follows every change at once.
    /// </summary>
    private static LaneKeyBindings LaneKeysOf(Runtime runtime, DesktopOptions options)
    {
        var bindings = options.LaneKeysGiven
            ? LaneKeyBindings.Fixed(KeyboardLaneKeys.NamesOf(options.LaneKeys))
            : LaneKeyBindings.Load(new PlayerSettings(runtime.Services.Preferences));
        if (runtime.Services.LaneKeys is KeyboardLaneKeys keyboard && !bindings.IsFixed)
        {
            keyboard.SetLaneKeys(bindings.Keys);
            bindings.Changed += () => keyboard.SetLaneKeys(bindings.Keys);
        }

        return bindings;
    }

    /// <summary>What follows the start-up's loads, once the game has its first screen.</summary>
    private static void AfterStart(Runtime runtime)
    {
        // The start-up has loaded the menus' song by now; the player only plays it.
        BackgroundSongPlayer.Start(runtime, runtime.Services.Resources);

        // Compiled on a worker while the menus show, so the first song chosen is ready within a frame; started once
        // the piano's samples are in, so the two never add up in the start's peak memory.
        _ = SongPreparationWarmUp.Start();
    }

    /// <summary>Escape: the top-most scene's back key.</summary>
    public void Back() => stack.PressBack();
}
