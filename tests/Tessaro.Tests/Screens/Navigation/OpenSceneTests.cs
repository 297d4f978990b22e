/*
 * Describes what SceneManager.OpenScene does for repeated, animated, immediate and delayed
 * openings, and what follows a result screen. Each test arrives at a screen, sets the song flag to
 * a known value, opens another screen and checks the recorded calls with CurrentScene, BeforeScene
 * and canChangeScene. Where a screen appears after a wait, the clock is stopped before and after
 * that moment to see both states. Popups and plain stack requests are checked last, since they
 * must leave the screens alone.
 */
using Ovra.Tessaro;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.Navigation;

public sealed class OpenSceneTests : IDisposable
{
    private readonly NavigationRig rig = new();

    public void Dispose() => rig.Dispose();

    private SceneManager Navigation => rig.Navigation;

    /// <summary>
    /// Reopening the current screen asks nothing of the stack, but it still sets the song flag:
    /// false for MainGame, true for the others, with or without animation.
    /// </summary>
    [Theory]
    [InlineData(Scenes.HomeUI, false, true)]
    [InlineData(Scenes.HomeUI, true, true)]
    [InlineData(Scenes.ResultUI, true, true)]
    [InlineData(Scenes.MainGame, false, false)]
    [InlineData(Scenes.MainGame, true, false)]
    public void TheCurrentScreenIsNeverOpenedAgainAndOnlyTheSongFlagChanges(Scenes scene, bool playAnm, bool songMayPlay)
    {
        rig.Arrive(scene);
        // Starts from the opposite of the expected value, so the assertion holds only if OpenScene
        // really wrote the flag.
        MidiPlayer.Instance.ShouldPlay = !songMayPlay;

        Navigation.OpenScene(scene, "data", playAnm);
        rig.Host.RunFor(2);

        Assert.Empty(rig.Calls);
        Assert.Equal(songMayPlay, NavigationRig.SongMayPlay);
        Assert.True(Navigation.canChangeScene);
        Assert.Equal(scene, Navigation.CurrentScene);
    }

    [Fact]
    public void AReplayFromTheResultScreenPostsPlaySongAndShowsTheGameThreeTenthsOfASecondLater()
    {
        rig.Arrive(Scenes.ResultUI);
        MidiPlayer.Instance.ShouldPlay = true;

        // The song flag drops at once, while the screen waits. Although animation is requested, a
        // replay announces no "change", only the bus message.
        Navigation.OpenScene(Scenes.MainGame, "level", true);
        Assert.False(NavigationRig.SongMayPlay);
        // Stops 0.05 seconds short of the wait; the 0.1 further down ends 0.05 past it, which
        // brackets the moment the game shows.
        rig.Host.RunFor(SceneManager.MAIN_GAME_SECONDS - 0.05);
        Assert.Equal(["bus PlaySongAction"], rig.Calls);
        Assert.Equal(Scenes.ResultUI, Navigation.CurrentScene);

        // A second tap during the wait neither posts again nor shows the game twice.
        Navigation.OpenScene(Scenes.MainGame, "level", false);
        rig.Host.RunFor(0.1);
        Assert.Equal(["bus PlaySongAction", "show MainGame", "analytics open MainGame"], rig.Calls);
        Assert.Equal("level", rig.Stack.LastData);
        Assert.Equal(Scenes.MainGame, Navigation.CurrentScene);
        Assert.Equal(Scenes.ResultUI, Navigation.BeforeScene);
        Assert.False(NavigationRig.SongMayPlay);
    }

    [Fact]
    public void ASecondAnimatedTabChangeWhileTheFirstRunsIsDroppedAndLeavesTheSongFlag()
    {
        rig.Arrive(Scenes.HomeUI);
        MidiPlayer.Instance.ShouldPlay = false;

        Navigation.OpenScene(Scenes.SongList, null, true);
        Assert.True(NavigationRig.SongMayPlay);
        Assert.False(Navigation.canChangeScene);
        // The first call has just set the flag to true. Putting it back to false reveals whether
        // the dropped second call touches it.
        MidiPlayer.Instance.ShouldPlay = false;
        // Halfway through, the change has been announced but the old screen is still current; the
        // two halves add up to the full change time.
        rig.Host.RunFor(SceneManager.SCENE_CHANGE_SECONDS / 2);
        Navigation.OpenScene(Scenes.SettingUI, null, true);
        Assert.False(NavigationRig.SongMayPlay);
        Assert.Equal(["change SongList"], rig.Calls);
        Assert.Equal(Scenes.HomeUI, Navigation.CurrentScene);

        rig.Host.RunFor(SceneManager.SCENE_CHANGE_SECONDS / 2);
        Assert.Equal(["change SongList", "show SongList", "analytics open SongList"], rig.Calls);
        Assert.Equal(Scenes.SongList, Navigation.CurrentScene);
        Assert.Equal(Scenes.HomeUI, Navigation.BeforeScene);
        Assert.True(Navigation.canChangeScene);

        // Once the first change has finished, the same request that was dropped before goes
        // through.
        Navigation.OpenScene(Scenes.SettingUI, null, true);
        rig.Host.RunFor(SceneManager.SCENE_CHANGE_SECONDS);
        Assert.Equal(Scenes.SettingUI, Navigation.CurrentScene);
    }

    /// <summary>
    /// The call completes everything itself: data handed over, screens updated, flag set to true.
    /// The "change" entry belongs to the animated path and is missing here.
    /// </summary>
    [Theory]
    [InlineData(Scenes.SettingUI)]
    [InlineData(Scenes.HomeUI)]
    [InlineData(Scenes.JoinRoom)]
    public void WithoutAnimationTheScreenChangesInTheSameCallAndNoChangeIsAnnounced(Scenes scene)
    {
        rig.Arrive(Scenes.SongList);
        MidiPlayer.Instance.ShouldPlay = false;

        Navigation.OpenScene(scene, "data", false);

        Assert.Equal(["show " + scene, "analytics open " + scene], rig.Calls);
        Assert.Equal("data", rig.Stack.LastData);
        Assert.Equal(scene, Navigation.CurrentScene);
        Assert.Equal(Scenes.SongList, Navigation.BeforeScene);
        Assert.True(NavigationRig.SongMayPlay);
        Assert.True(Navigation.canChangeScene);
    }

    /// <summary>
    /// The screen left behind decides: after JoinRoom or OnlineMainGame the result screen is
    /// neither counted nor followed by an advert, so the rating prompt cannot come either.
    /// </summary>
    [Theory]
    [InlineData(Scenes.HomeUI, true)]
    [InlineData(Scenes.MainGame, true)]
    [InlineData(Scenes.SongList, true)]
    [InlineData(Scenes.JoinRoom, false)]
    [InlineData(Scenes.OnlineMainGame, false)]
    public void AResultScreenAfterAnOnlineMatchAsksForNoAdvertAndIsNotCounted(Scenes before, bool counted)
    {
        // With a threshold of 1 the first counted result screen already brings the prompt, which
        // makes the counting visible in the call list.
        rig.Config.ratingCondition = 1;
        rig.Arrive(before);

        Navigation.OpenScene(Scenes.ResultUI, null, false);
        rig.Host.RunFor(SceneManager.RATING_CHECK_SECONDS);

        // The order matters: the advert is requested before the rating popup, and the popup is
        // logged before it is shown.
        string[] expected = counted
            ? ["show ResultUI", "analytics open ResultUI", "advert full-screen", "analytics open RatePopUp", "popup RatePopUp"]
            : ["show ResultUI", "analytics open ResultUI"];
        Assert.Equal(expected, rig.Calls);
        Assert.Equal(counted ? 1 : 0, Navigation.countingEndGame);
    }

    [Fact]
    public void PopupsLeaveTheScreensAloneAndTheStackRequestsCarryTheirSettings()
    {
        rig.Arrive(Scenes.HomeUI);

        Navigation.OpenPopup(Scenes.LivesPopup, "lives");
        Assert.Equal("lives", rig.Stack.LastData);
        Navigation.CloseScene();
        Navigation.LoadMenu();
        Navigation.SetLoadingVisible(true);
        Navigation.SetLoadingVisible(false);

        // "close" and "hide loading" are the gentle forms; the recorder would write "close at
        // once" or "hide loading forced" had the navigation asked for those.
        Assert.Equal(
            ["analytics open LivesPopup", "popup LivesPopup", "close", "menu MainMenu", "loading 0.6 after 0.5", "hide loading"],
            rig.Calls);
        Assert.Equal(Scenes.HomeUI, Navigation.CurrentScene);
        // Arriving at HomeUI was the only screen change, so BeforeScene still names what stood
        // before it; the popup did not move it.
        Assert.Equal(Scenes.ScenesManager, Navigation.BeforeScene);
    }
}
