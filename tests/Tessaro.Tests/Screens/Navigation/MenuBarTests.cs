/*
 * Checks how the navigation drives the main menu bar and which clip a tab screen slides with.
 * xUnit builds the class anew for each case, so every case has its own rig and an empty call list,
 * which the recording bar shares. The bar tests raise the fake stack's focus event and read what
 * the navigation then asks of the bar, in order. The slide test calls only the static TabSlide and
 * depends on no navigation state.
 */
using Ovra.Tessaro;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.Navigation;

public sealed class MenuBarTests : IDisposable
{
    private readonly NavigationRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The two inputs act separately: with HomeUI focused while SongList is current, the bar state
    /// is ShowAll but the tab is 2, not 0. Popups and the splash screen leave the bar untouched,
    /// and result and game screens set a bar state without a tab.
    /// </summary>
    [Theory]
    [InlineData("HomeUI", Scenes.HomeUI, "bar ShowAll", "tab 0")]
    [InlineData("JoinRoom", Scenes.JoinRoom, "bar HideAll", "tab 1")]
    [InlineData("SongList", Scenes.SongList, "bar ShowAll", "tab 2")]
    [InlineData("AchievementListUI", Scenes.AchievementListUI, "bar ShowAll", "tab 3")]
    [InlineData("SettingUI", Scenes.SettingUI, "bar ShowAll", "tab 4")]
    [InlineData("ResultUI", Scenes.ResultUI, "bar ShowTopBar", null)]
    [InlineData("MainGame", Scenes.MainGame, "bar HideAll", null)]
    [InlineData("HomeUI", Scenes.SongList, "bar ShowAll", "tab 2")]
    [InlineData("LivesPopup", Scenes.HomeUI, null, null)]
    [InlineData("RatePopUp", Scenes.ResultUI, null, null)]
    [InlineData("SplashScreen", Scenes.SplashScreen, null, null)]
    public void TheFocusedSceneSetsTheBarAndTheCurrentScreenPicksTheTab(string focused, Scenes current, string? bar, string? tab)
    {
        rig.Arrive(current);
        rig.Navigation.RegisterMenu(new RecordingMenuBar(rig.Calls));

        rig.Stack.Focus(focused);

        // OfType drops the nulls, so a row with a null tab expects one call and a row with two
        // nulls expects none.
        Assert.Equal(new[] { bar, tab }.OfType<string>(), rig.Calls);
        Assert.Equal(focused, rig.Navigation.LastOpenSceneName);
    }

    [Fact]
    public void BeforeTheBarRegistersAFocusOnlyRecordsTheNameAndTheStackIsLetGoWithTheNavigation()
    {
        rig.Arrive(Scenes.HomeUI);
        rig.Stack.Focus("HomeUI");
        Assert.Empty(rig.Calls);
        Assert.Equal("HomeUI", rig.Navigation.LastOpenSceneName);
        Assert.False(rig.Navigation.isMenuReady);

        rig.Navigation.RegisterMenu(new RecordingMenuBar(rig.Calls));
        Assert.True(rig.Navigation.isMenuReady);
        rig.Stack.Focus("HomeUI");
        Assert.Equal(["bar ShowAll", "tab 0"], rig.Calls);

        // The single listener is the navigation's own; it has to go when the scene object is
        // destroyed, or the stack would go on calling a navigation that no longer exists.
        Assert.Equal(1, rig.Stack.FocusListeners);
        rig.Navigation.SceneObject.Destroy();
        Assert.Equal(0, rig.Stack.FocusListeners);
    }

    /// <summary>
    /// Direction follows tab order: a screen left of the other one (HomeUI, tab 0, against
    /// SongList, tab 2) enters with showtoright and leaves with hidetoleft, and a screen right of
    /// it uses the opposite pair. MainGame and ResultUI have no tab, so they get no clip.
    /// </summary>
    [Theory]
    [InlineData(Scenes.HomeUI, Scenes.SongList, "showtoright", "hidetoleft")]
    [InlineData(Scenes.HomeUI, Scenes.SettingUI, "showtoright", "hidetoleft")]
    [InlineData(Scenes.SongList, Scenes.HomeUI, "showtoleft", "hidetoright")]
    [InlineData(Scenes.SongList, Scenes.AchievementListUI, "showtoright", "hidetoleft")]
    [InlineData(Scenes.SongList, Scenes.SettingUI, "showtoright", "hidetoleft")]
    [InlineData(Scenes.AchievementListUI, Scenes.SettingUI, "showtoright", "hidetoleft")]
    [InlineData(Scenes.AchievementListUI, Scenes.SongList, "showtoleft", "hidetoright")]
    [InlineData(Scenes.AchievementListUI, Scenes.HomeUI, "showtoleft", "hidetoright")]
    [InlineData(Scenes.SettingUI, Scenes.AchievementListUI, "showtoleft", "hidetoright")]
    [InlineData(Scenes.SettingUI, Scenes.HomeUI, "showtoleft", "hidetoright")]
    [InlineData(Scenes.MainGame, Scenes.HomeUI, null, null)]
    [InlineData(Scenes.ResultUI, Scenes.SongList, null, null)]
    public void ATabScreenSlidesByTheScreenItMeets(Scenes screen, Scenes other, string? entry, string? leave)
    {
        Assert.Equal(entry, TabSlide.Entry(screen, other));
        Assert.Equal(leave, TabSlide.Leave(screen, other));
    }
}
