/*
 * Runs the menu bar frame by frame and checks that its counts, icon swell, minus-one effect and
 * life countdown follow the game's data. A test builds its own rig and usually changes the shared
 * profile or high scores, then has to run the host before reading a label, because the change
 * reaches the bar as a queued message and the number then counts up over time. The two tests of
 * countdown messages call the menu's handler directly and need only one frame. Labels and icons
 * are looked up by object name under the menu's root.
 */
using System.Numerics;
using Ovra.Tessaro;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.MainMenu;

/// <summary>The bar's numbers following the profile through the bus, and their effects.</summary>
public sealed class MenuCountsTests
{
    [Fact]
    public void LivesDiamondsStarsAndCrownsFollowTheProfileCountingToEachNewValue()
    {
        using var rig = new MenuRig();
        // A new profile starts with 20 lives and 20 diamonds, the base for the gains and losses in
        // these tests.
        Assert.Equal(["20", "20", "0", "0"], Counts(rig));

        MenuRig.Profile.CurrentDiamond = 120;
        MenuRig.Profile.CurrentLife = 12;
        // A third of the way through the count the label must be strictly between 20 and 120. A
        // label that jumped would read 120 here, one that never moved 20.
        rig.Host.RunFor(CountingLabel.COUNT_SECONDS / 3);
        var midway = int.Parse(rig.Shown("MainMenu", "DiamondCount"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(midway, 21, 119);
        rig.Settle();
        Assert.Equal(["12", "120", "0", "0"], Counts(rig));

        // The totals are read a frame after the high scores have taken the same message.
        HighScoreManager.Instance.RecordFinishedRun("Song01", 500, 5);
        HighScoreManager.Instance.RecordFinishedRun("Song02", 300, 2);
        rig.Settle();
        // The runs were given 5 and 2, yet the star total is 5 and not their sum of 7.
        Assert.Equal(["12", "120", "5", "2"], Counts(rig));
        Assert.Contains("120", rig.Drawn());
    }

    /// <summary>
    /// Cases are gains or losses against the starting 20. Three diamonds also set off the
    /// low-diamonds beat, but that scales the separate DiamondPulse object, so the icon's own scale
    /// must still stay low.
    /// </summary>
    [Theory]
    [InlineData("lives", 25, true)]
    [InlineData("lives", 19, false)]
    [InlineData("diamonds", 21, true)]
    [InlineData("diamonds", 3, false)]
    public void AGainMakesItsIconSwellAndALossDoesNot(string count, int value, bool swells)
    {
        using var rig = new MenuRig();
        var icon = UiFind.ByName(rig.MenuRoot, count == "lives" ? "LifeIcon" : "DiamondIcon")!;
        if (count == "lives")
        {
            MenuRig.Profile.CurrentLife = value;
        }
        else
        {
            MenuRig.Profile.CurrentDiamond = value;
        }

        // The swell is over by the time things settle, so its peak has to be caught by sampling
        // each frame.
        var largest = 1f;
        for (var i = 0; i < 20; i++)
        {
            rig.Host.Step();
            largest = MathF.Max(largest, icon.LocalScale.X);
        }

        Assert.Equal(swells, largest > 1.2f);
        rig.Settle();
        Assert.Equal(Vector3.One, icon.LocalScale);
    }

    [Fact]
    public void StartingASongDropsARedMinusOneFromTheLivesBeforeTheBarsLeave()
    {
        using var rig = new MenuRig();
        var theme = UiTheme.Standard;
        // Called directly and not through rig.Open, which would wait until the game screen had
        // settled and miss the effect on the home screen.
        rig.Navigation.OpenScene(Scenes.MainGame, null, false);
        rig.Host.RunFor(0.1);

        var minus = rig.Host.Renderer.LastFrame.Where(i => i.Shape == DrawShape.TextLine && i.VisibleText.SequenceEqual("-1")).ToList();
        var item = Assert.Single(minus);
        // Only red, green and blue are compared; the alpha is copied from the drawn item, so the
        // effect may be partly faded.
        Assert.Equal(theme.Loss with { A = item.Color.A }, item.Color);
        Assert.True(rig.MenuScene.TopBar.LifeSpentPlaying);
        Assert.Equal(MainMenuState.ShowAll, rig.Menu.currentState);

        // The game screen comes after the effect has had its moment, and the effect plays out with the bar.
        Assert.True(rig.Driver.StepUntil(() => rig.Navigation.CurrentScene == Scenes.MainGame));
        Assert.Equal(MainMenuState.HideAll, rig.Menu.currentState);
        rig.Host.RunFor(0.8);
        Assert.False(rig.MenuScene.TopBar.LifeSpentPlaying);
    }

    [Fact]
    public void TheCountdownShowsTheTimeToTheNextLifeAsTheClockRunsAndGoesWhenLivesAreFull()
    {
        // A life takes 62 seconds, and part seconds are dropped from the text: after 0.1 seconds
        // about 61.9 remain, which reads 01:01.
        using var rig = new MenuRig("""{"maxLifeGuestUser":20,"secondsPerLife":62}""");
        Assert.False(rig.Menu.CountdownShown);
        Assert.False(Pill(rig).ActiveSelf);

        MenuRig.Profile.CurrentLife = 19;
        rig.Host.RunFor(0.1);
        Assert.True(Pill(rig).ActiveSelf);
        Assert.Equal("01:01", rig.Shown("MainMenu", "LifeCountdownText"));
        Assert.Contains("01:01", rig.Drawn());
        rig.Host.RunFor(1.0);
        Assert.Equal("01:00", rig.Shown("MainMenu", "LifeCountdownText"));
        rig.Host.RunFor(1.0);
        Assert.Equal("00:59", rig.Shown("MainMenu", "LifeCountdownText"));

        // This brings the time since the life was lost to about 61.1 seconds; settling takes it
        // past 62, when the life returns and the pill goes.
        rig.Host.RunFor(59.0);
        rig.Settle();
        Assert.False(Pill(rig).ActiveSelf);
        Assert.Equal("20", rig.Shown("MainMenu", "LifeCount"));
    }

    [Theory]
    [InlineData(125, "02:05")]
    [InlineData(59, "00:59")]
    [InlineData(60, "01:00")]
    [InlineData(1, "00:01")]
    [InlineData(3599, "59:59")]
    [InlineData(3725, "1:02:05")]
    [InlineData(0, null)]
    [InlineData(-4, null)]
    public void ACountdownReadsAsMinutesAndSecondsAndNothingAtZero(int seconds, string? text)
    {
        using var rig = new MenuRig();
        // The first message brings the pill up, so the zero and negative cases have to hide it;
        // otherwise they would pass on a bar that never showed one.
        rig.Menu.OnTimeLifeCountDown(new Message(MessageBusType.TimeLifeCountDown, 10));
        rig.Menu.OnTimeLifeCountDown(new Message(MessageBusType.TimeLifeCountDown, seconds));
        rig.Host.Step();
        Assert.Equal(text is not null, rig.Menu.CountdownShown);
        Assert.Equal(text is not null, Pill(rig).ActiveSelf);
        if (text is not null)
        {
            Assert.Equal(text, rig.Shown("MainMenu", "LifeCountdownText"));
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("30")]
    [InlineData(2.5)]
    public void ACountdownMessageWithoutAWholeNumberIsIgnored(object? payload)
    {
        using var rig = new MenuRig();
        // 75 seconds reads 01:15. That text must outlast the bad payload, which shows it was
        // ignored and neither hid nor replaced the countdown.
        rig.Menu.OnTimeLifeCountDown(new Message(MessageBusType.TimeLifeCountDown, 75));
        rig.Menu.OnTimeLifeCountDown(new Message(MessageBusType.TimeLifeCountDown, payload));
        rig.Host.Step();
        Assert.True(rig.Menu.CountdownShown);
        Assert.Equal("01:15", rig.Shown("MainMenu", "LifeCountdownText"));
    }

    /// <summary>
    /// Finds the pill while it is inactive too, which the hidden checks rely on.
    /// </summary>
    private static SceneObject Pill(MenuRig rig) => UiFind.ByName(rig.MenuRoot, "LifeCountdown")!;

    private static string[] Counts(MenuRig rig) =>
        new[] { "LifeCount", "DiamondCount", "StarCount", "CrownCount" }.Select(n => rig.Shown("MainMenu", n)).ToArray();
}
