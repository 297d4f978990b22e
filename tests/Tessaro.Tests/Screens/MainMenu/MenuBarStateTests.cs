using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.MainMenu;

/// <summary>Which bars show over which screen, as they slide, and the layer going away and coming back.</summary>
public sealed class MenuBarStateTests : IDisposable
{
    private readonly MenuRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(Scenes.HomeUI, MainMenuState.ShowAll, true)]
    [InlineData(Scenes.SongList, MainMenuState.ShowAll, true)]
    [InlineData(Scenes.AchievementListUI, MainMenuState.ShowAll, true)]
    [InlineData(Scenes.SettingUI, MainMenuState.ShowAll, true)]
    [InlineData(Scenes.ResultUI, MainMenuState.ShowTopBar, true)]
    [InlineData(Scenes.MainGame, MainMenuState.HideAll, false)]
    [InlineData(Scenes.JoinRoom, MainMenuState.HideAll, false)]
    public void EachScreenHasItsBarsAndOnlyAHiddenBarGoesInactive(Scenes screen, MainMenuState state, bool active)
    {
        if (screen == Scenes.HomeUI)
        {
            rig.Open(Scenes.SongList);
        }

        rig.Open(screen);
        rig.Host.RunFor(MainMenuScene.DEACTIVATE_SECONDS + 0.05);

        var menu = rig.Menu;
        Assert.Equal(state, menu.currentState);
        Assert.Equal(active, rig.MenuRoot.ActiveSelf);
        var (top, bottom, backdrop) = Bars();
        var wantTop = state is MainMenuState.ShowAll or MainMenuState.ShowTopBar;
        var wantBottom = state == MainMenuState.ShowAll;
        Assert.Equal((wantTop, wantBottom, wantBottom), (menu.TopBarShown, menu.BottomBarShown, menu.LiveBackgroundShown));

        // On the screen, or wholly off it: the top bar above, the bottom bar below.
        Assert.Equal(wantTop, top.Bottom > 0f);
        Assert.Equal(wantTop, top.Y >= 0f);
        Assert.Equal(wantBottom, bottom.Y < 960f);
        Assert.Equal(wantBottom, backdrop);
    }

    [Fact]
    public void APopupLeavesTheBarsAsTheyAre()
    {
        rig.Open(Scenes.ResultUI);
        rig.Navigation.OpenPopup(Scenes.MessageBoxPopup, new MessageBoxDataModel("Hello", null) { messageYes = "OK" });
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.Equal(MainMenuState.ShowTopBar, rig.Menu.currentState);
    }

    [Fact]
    public void FromHomeToTheGameBothBarsSlideOutAndBackOnTheResultScreenOnlyTheTopBarReturns()
    {
        rig.Open(Scenes.MainGame);

        // The bars are on their way out at once; the layer stays up until they are gone.
        rig.Host.RunFor(MainMenuScene.SLIDE_SECONDS + 0.05);
        var (top, bottom, backdrop) = Bars();
        Assert.True(top.Bottom <= 0f && bottom.Y >= 960f && !backdrop);
        Assert.True(rig.MenuRoot.ActiveSelf);
        rig.Host.RunFor(MainMenuScene.DEACTIVATE_SECONDS - MainMenuScene.SLIDE_SECONDS);
        Assert.False(rig.MenuRoot.ActiveSelf);
        Assert.DoesNotContain(rig.Host.Renderer.LastFrame, i => i.Shape == DrawShape.TextLine && i.VisibleText.SequenceEqual("Home"));

        // While away the bar hears nothing; coming back it shows the profile as it is.
        MenuRig.Profile.CurrentDiamond = 42;
        rig.Host.RunFor(0.1);
        Assert.Equal(20, rig.Menu.Diamonds);
        rig.Open(Scenes.ResultUI);
        rig.Settle();
        Assert.True(rig.MenuRoot.ActiveSelf);
        (top, bottom, backdrop) = Bars();
        Assert.True(top.Y >= 0f, "the top bar is back");
        Assert.True(bottom.Y >= 960f && !backdrop, "the tabs and their backdrop stay away");
        Assert.Same(rig.Menu, rig.Navigation.mainMenu);
        Assert.Equal("42", rig.Shown("MainMenu", "DiamondCount"));

        // Shown again before the second has passed, the bar never goes inactive under the player.
        rig.Open(Scenes.MainGame);
        rig.Host.RunFor(0.5);
        rig.Open(Scenes.HomeUI);
        rig.Host.RunFor(MainMenuScene.DEACTIVATE_SECONDS);
        Assert.True(rig.MenuRoot.ActiveSelf);
        Assert.Equal(MainMenuState.ShowAll, rig.Menu.currentState);
    }

    private (UiBox Top, UiBox Bottom, bool Backdrop) Bars()
    {
        var root = rig.MenuRoot;
        return (UiFind.Find<UiImage>(root, "TopCard")!.Rect.ScreenBox, UiFind.Find<UiImage>(root, "BottomBar")!.Rect.ScreenBox, UiFind.ByName(root, "LiveBG")!.ActiveSelf);
    }
}
