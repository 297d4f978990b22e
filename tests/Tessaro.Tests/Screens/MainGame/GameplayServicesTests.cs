/*
 * Runs a song on the session's real content, profile, scores and analytics, and checks what
 * reaches the player file, the analytics log and the screen. The constructor starts a session in
 * its own folder, wraps its services in GameplayServices and hands them to a RunDriver on the same
 * host, so stepping game.Host also moves the run. The tests then act through the driver or the
 * field and look at the folder's files or the run's labels.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ovra.Tessaro;
using Ovra.Utils;
using Tessaro.Tests.Gameplay;
using Tessaro.Tests.Progression;
using Xunit;

namespace Tessaro.Tests.Screens.MainGame;

/// <summary>A run on the game's own services: what the player picks reaches the profile and its file, what the player does reaches the analytics.</summary>
public sealed class GameplayServicesTests : IDisposable
{
    private readonly GameFolder folder = new();
    private readonly GameSession game;
    private readonly AnalyticsServices analytics;
    private readonly RunDriver run;

    /// <summary>
    /// The order matters: folder.Start comes before the static GameSession members are read, and
    /// the analytics must exist before their Gameplay part goes into the services.
    /// </summary>
    public GameplayServicesTests()
    {
        game = folder.Start();
        analytics = AnalyticsServices.Create(game.Host.Runtime, GameSession.Content.GameConfigs);
        // Tells the profile that a game screen is up, the condition under which a picked diamond
        // is expected to wait in memory for the pause.
        GameSession.Profile.IsInGameScreen = static () => true;
        var services = new GameplayServices(GameSession.Content, GameSession.Profile, GameSession.Scores, analytics.Gameplay);
        run = new RunDriver(RunDriver.TwoTrack(), Song("Canon"), services, host: game.Host);
    }

    /// <summary>
    /// Takes things down in the reverse order of their creation. The folder goes last because the
    /// session and the analytics keep their files in it.
    /// </summary>
    public void Dispose()
    {
        run.Dispose();
        analytics.Dispose();
        game.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void ADiamondPickedInARunIsThePlayersAndReachesTheFileAtThePause()
    {
        run.Start(InputKind.Touch);
        var bottom = run.Field.GetBottomPosition().Y;
        // Places a diamond bonus by hand near the bottom of the field, so the test does not depend
        // on the song bringing one.
        run.Field.CreateNewNote(new TileData { type = TileType.Normal }, new Vector3(0f, bottom + 300f - InGameUIController.FIX_START_HEIGHT, 0f), 30, 0, 480, true, BonusType.Diamond);
        var bonus = Assert.Single(run.Field.listBonusTiles);

        // Uses a finger number other than the driver's own, so this tap is a separate touch.
        game.Host.Touches.Tap(RunDriver.Finger + 5, run.Centre(bonus));
        game.Host.Step();
        game.Host.Step();

        // During the run it stays in memory; the pause writes it.
        Assert.True(bonus.GetFinish());
        Assert.Equal(21, GameSession.Profile.CurrentDiamond);
        Assert.False(File.Exists(folder.File("player")));
        // Pausing the runtime is what triggers the save: the file is absent just before this call
        // and holds 21 diamonds just after it.
        game.Host.Runtime.SetPaused(true);
        Assert.Equal(21, (int)JsonNode.Parse(File.ReadAllText(folder.File("player")))!["diamond"]!);
    }

    /// <summary>
    /// The log must not exist while the run waits to be started, so the single line found
    /// afterwards can only come from the tap.
    /// </summary>
    [Fact]
    public void TheStartTilesPressWritesTheSongStartToTheAnalyticsLog()
    {
        var log = Path.Combine(folder.Path, AnalyticsEventLog.FileName);
        run.WaitStartable();
        Assert.False(File.Exists(log));

        run.TapStart();

        var line = Assert.Single(File.ReadAllLines(log));
        Assert.Contains("\"name\": \"Song start\", \"parameters\": {\"Song_name\": \"Canon\"}", line, StringComparison.Ordinal);
    }

    [Fact]
    public void TheRunShowsTheBestScoreAndPlaysByTheConfiguration()
    {
        GameSession.Scores.UpdateHighScore("canon", 77, ScoreType.Score);
        // Loads the song again under the store id "canon", since the constructor's song has none
        // and the best score of 77 is kept under that id. The score is stored before the load.
        run.Scene.LoadMidi(RunDriver.TwoTrack(), Song("Canon", "canon"));
        Assert.True(game.Host.RunUntil(() => run.Scene.IsReady, 5));

        // The built-in configuration asks 2, then 4 diamonds for a continue.
        Assert.Equal("Best 77", run.Run.infoTile!.lbHighScore!.Text);
        Assert.Equal(2, run.Run.GetPriceForContinuePlaying());
    }

    /// <summary>
    /// Builds the song for the two-track file, then sets the name that analytics report and the
    /// store id that scores are looked up by. Leaving the id out makes it null.
    /// </summary>
    private static SongDataModel Song(string name, string? storeID = null)
    {
        var song = RunScene.SongFor(RunDriver.TwoTrack());
        song.name = name;
        song.storeID = storeID;
        return song;
    }
}
