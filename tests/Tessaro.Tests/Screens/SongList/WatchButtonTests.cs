/*
 * Checks which buttons a song card offers and where they lead, using the rig's standard catalogue
 * and its profile of three stars. There "free" and "hot" are playable and "five" is locked.
 */
using Ovra.Tessaro;
using Xunit;

namespace Tessaro.Tests.Screens.SongList;

/// <summary>A song card offers its best run to watch (only while the song is playable and one is kept) and a practice.</summary>
public sealed class WatchButtonTests
{
    [Fact]
    public void OnlyAPlayableSongWithAKeptRunShowsTheWatchButtonAndItOpensTheGameScreenToWatch()
    {
        using var rig = new SongListRig();
        // Runs are kept for a playable and a locked song, while "hot" is playable without one, so
        // each condition for the watch button is tested on its own.
        foreach (var id in new[] { "free", "five" })
        {
            rig.BestRuns.Finished = new RunReplay { SongHash = new string('A', 64) };
            Assert.True(rig.BestRuns.KeepFinished(id, 10, 1));
        }

        rig.OpenSongList();
        // Row scrolls to the song and steps, and rows are reused, so each state is turned into
        // text before the next song is looked up. The row for "free" is fetched again before the
        // tap for the same reason.
        var shown = new[] { "free", "hot", "five" }.Select(id => id + " " + rig.Row(id).watchButton!.ActiveInHierarchy).ToList();
        Assert.Equal(["free True", "hot False", "five False"], shown);

        Assert.True(rig.Tap(SongListRig.Button(rig.Row("free"), "btnWatch")));
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "MainGame" && !rig.Stack.IsAnimating));
        Assert.Equal("free", GameManager.Instance.SessionData.currentLevel!.songData!.storeID);
    }

    [Fact]
    public void APlayableSongsPracticeButtonOpensThePracticePopupOnThatSongAndALockedSongHasNone()
    {
        using var rig = new SongListRig();
        rig.OpenSongList();
        // "five" needs five stars and the profile has three, so its practice button must be
        // hidden.
        Assert.False(SongListRig.Button(rig.Row("five"), "btnPractice").SceneObject.ActiveInHierarchy);
        Assert.True(rig.Tap(SongListRig.Button(rig.Row("hot"), "btnPractice")));
        Assert.True(rig.Driver.WaitForTop(PracticePopupScene.SCENE));
        Assert.Equal("hot", rig.Stack.RootOf(PracticePopupScene.SCENE)!.GetComponent<PracticePopupScene>()!.Setup.Song!.storeID);
    }
}
