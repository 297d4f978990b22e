/*
 * Follows a song from the request to play it until its run is ready, by way of built-in tiles, a
 * download or a given MIDI file, and through each kind of failure. The tests start a song, answer
 * its request by hand through rig.Http.Last, and let the host run until the state they wait for.
 * rig.Trace lists the states the screen passed through, so its exact content shows which steps
 * were taken or skipped. The player begins with 5 lives, and the count shows that a life is spent
 * when a run becomes ready, not when a song is opened or fails.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Tessaro.Tests.SongData;
using Xunit;

namespace Tessaro.Tests.Screens.MainGame;

/// <summary>How the game screen brings a song to a playable state, and what the player sees while it does.</summary>
public sealed class MainGamePreparationTests : IDisposable
{
    private readonly MainGameRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The trace passes through Downloading even though no request is made, and leaves out
    /// ParsingLevelData because the tiles are already there. Reaching the run costs one life, 5 to
    /// 4, and counts one turn for the achievements.
    /// </summary>
    [Fact]
    public void ASongWithBuiltInTilesOfItsVersionPlaysWithoutTheNetwork()
    {
        rig.Play("built");
        Assert.True(rig.WaitUntilPlaying());

        Assert.Equal(["Initialized", "Downloading", "TransitioningToGamePlay"], rig.Trace);
        Assert.Empty(rig.Http.Requests);
        Assert.Equal(40, rig.Run.Gameplay.GetTotalTitles());
        Assert.Equal(TessaroGamePlay.INITIAL_TILES, rig.Field.GetCountNoteActive());
        Assert.Equal(4, MainGameRig.Profile.CurrentLife);
        Assert.Equal(1, rig.Achievements[MainGameSceneController.ACHIEVEMENT_TURNS]);
        Assert.Contains("Start Level: Song name=\"Built Song\"", rig.Events.Lines);

        // The loading display is gone; the field shows the song and, once it may be tapped, the start tile.
        rig.Host.RunFor(0.6);
        var drawn = rig.Host.Renderer.LastFrame.Where(i => i.Shape == DrawShape.Text).Select(i => i.Text).ToList();
        Assert.Contains("Built Song", drawn);
        Assert.Contains("START", drawn);
        Assert.DoesNotContain("Downloading song...", rig.Drawn());
    }

    /// <summary>
    /// "remote" and "old" both end in a download, the second because its built-in tiles are not of
    /// the song's version. Each case expects its own address.
    /// </summary>
    [Theory]
    [InlineData("remote", MainGameRig.RemoteUrl)]
    [InlineData("old", "https://songs.test/old.mid")]
    public void ASongWithoutTilesOfItsVersionIsDownloadedParsedAndTiledWithTheBarMoving(string storeID, string url)
    {
        rig.Play(storeID);
        Assert.True(rig.Driver.StepUntil(() => rig.Http.Requests.Count == 1));
        var download = rig.Http.Last;
        Assert.Equal(url, download.Address);
        rig.Host.RunFor(0.2);
        Assert.Contains("Downloading song...", rig.Drawn());
        foreach (var p in new[] { 0.25f, 0.5f, 0.75f })
        {
            download.Progress = p;
            rig.Host.RunFor(0.2);
            // The bar has 0.2 seconds to reach each value. Exact comparison works because 0.25,
            // 0.5 and 0.75 have exact binary forms.
            Assert.Equal(p, rig.Scene.Canvas.Find<UiProgressBar>("Progress")!.Value);
        }

        // Checked with the download almost done: the life is still there, and is gone only once
        // the run is ready.
        Assert.Equal(5, MainGameRig.Profile.CurrentLife);
        download.Finish(MainGameRig.SongFile);
        Assert.True(rig.WaitUntilPlaying());

        Assert.Equal(["Initialized", "Downloading", "ParsingLevelData", "TransitioningToGamePlay"], rig.Trace);
        // The bar starts at 0 before the three reported values and ends at 1. What it shows in
        // between is left open.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f], rig.ProgressShown.Take(4));
        Assert.Equal(1f, rig.ProgressShown[^1]);
        Assert.Equal(20, rig.Run.Gameplay.GetTotalTitles());
        Assert.Equal(4, MainGameRig.Profile.CurrentLife);

        // The parsed notes are the current level now, sorted, for the result screen and the next replay.
        var level = GameManagerLevel();
        // Same object, not merely equal content: what the screen parsed is what the session holds.
        Assert.Same(rig.Game.levelData, level);
        Assert.Equal(20, level.noteData!.Count);
    }

    /// <summary>
    /// The first text selects the answer given in the test's switch, and the second is compared
    /// with the name of the screen's state.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        // How the first attempt fails, the state, and the message the player reads.
        { "network", "DownloadError", "Could not download the song. Check your connection and try again." },
        { "not a song", "ParseError", "This song could not be prepared." },
        { "one track", "ParseError", "This song could not be prepared." },
    };

    /// <summary>
    /// Fails the first attempt in one of three ways, then answers the retry with a good file.
    /// Across both attempts only one life goes: 5 after the failure, 4 once the run is ready.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailureShowsItsErrorWithBackAndRetryAndRetryPreparesTheSongAgain(string how, string state, string shown)
    {
        rig.Play("remote");
        Assert.True(rig.Driver.StepUntil(() => rig.Http.Requests.Count == 1));
        switch (how)
        {
            case "network":
                rig.Http.Last.Fail("HTTP/1.1 503 Service Unavailable");
                break;
            case "not a song":
                // The download itself succeeds here, so the failure surfaces in parsing and not as
                // a network error.
                rig.Http.Last.Finish("<html>busy</html>"u8.ToArray());
                break;
            default:
                // Readable as a MIDI file but made without the chart, so it still ends in
                // ParseError.
                rig.Http.Last.Finish(LevelLoaderTests.SongFile([60, 62], [48], withChart: false));
                break;
        }

        Assert.True(rig.Driver.StepUntil(() => rig.Game.currentState.ToString() == state));
        rig.Host.Step();
        var drawn = rig.Drawn();
        Assert.Contains(shown, drawn);
        Assert.Contains("Back", drawn);
        Assert.Contains("Try again", drawn);
        Assert.Equal(5, MainGameRig.Profile.CurrentLife);
        // Exactly one log line must carry the prefix that belongs to the kind of failure.
        Assert.Single(rig.Host.Log.Lines, l => l.Text.StartsWith(how == "network" ? SongPreparation.LOG_DOWNLOAD_FAILED : SongPreparation.LOG_PARSE_FAILED, StringComparison.Ordinal));

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Try again"));
        Assert.True(rig.Driver.StepUntil(() => rig.Http.Requests.Count == 2));
        rig.Http.Last.Finish(MainGameRig.SongFile);
        Assert.True(rig.WaitUntilPlaying());

        // A network failure never reaches parsing, so nothing is spread into the list and seven
        // states are expected. The other two failures add ParsingLevelData and make eight. The
        // last four states are the retry, which starts over from Initialized.
        Assert.Equal(["Initialized", "Downloading", .. how == "network" ? (string[])[] : ["ParsingLevelData"], state, "Initialized", "Downloading", "ParsingLevelData", "TransitioningToGamePlay"], rig.Trace);
        Assert.Equal(4, MainGameRig.Profile.CurrentLife);
    }

    /// <summary>
    /// Back leaves the error for the song list with all 5 lives kept, since no run became ready.
    /// </summary>
    [Fact]
    public void BackFromAnErrorGoesToTheSongListAndCostsNothing()
    {
        rig.Play("remote");
        Assert.True(rig.Driver.StepUntil(() => rig.Http.Requests.Count == 1));
        rig.Http.Last.Fail("offline");
        Assert.True(rig.Driver.StepUntil(() => rig.Game.currentState == MainGameSceneController.UIState.DownloadError));

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Back"));
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.Equal(["SongList"], rig.Stack.Names);
        Assert.Equal(5, MainGameRig.Profile.CurrentLife);
    }

    /// <summary>
    /// The back key closes the screen at once while a song downloads, with no leave dialog. The
    /// late answer must then add no state to the trace and take no life.
    /// </summary>
    [Fact]
    public void ADownloadThatFinishesAfterTheScreenClosedIsNotHeard()
    {
        rig.Play("remote");
        Assert.True(rig.Driver.StepUntil(() => rig.Http.Requests.Count == 1));
        rig.Driver.Back();
        Assert.Equal(["SongList"], rig.Stack.Names);

        rig.Http.Last.Finish(MainGameRig.SongFile);
        rig.Host.RunFor(1);
        Assert.Equal(["Initialized", "Downloading"], rig.Trace);
        Assert.Equal(5, MainGameRig.Profile.CurrentLife);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMidiFileGivenDirectlyPlaysWithoutTheNetworkAndAFileThatIsNoSongOpensNothing(bool song)
    {
        var bytes = song ? MainGameRig.SongFile : LevelLoaderTests.SongFile([60], [48], withChart: false);
        // The bytes are judged before any screen opens: a refused file returns false with a reason
        // in error, and the song list stays where it was.
        var opened = MainGameStart.PlayMidi(MainGameRig.Navigation, bytes, null, out var error);

        Assert.Equal(song, opened);
        rig.Host.RunFor(1);
        Assert.Empty(rig.Http.Requests);
        if (song)
        {
            Assert.True(rig.WaitUntilPlaying());
            // Nothing is downloaded, so the screen never says it downloads.
            Assert.Equal(["Initialized", "ParsingLevelData", "TransitioningToGamePlay"], rig.Trace);
            Assert.Equal(20, rig.Run.Gameplay.GetTotalTitles());
        }
        else
        {
            Assert.Contains("chart track", error, StringComparison.Ordinal);
            Assert.Equal(["SongList"], rig.Stack.Names);
        }
    }

    /// <summary>
    /// Two runs become ready, so two lives go: 5, 4, 3. The stack must hold a single game screen,
    /// now with the second song's level in its run.
    /// </summary>
    [Fact]
    public void ADirectStartOnTheGameScreenItselfOpensItAfreshOnTheNewSong()
    {
        rig.Play("built");
        Assert.True(rig.WaitUntilPlaying());

        MainGameStart.Play(MainGameRig.Navigation, MainGameRig.Song("remote"));
        Assert.True(rig.Driver.StepUntil(() => rig.Http.Requests.Count == 1));
        rig.Http.Last.Finish(MainGameRig.SongFile);
        Assert.True(rig.WaitUntilPlaying());

        Assert.Equal(["MainGame"], rig.Stack.Names);
        Assert.Equal("Remote Song", rig.Run.Gameplay.CachedLevelData!.songData!.name);
        Assert.Equal(3, MainGameRig.Profile.CurrentLife);
    }

    /// <summary>
    /// Reads the level from the game manager's session, so the test compares the shared copy with
    /// the one the screen holds. It must not be called before a song has been prepared.
    /// </summary>
    private static LevelDataModel GameManagerLevel() => GameManager.Instance.SessionData.currentLevel!;
}
