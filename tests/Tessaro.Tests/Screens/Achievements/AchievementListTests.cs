/*
 * Checks the achievements screen by playing it on a headless game. Tests that need the screen
 * build an AchievementRig, count progress into its service, open the screen and read the rows or
 * the drawn texts. Row finds only rows of the tab being shown, so PressTab has to come before it
 * for the once-only achievements. The figures come from the rig's small definitions, except in the
 * restart test, which uses the game's own on a folder shared by two starts. Two tests look at icon
 * names alone and need no rig.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Tessaro.Tests.Progression;
using Tessaro.Tests.Screens.MainMenu;
using Xunit;

namespace Tessaro.Tests.Screens.Achievements;

/// <summary>The achievements tab as a player meets it: its tabs, rows, progress, claims and the menu bar around it.</summary>
public sealed class AchievementListTests
{
    /// <summary>
    /// The bar is a cover that shrinks as progress grows. The "hits" row needs 10 hits, so 4 hits
    /// leave 1 - 4/10 = 0.6 covered while the text reads 40%.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, "0%")]
    [InlineData(4, 0.6f, "40%")]
    [InlineData(9, 0.1f, "90%")]
    public void ALockedAchievementsBarCoversWhatIsStillToGo(int hits, float cover, string percent)
    {
        using var rig = new AchievementRig();
        rig.Achievements.LogAchievement("totalNoteHit", hits);
        rig.Open();
        PressTab(rig, "Milestones");

        var row = rig.Row("hits");
        Assert.Equal(cover, row.imgProgress.FillAmount, 3);
        Assert.True(UiFind.IsShown(row.imgProgress));
        Assert.False(UiFind.IsShown(row.btnClaim));
        Assert.False(UiFind.IsShown(row.imgCompletedStamp));
        Assert.Contains("Nimble Fingers", rig.Menu.Drawn());
        Assert.Contains(percent, rig.Menu.Drawn());
        // The reward of "hits" is defined as [2,life]: the amount becomes "x2" and the kind
        // becomes the heart.
        Assert.Equal("x2", row.rewardDetail.lbRewardValue!.Shown);
        Assert.Equal(GameIcon.Heart, row.rewardDetail.rewardIcon!.Icon);
    }

    /// <summary>(row, the icon its definition names as drawn, unlocked): an icon the game lacks shows the trophy.</summary>
    [Theory]
    [InlineData("first", GameIcon.Crown, true)]
    [InlineData("hits", GameIcon.Note, false)]
    [InlineData("many", GameIcon.Trophy, false)]
    public void EachRowShowsItsAchievementsOwnIconBesideItsTexts(string id, GameIcon icon, bool unlocked)
    {
        using var rig = new AchievementRig();
        // One run is what "first" asks for, so it alone of the three rows is unlocked; "many"
        // names Rocket, which falls back to the trophy.
        rig.Achievements.LogAchievement("numTurnPlayed", 1);
        rig.Open();
        PressTab(rig, "Milestones");

        var row = rig.Row(id);
        Assert.Equal(unlocked, row.Model!.isUnlocked);
        Assert.True(UiFind.IsShown(row.imgIcon));
        Assert.Equal(icon, row.imgIcon.Icon);
        Assert.Equal(1f, row.imgIcon.Alpha);
        // An unlocked icon carries no colour of its own, while a locked one is tinted. The tint
        // must stay opaque, so locked is told by colour and not by fading.
        Assert.Equal(unlocked, row.imgIcon.Color is null);
        Assert.Equal(1f, row.imgIcon.Color?.A ?? 1f);
        var box = row.imgIcon.Rect.ScreenBox;
        var card = UiFind.Find<UiImage>(row.SceneObject, "Card")!.Rect.ScreenBox;
        Assert.True(box.X > card.X && box.Bottom < card.Bottom && box.Y > card.Y, "the icon " + box + " lies inside its card " + card);
        foreach (var label in new[] { row.lbTitle, row.lbDescription })
        {
            Assert.True(label.Rect.ScreenBox.X >= box.Right, label.SceneObject.Name + " " + label.Rect.ScreenBox + " starts right of the icon " + box);
        }
    }

    /// <summary>
    /// Names match whatever their case. Numbers are refused even though .NET's enum parsing would
    /// accept "3" or "-1", and an empty, null or unknown name gives the trophy instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Star", GameIcon.Star)]
    [InlineData("calendar", GameIcon.Calendar)]
    [InlineData("VIDEO", GameIcon.Video)]
    [InlineData("3", GameIcon.Trophy)]
    [InlineData("-1", GameIcon.Trophy)]
    [InlineData("", GameIcon.Trophy)]
    [InlineData(null, GameIcon.Trophy)]
    [InlineData("Rocket", GameIcon.Trophy)]
    public void AnIconIsNamedAsTheGameNamesItsIcons(string? name, GameIcon icon) => Assert.Equal(icon, AchievementItemView.IconOf(name));

    [Fact]
    public void EveryIconOfTheGamesAchievementsIsOneTheGameDraws()
    {
        var rows = CsvReader.ReadAll(FolderResources.NextToBinaries().LoadText(GameManager.ACHIEVEMENT_FILE)!);
        // The column is found by its header, so the file's columns may move without breaking this
        // test.
        var column = rows[0].IndexOf("icon");
        // The fallback is itself a real icon, so a trophy counts as unknown only when the cell
        // doesn't say Trophy. Rows without an ID or too short to have an icon cell are passed
        // over. The ID and the name are kept so that a failure lists the rows to correct.
        var unknown = rows.Skip(1).Where(r => r.Count > column && r[0].Length > 0)
            .Where(r => AchievementItemView.IconOf(r[column]) == GameIcon.Trophy && !string.Equals(r[column], "Trophy", StringComparison.OrdinalIgnoreCase))
            .Select(r => r[0] + ": " + r[column]);
        Assert.Empty(unknown);
    }

    [Fact]
    public void ClaimingTenDiamondsPaysThemOnceFliesThemToTheBarAndLeavesTheStamp()
    {
        using var rig = new AchievementRig();
        // The balance is read before the claim because the profile already holds diamonds; only
        // the difference of 10 matters.
        var before = MenuRig.Profile.CurrentDiamond;
        rig.Achievements.LogAchievement("numTurnPlayed", 1);
        rig.Open();
        PressTab(rig, "Milestones");
        var row = rig.Row("first");
        Assert.True(UiFind.IsShown(row.btnClaim));
        Assert.False(UiFind.IsShown(row.imgProgress));

        rig.Press("Claim");
        Assert.Equal(before + 10, MenuRig.Profile.CurrentDiamond);
        // Checked before any time passes: the diamonds are paid at the press, while the flying
        // icon is still on its way.
        Assert.Single(rig.Menu.Stack.RootOf(AchievementRig.Scene)!.Children, c => c.Name == "FlyingReward");
        Assert.False(UiFind.IsShown(row.btnClaim));
        Assert.True(UiFind.IsShown(row.imgCompletedStamp));
        Assert.Contains("Claimed", rig.Menu.Drawn());
        Assert.Equal(["Claimed: achievement=\"first\""], rig.Menu.Events.Lines.Where(l => l.StartsWith("Claimed", StringComparison.Ordinal)));

        // The icon lands and is gone; the bar counts up to the new diamonds; a second claim pays nothing.
        rig.Host.RunFor(1.0);
        Assert.DoesNotContain(rig.Menu.Stack.RootOf(AchievementRig.Scene)!.Children, c => c.Name == "FlyingReward");
        Assert.Equal((before + 10).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Menu.Shown("MainMenu", "DiamondCount"));
        // The claim button is hidden by now, so the handler is called directly to show that the
        // row itself refuses a second payment.
        row.OnClaimButtonClicked();
        Assert.Equal(before + 10, MenuRig.Profile.CurrentDiamond);
        Assert.True(row.Model!.isClaimed);
    }

    [Fact]
    public void LeavingOnTheSecondTabComesBackToIt()
    {
        using var rig = new AchievementRig();
        rig.Open();
        Assert.Equal(["Daily", "Weekly", "Milestones"], rig.Screen.tabButtons.Where(t => t.SceneObject.ActiveSelf).Select(t => t.Label!.Shown));
        Assert.Equal(0, rig.Screen.SelectedTab);
        Assert.Contains("Daily Practice", rig.Menu.Drawn());

        PressTab(rig, "Weekly");
        Assert.Contains("Weekly Rehearsal", rig.Menu.Drawn());
        rig.Menu.Open(Scenes.SongList);
        rig.Open();

        // The chosen tab and the list index behind it are separate values and must agree after the
        // return; the rig picks its rows by the second one.
        Assert.Equal((1, 1), (rig.Screen.SelectedTab, rig.Screen.cacheAchievement));
        Assert.Contains("Weekly Rehearsal", rig.Menu.Drawn());
        Assert.DoesNotContain("Daily Practice", rig.Menu.Drawn());
    }

    [Fact]
    public void AListWithFewerAchievementsThanRowsHidesTheRest()
    {
        using var rig = new AchievementRig();
        rig.Open();
        PressTab(rig, "Milestones");
        Assert.Equal(["first", "hits", "many"], rig.ShownRows().Select(r => r.Model!.ID));

        // The definitions shrink (a new version of the game, without weekly ones): the same rows, one of them left shown.
        rig.Achievements.InitializeWithCSV(AchievementRig.Properties, string.Join('\n', AchievementRig.Definitions.Split('\n').Where(l => !l.StartsWith("hits", StringComparison.Ordinal) && !l.StartsWith("many", StringComparison.Ordinal) && !l.StartsWith("w_", StringComparison.Ordinal))));
        rig.Menu.Open(Scenes.SongList);
        rig.Open();
        // Lists keep their place whatever tabs are shown: the once-only list is still index 2
        // after the weekly tab has gone.
        var list = rig.Screen.achievementListView[2];
        // Rows are reused rather than destroyed: three were created for the longer list, so one is
        // shown and two are switched off.
        Assert.Equal(3, list.itemListContainer.RowsCreated);
        Assert.Equal(["first"], rig.ShownRows().Select(r => r.Model!.ID));
        Assert.Equal(2, list.itemListContainer.Rows.Count(r => !r.ActiveSelf));

        // Without weekly achievements the tab goes and the other two share the row.
        Assert.Equal(["Daily", "Milestones"], rig.Screen.tabButtons.Where(t => t.SceneObject.ActiveSelf).Select(t => t.Label!.Shown));
    }

    [Fact]
    public void WithoutAnyAchievementsEachListSaysSo()
    {
        // The header line stays, so the text is still a readable table, only with no entries.
        using var rig = new AchievementRig(definitions: "ID,title,description,icon,conditions,rewards,isActive,isHidden,tag\n");
        rig.Open();
        Assert.Contains("No achievements here yet.", rig.Menu.Drawn());
        Assert.Empty(rig.ShownRows());
    }

    [Fact]
    public void OpeningTheScreenClearsTheBarsAttentionMarkAndTheTabsSlideByTheirNeighbours()
    {
        using var rig = new AchievementRig();
        // The mark is set by hand here, and time must run before the menu bar shows it.
        GameManager.Instance.SessionData.needAttentionAchievement = true;
        rig.Host.RunFor(0.2);
        var mark = UiFind.ByName(rig.Menu.MenuRoot, "TabAchievements")!.FindChild("Attention")!;
        Assert.True(mark.ActiveInHierarchy);

        rig.Menu.Open(Scenes.SongList);
        rig.Menu.Navigation.OpenScene(Scenes.AchievementListUI, null, true);
        // Being on top isn't enough, since the slide may still be running; the wait covers both.
        Assert.True(rig.Menu.Driver.StepUntil(() => rig.Menu.Stack.TopName == AchievementRig.Scene && !rig.Menu.Stack.IsAnimating));
        rig.Host.RunFor(0.2);
        Assert.False(GameManager.Instance.SessionData.needAttentionAchievement);
        Assert.False(mark.ActiveInHierarchy);
        var slide = rig.Menu.Stack.RootOf(AchievementRig.Scene)!.GetComponent<TabSlideAnimator>()!;
        // Going from the song list to the achievements and back plays mirrored slides: in to the
        // left, out to the right.
        Assert.Equal(TabSlide.SHOW_TO_LEFT, slide.LastTrigger);

        rig.Menu.Navigation.OpenScene(Scenes.SongList, null, true);
        Assert.Equal(TabSlide.HIDE_TO_RIGHT, slide.LastTrigger);
        rig.Host.RunFor(0.5);
    }

    [Fact]
    public void AnAchievementUnlockedByPlayAndClaimedHereIsStillClaimedAfterARestart()
    {
        using var folder = new GameFolder();
        int paid;
        using (var rig = new AchievementRig(folder))
        {
            // This rig works on the game's own definitions, where the first song pays 5 diamonds
            // and its row is "ach_first_song", not the 10 diamonds and "first" of the rig's small
            // texts.
            var before = MenuRig.Profile.CurrentDiamond;

            // A run starts, counted as the game screen counts it.
            rig.Achievements.LogAchievement("numTurnPlayed", 1);
            Assert.True(GameManager.Instance.SessionData.needAttentionAchievement);
            rig.Open();
            PressTab(rig, "Milestones");
            Assert.Contains("First Notes", rig.Menu.Drawn());
            rig.Press("Claim");
            paid = MenuRig.Profile.CurrentDiamond - before;
            Assert.Equal(5, paid);
            rig.Host.RunFor(1.0);
            // The game is quit before the second start opens the same folder, so what the second
            // one knows of the claim can only come from the files there.
            rig.Menu.Game.Quit();
        }

        using (var rig = new AchievementRig(folder))
        {
            var before = MenuRig.Profile.CurrentDiamond;
            rig.Open();
            PressTab(rig, "Milestones");
            var row = rig.Row("ach_first_song");
            Assert.True(row.Model!.isClaimed);
            Assert.True(UiFind.IsShown(row.imgCompletedStamp));
            Assert.False(UiFind.IsShown(row.btnClaim));
            row.OnClaimButtonClicked();
            Assert.Equal(before, MenuRig.Profile.CurrentDiamond);
        }
    }

    /// <summary>
    /// Selection skips a hidden tab and stops at both ends without wrapping. From 0, Left stays at
    /// 0, Right jumps over 1 to 2, Right again stays at 2, and Left returns to 0.
    /// </summary>
    [Fact]
    public void LeftAndRightMoveThroughTheShownTabs()
    {
        using var rig = new AchievementRig(definitions: string.Join('\n', AchievementRig.Definitions.Split('\n').Where(l => !l.StartsWith("w_", StringComparison.Ordinal))));
        rig.Open();
        var seen = new List<int>();
        foreach (var key in new[] { MenuKey.Left, MenuKey.Right, MenuKey.Right, MenuKey.Left })
        {
            rig.Menu.Stack.PressMenuKey(key);
            rig.Host.Step();
            seen.Add(rig.Screen.SelectedTab);
        }

        // The weekly tab is not there: from daily straight to the once-only ones.
        Assert.Equal([0, 2, 2, 0], seen);
    }

    [Fact]
    public void TheBackKeyAsksWhetherToQuit()
    {
        using var rig = new AchievementRig();
        rig.Open();
        Assert.True(rig.Menu.Driver.Back());
        Assert.True(rig.Menu.Driver.WaitForTop("MessageBoxPopup"));
        Assert.Contains("Do you want to quit the game?", rig.Menu.Drawn());
    }

    /// <summary>
    /// Fails the test if the tab can't be pressed, then lets 0.1 s pass so that the caller reads
    /// the screen after the change of tab.
    /// </summary>
    private static void PressTab(AchievementRig rig, string caption)
    {
        rig.Press(caption);
        rig.Host.RunFor(0.1);
    }
}
