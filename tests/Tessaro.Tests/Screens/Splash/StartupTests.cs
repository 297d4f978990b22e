/*
 * Checks what a cold start does, in what order and when, by stepping a headless host frame by
 * frame. Apart from the quick-start test, which calls GameInitializer.StartNow on a bare host, the
 * tests build a StartupRig, advance it, and then read its milestones, scene stack, splash bar and
 * log. Milestones are strings in the order they were raised, so ordering rules are checked by
 * comparing their positions. RecordingAchievements stands in for the achievement service where a
 * test must see what the start-up handed over. Game state is read through singletons such as
 * GameManager.Instance, so a second rig is built after the first is disposed.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.Splash;

/// <summary>A cold start on the manual clock, frame by frame: the splash, the eight steps, the piano's wait and the home screen.</summary>
public sealed class StartupTests
{
    /// <summary>
    /// One frame is enough to put the splash on top; StartToHome then runs the same rig on to home,
    /// so the later assertions describe the finished start.
    /// </summary>
    [Fact]
    public void AColdStartShowsTheSplashFirstAndReachesHomeWithTheMenuLayer()
    {
        using var rig = new StartupRig();
        rig.Host.Step();
        Assert.Equal(Scenes.SplashScreen.GetName(), rig.Stack.TopName);
        Assert.True(rig.StartToHome());

        Assert.Equal(SceneState.Shown, rig.Stack.StateOf(Scenes.MainMenu.GetName()));
        Assert.Equal(Scenes.HomeUI, SceneManager.Instance.CurrentScene);
        Assert.Equal(GameInitializer.NUM_INITIALIZE_STEP, rig.Startup.StepsDone);
        Assert.Equal("entered", rig.Milestones[^1]);
        Assert.Contains(new LogLine(LogLevel.Info, "Home opened"), rig.Host.Log.Lines);

        // The splash is shown once: closed, it leaves nothing behind.
        rig.Host.RunFor(1);
        // Read a second after entry, which leaves the splash time to close and unload.
        Assert.Equal(SceneState.NotLoaded, rig.Stack.StateOf(Scenes.SplashScreen.GetName()));

        // What the start-up loaded: the catalogue, the profile, the texts, a fresh run record and the menus' song.
        var game = GameManager.Instance;
        Assert.NotEmpty(game.StoreData!.listAllSongs);
        Assert.True(ProfileHelper.Instance.IsUserDataInitialized);
        Assert.True(HighScoreManager.Instance.IsInitialized);
        Assert.Equal("English", game.LocalizationTable.Language);
        Assert.Equal(GameManager.FONT_RESOURCE_DEFAULT, game.ReferenceFont.Replacement?.Name);
        Assert.Null(game.SessionData.currentLevel);
        Assert.NotEmpty(MidiPlayer.Instance.queueNoteData);
        Assert.Equal(1, game.GameData.numStart);
        Assert.True(File.Exists(Path.Combine(rig.Host.WritableFolderPath, "state")));
    }

    [Fact]
    public void TheStepsAndTheEntryKeepTheirTimes()
    {
        using var rig = new StartupRig();
        var doneAt = new Dictionary<string, double>();
        // Subscribed before the first frame so that no milestone is missed. TryAdd keeps the first
        // time a name is raised and ignores repeats.
        rig.Startup.Milestone += m => doneAt.TryAdd(m, rig.Host.Runtime.Time);
        Assert.True(rig.StartToHome());

        // Versions after half a second, the configuration a poll later plus its own wait, the bar full by about 1.2 s.
        Assert.InRange(doneAt["versions"], 0.5, 0.6);
        // The ranges leave room for frame granularity, because a milestone can be seen no earlier
        // than the frame that raises it.
        Assert.InRange(doneAt["adverts"], 0.8, 0.95);
        Assert.InRange(doneAt["localization"], 1.0, 1.3);
        Assert.InRange(doneAt["entered"], 1.45, 1.8);
    }

    /// <summary>
    /// Samples the bar after each frame and keeps a value when it differs from the last one kept,
    /// so the list holds the bar's distinct stops in order.
    /// </summary>
    [Fact]
    public void TheBarMovesInEighthsFromTheFirstPassToTheEnd()
    {
        using var rig = new StartupRig();
        var seen = new List<float>();
        // The ten-second cap ends the loop if entry does not come; the final-value assertion then
        // decides the result.
        while (!rig.Startup.IsEntered && rig.Host.Runtime.Time < 10)
        {
            rig.Host.Step();
            // The pattern skips frames in which the splash or its bar is null, so reading the bar
            // needs no further check.
            if (rig.Splash is { loadingBar: { } bar } && (seen.Count == 0 || seen[^1] != bar.currentProgress))
            {
                seen.Add(bar.currentProgress);
            }
        }

        var moved = seen.SkipWhile(p => p == 0f).ToList();
        Assert.Equal(0.125f, moved[0]);
        Assert.Equal(1f, moved[^1]);
        // Eighths are exact in binary floating point, so no tolerance is needed: 0.375 * 8 is 3
        // with remainder 0, while 0.3 * 8 would leave about 0.4.
        Assert.All(moved, p => Assert.Equal(0f, (p * 8f) % 1f));
        // Equal to its own sorted copy means that the bar did not move backwards.
        Assert.Equal(moved.Order(), moved);
    }

    [Fact]
    public void HomeNeverOpensBeforeThePianoIsReadyEvenWithEveryStepDone()
    {
        using var rig = new StartupRig();
        // Set before the first frame, so the piano is held back from the very start of loading.
        rig.Samples.Hold = true;
        // Five seconds is far beyond the 1.8 s by which an unheld start has entered, so the held
        // piano is what keeps the splash up.
        rig.Host.RunFor(5);

        Assert.Equal(GameInitializer.NUM_INITIALIZE_STEP, rig.Startup.StepsDone);
        Assert.Equal(1f, rig.Splash!.loadingBar.currentProgress);
        Assert.False(MidiPlayer.Instance.IsInitialized);
        Assert.False(rig.Startup.IsEntered);
        Assert.Equal(Scenes.SplashScreen.GetName(), rig.Stack.TopName);
        Assert.DoesNotContain(new LogLine(LogLevel.Info, "Home opened"), rig.Host.Log.Lines);

        // Ready, it is looked for again within a fifth of a second.
        rig.Samples.Hold = false;
        // Time is taken at the release, so the range below measures the wait for the piano and not
        // the five seconds before it.
        var released = rig.Host.Runtime.Time;
        Assert.True(rig.StartToHome());
        Assert.InRange(rig.Host.Runtime.Time - released, 0, 0.5);
    }

    [Fact]
    public void TheSplashsFirstFrameIsDrawnBeforeThePianoStartsLoading()
    {
        using var rig = new StartupRig();
        // After exactly one frame the title is drawn, yet no sample is loaded, no milestone raised
        // and no state file written. Loading in that frame would delay the first picture.
        rig.Host.Step();
        Assert.Equal(Scenes.SplashScreen.GetName(), rig.Stack.TopName);
        Assert.Contains(SplashScreenView.TITLE, rig.DrawnTexts());
        Assert.Equal(0, rig.Host.Audio.LoadedSamples);
        Assert.Empty(rig.Milestones);
        Assert.False(File.Exists(Path.Combine(rig.Host.WritableFolderPath, "state")));

        rig.Host.RunFor(0.2);
        Assert.Contains("piano", rig.Milestones);
        Assert.True(rig.Host.Audio.LoadedSamples > 0);
    }

    /// <summary>
    /// The required chain is profile, user data, lives, high scores. IndexOf gives -1 for an absent
    /// name, so a comparison fails when its right-hand milestone was not raised.
    /// </summary>
    [Fact]
    public void LivesStartAfterTheProfileAndBeforeTheHighScores()
    {
        using var rig = new StartupRig();
        Assert.True(rig.StartToHome());

        var order = rig.Milestones;
        Assert.True(order.IndexOf("user data") < order.IndexOf("lives"), string.Join(", ", order));
        Assert.True(order.IndexOf("lives") < order.IndexOf("high scores"), string.Join(", ", order));
        Assert.True(order.IndexOf("profile") < order.IndexOf("user data"), string.Join(", ", order));
    }

    [Fact]
    public void AdvertsAndAnalyticsStartAfterTheConfigurationAndBeforeTheOtherSteps()
    {
        // A recognisable game ID is put in the configuration so that the test can tell loaded
        // settings from defaults.
        using var rig = new StartupRig(config: "{\"adsEnabled\": true, \"adsVideoGameID\": \"from-the-configuration\"}");
        Assert.True(rig.StartToHome());

        var order = rig.Milestones;
        var adverts = order.IndexOf("adverts");
        var analytics = order.IndexOf("analytics");
        Assert.True(order.IndexOf("configuration") < adverts, string.Join(", ", order));
        foreach (var later in new[] { "store", "profile", "achievements", "localization" })
        {
            // The larger of the two positions is used so that a step must follow both services,
            // not just the quicker one.
            Assert.True(Math.Max(adverts, analytics) < order.IndexOf(later), later + " came before the services: " + string.Join(", ", order));
        }

        // They were started from the configuration that had been loaded, and the log says so in order.
        Assert.Equal("from-the-configuration", rig.Startup.Adverts!.Settings.VideoGameID);
        var lines = rig.Host.Log.Lines.Select(l => l.Text).ToList();
        var ads = lines.IndexOf("Initializing ads");
        // The check for ads >= 0 is needed because a missing first line gives -1, which would pass
        // the comparison on its right.
        Assert.True(ads >= 0 && ads < lines.IndexOf("Initializing analytics") && lines.IndexOf("Initializing analytics") < lines.IndexOf("Initializing notification"));
        Assert.NotNull(rig.Startup.Analytics);
        Assert.Same(rig.Startup.Analytics!.Helper, rig.Startup.ScreenServices.Analytics);
    }

    [Fact]
    public void TheStoredAchievementDumpsAreRestoredBeforeEntry()
    {
        // Declared before the rigs because using declarations are disposed in reverse order: the
        // folder outlives both runs that share it.
        using var folder = new Progression.GameFolder();
        var achievements = new RecordingAchievements();
        using (var first = new StartupRig(folder.Path))
        {
            Assert.True(first.StartToHome());
            // The dumps are set after the first start has finished, since loading the profile
            // during start-up could overwrite them. The closing notice then comes before the rig
            // is disposed.
            ProfileHelper.Instance.AchievementPropertiesCSV = "songs,3";
            ProfileHelper.Instance.AchievementUnlockedAndClaimedCSV = "first,1";
            first.Host.Runtime.NotifyClosing();
        }

        using var rig = new StartupRig(folder.Path, achievements: achievements);
        Assert.True(rig.StartToHome());
        // A single entry shows that the restore ran once, with the properties first and the
        // unlocked list after the bar.
        Assert.Equal(["songs,3|first,1"], achievements.Restored);
        Assert.Single(achievements.Definitions);
    }

    /// <summary>No step fails: a resource missing from the package falls back and says so, and home still opens.</summary>
    [Theory]
    [InlineData(GameManager.LOCALIZATION_DATA_FILE, "Can't load localization CSV")]
    [InlineData(GameManager.ACHIEVEMENT_FILE, "Can't read achievement data from resource =.=")]
    [InlineData(GameInitializer.BACKGROUND_SONG, "The menus' background song Music/background is missing")]
    [InlineData(GameManager.GAME_CONFIG_FILE, null)]
    [InlineData(GameManager.STORE_DATA_FILE, null)]
    [InlineData(GameManager.GAME_VERSION_DATA_FILE, null)]
    public void AMissingResourceIsFallenBackFromAndHomeStillOpens(string missing, string? warning)
    {
        using var rig = new StartupRig(missing: [missing]);
        Assert.True(rig.StartToHome());
        Assert.Equal(GameInitializer.NUM_INITIALIZE_STEP, rig.Startup.StepsDone);
        // A null warning means that this case pins no log text; it still has to finish the steps
        // and reach home.
        if (warning is not null)
        {
            Assert.Contains(new LogLine(LogLevel.Warning, warning), rig.Host.Log.Lines);
        }

        Assert.NotNull(GameManager.Instance.StoreData);
    }

    [Fact]
    public void TheQuickStartRunsTheSameStepsAtOnceWithoutTheSplash()
    {
        using var host = new HeadlessHost();
        var stack = host.Runtime.CreateObject("ScenesManager").AddComponent(new TessaroSceneManager());
        var startup = GameInitializer.StartNow(host.Runtime, new GameStartup { Stack = stack });

        // These assertions run before any frame is stepped, so the steps must have finished inside
        // StartNow itself.
        Assert.Equal(GameInitializer.NUM_INITIALIZE_STEP, startup.StepsDone);
        Assert.True(startup.IsEntered);
        Assert.NotNull(startup.Adverts);
        Assert.True(ProfileHelper.Instance.IsUserDataInitialized);
        host.Step();
        Assert.Null(stack.TopName);
        // Here entry does not wait for the piano, which becomes ready during the frames that
        // follow.
        Assert.True(host.RunUntil(() => MidiPlayer.Instance.IsInitialized, 5));
    }
}

/// <summary>An achievement service that keeps what it was handed.</summary>
internal sealed class RecordingAchievements : IAchievementService
{
    public List<string> Definitions { get; } = [];

    public List<string> Restored { get; } = [];

    /// <summary>
    /// Records lengths instead of the texts: inputs of 5 and 7 characters give "5/7". The number of
    /// entries tells how often the service was initialized.
    /// </summary>
    public void InitializeWithCSV(string propertyData, string achievementData) => Definitions.Add(propertyData.Length + "/" + achievementData.Length);

    public string DumpCurrentProperties() => string.Empty;

    public string DumpUnlockedAndClaimedAchievements() => string.Empty;

    /// <summary>
    /// Joins both dumps into one string, so one comparison checks their content and their argument
    /// order.
    /// </summary>
    public void RestoreAchievementDataFromDump(string propertyDump, string unlockedAndClaimedAchievementDump) =>
        Restored.Add(propertyDump + "|" + unlockedAndClaimedAchievementDump);
}
