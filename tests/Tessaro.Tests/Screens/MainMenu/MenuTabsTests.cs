using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.MainMenu;

/// <summary>The tabs as a player presses them: which is lit, which can be pressed, how the row is laid out.</summary>
public sealed class MenuTabsTests
{
    private const string OnlineConfig = """{"flagOnline":true,"maxLifeGuestUser":20,"rubyForOnline":0}""";

    [Fact]
    public void ATabOpensItsScreenAndLightsUpAndATabWhoseScreenIsNotThereYetIsDisabledUntilItIs()
    {
        // The tab screens are ones the game builds itself, so their tabs are there whatever the rig registers; the
        // online room is not built, so its tab stays disabled until a screen of its name is.
        using var rig = new MenuRig(OnlineConfig, ["HomeUI", "SongList", "ResultUI"]);
        Assert.Equal([true, false, true, true, true], Enumerable.Range(0, 5).Select(rig.Menu.IsTabEnabled));
        Assert.Equal([true, false, true, true, true], Tabs(rig).Select(t => t.Interactable));
        Assert.Equal(0, Lit(rig));

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Songs", "MainMenu"));
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "SongList" && !rig.Stack.IsAnimating));
        Assert.Equal(Scenes.SongList, rig.Navigation.CurrentScene);
        Assert.Equal(2, Lit(rig));

        // A disabled tab takes the press and does nothing with it.
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Online", "MainMenu"));
        rig.Host.RunFor(0.3);
        Assert.Equal(Scenes.SongList, rig.Navigation.CurrentScene);
        Assert.Equal(2, Lit(rig));

        rig.Register("JoinRoom");
        rig.Host.RunFor(0.1);
        Assert.True(rig.Menu.IsTabEnabled(1));
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Settings", "MainMenu"));
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "SettingUI" && !rig.Stack.IsAnimating));
        Assert.Equal(4, Lit(rig));

        // A screen without a tab leaves the last one lit; the home screen lights its own, whoever opened it.
        rig.Open(Scenes.ResultUI);
        Assert.Equal(4, Lit(rig));
        rig.Open(Scenes.HomeUI);
        Assert.Equal(0, Lit(rig));
        Assert.Equal(0, rig.Menu.HighlightedTab);
    }

    [Theory]
    [InlineData(true, 5, 108f)]
    [InlineData(false, 4, 135f)]
    public void LeavingTheOnlineRoomOutSharesTheWidthAmongTheOtherFour(bool online, int shown, float cell)
    {
        using var rig = new MenuRig("{\"flagOnline\":" + (online ? "true" : "false") + "}");
        Assert.Equal(online, rig.Menu.OnlineTabShown);
        Assert.Equal(online, rig.Menu.IsTabEnabled(MainMenuController.ONLINE_TAB));
        Assert.Equal(cell, rig.MenuScene.TabCellWidth);
        var visible = Tabs(rig).Where(t => t.IsActiveAndEnabled).ToList();
        Assert.Equal(shown, visible.Count);
        var centres = visible.Select(t => t.Rect.ScreenBox.Center.X).ToList();
        Assert.All(centres.Zip(centres.Skip(1)), p => Assert.Equal(cell, p.Second - p.First, 0.01f));
        Assert.Equal(online ? PressOutcome.Pressed : PressOutcome.NotFound, rig.Driver.Press("Online", "MainMenu"));
    }

    [Fact]
    public void TheOnlineTabGoesThroughTheDiamondGate()
    {
        using var rig = new MenuRig("""{"flagOnline":true,"rubyForOnline":50}""");
        rig.Register("MessageInviteFriends");
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Online", "MainMenu"));
        rig.Host.RunFor(0.3);
        Assert.Equal(Scenes.HomeUI, rig.Navigation.CurrentScene);
        Assert.Equal(["HomeUI", "MessageInviteFriends"], rig.Stack.Names);
        Assert.Equal(1, Lit(rig));

        // Back on the home screen its own tab is lit again.
        Assert.True(rig.Driver.Close());
        Assert.Equal(0, Lit(rig));
    }

    [Fact]
    public void AScreenThatWantsAttentionMarksItsTabUntilTheFlagIsCleared()
    {
        using var rig = new MenuRig();
        var session = GameManager.Instance.SessionData;
        var marks = () => Tabs(rig).Select(t => UiFind.ByName(t.SceneObject, "Attention")!.ActiveSelf).ToArray();
        Assert.Equal([false, false, false, false, false], marks());

        session.needAttentionSongList = true;
        rig.Host.RunFor(0.1);
        Assert.Equal([false, false, true, false, false], marks());
        session.needAttentionAchievement = true;
        session.needAttentionSongList = false;
        rig.Host.RunFor(0.1);
        Assert.Equal([false, false, false, true, false], marks());
    }

    private static List<UiToggle> Tabs(MenuRig rig) =>
        MenuBottomBar.Tabs.Select(t => UiFind.Find<UiToggle>(rig.MenuRoot, t.Name)!).ToList();

    private static int Lit(MenuRig rig) => Tabs(rig).FindIndex(t => t.IsOn);
}
