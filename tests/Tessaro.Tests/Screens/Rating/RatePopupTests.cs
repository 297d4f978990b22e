/*
 * Plays the rating prompt on a headless host by pressing controls by name, advancing the clock and
 * reading back the drawn text, the scene stack, the logged events and the opened pages. Most tests
 * start from Open, which puts the prompt over the home screen; the last one lets the game's own
 * rule bring it up. Low ratings lead to a feedback form, while four or five stars lead to the
 * store page and a delayed close. Timing matters throughout: Press either waits out the send
 * button's fade or advances one frame, so that a test can look at what happens in between.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Tessaro.Tests.Screens.MainMenu;
using Xunit;

namespace Tessaro.Tests.Screens.Rating;

/// <summary>The rating prompt as a player meets it over the home screen: stars pressed, reasons checked, text typed.</summary>
public sealed class RatePopupTests
{
    private const string StorePage = "https://example.org/tessaro";
    /// <summary>
    /// The configuration is JSON handed to the rig; the address must match StorePage, which the
    /// high rating test compares with the page opened.
    /// </summary>
    private const string WithStore = """{"maxLifeGuestUser":20,"storePageUrl":"https://example.org/tessaro"}""";
    private const string WithoutStore = """{"maxLifeGuestUser":20}""";
    private const string Scene = "RatePopUp";

    [Fact]
    public void TheSameStarTwiceDoesNothingTheSecondTime()
    {
        using var rig = Open(WithStore);
        var popup = Popup(rig);
        var changes = 0;
        popup.Changed += () => changes++;

        Press(rig, "Star2");
        // Rate and change count are compared together, so a second press that kept the rate but
        // raised Changed again would fail.
        Assert.Equal((2, 1), (popup.currentRate, changes));
        Press(rig, "Star2");
        Assert.Equal((2, 1), (popup.currentRate, changes));
        // Stars fill from the left up to the chosen one: a rate of 2 lights the first two of five.
        Assert.Equal([true, true, false, false, false], popup.rateItem.Select(s => s.starActive));
        Assert.Equal(["HomeUI", Scene], rig.Stack.Names);
    }

    [Fact]
    public void TwoStarsShowTheFormWithItsCaptionAndTheSendButtonOnlyWhileAReasonIsChecked()
    {
        using var rig = Open(WithStore);
        Assert.DoesNotContain("What could we do better?", rig.Drawn());

        Press(rig, "Star2");
        var drawn = rig.Drawn();
        Assert.Contains("Disliked it", drawn);
        Assert.Contains("What could we do better?", drawn);
        Assert.Contains("Too many adverts", drawn);
        Assert.False(SendShown(rig));

        // Checked: the button fades in a frame later; both checks off again: it fades out and goes.
        Press(rig, "Too many adverts");
        Assert.True(SendShown(rig));
        Press(rig, "I want more songs");
        // One of the two reasons is still checked here, so the button has to stay; only clearing
        // the last one hides it.
        Press(rig, "Too many adverts");
        Assert.True(SendShown(rig));
        Press(rig, "I want more songs");
        Assert.False(SendShown(rig));

        // A check and its undoing within one fade still leave the button as the boxes say.
        Press(rig, "Too many adverts");
        rig.Host.Step();
        Press(rig, "Too many adverts", settle: false);
        // The last press advanced a single frame, so the fade still needs time before the button's
        // final state can be read.
        rig.Host.RunFor(1.0);
        Assert.False(SendShown(rig));
        Assert.DoesNotContain("Send", rig.Drawn());
        Assert.Equal(["HomeUI", Scene], rig.Stack.Names);
    }

    [Fact]
    public void TypingChecksTheFreeTextReasonAndSendingLogsTheReasonsThenClosesAfterASecondAndAHalf()
    {
        using var rig = Open(WithStore);
        Press(rig, "Star1");
        Press(rig, "Too many adverts");
        Press(rig, "OptionOtherText");
        rig.Host.TextInput.Type("Needs a metronome");
        // Gives the typed text time to reach the field and check its box; the test never presses
        // that box itself.
        rig.Host.RunFor(0.5);
        Assert.True(UiFind.Find<UiToggle>(Root(rig), "OptionOther")!.IsOn);
        // The free text reason is the last entry of the option list, hence the index from the end.
        Assert.True(Popup(rig).listRatingOption[^1].IsChecked());

        Press(rig, "Send", settle: false);
        Assert.Contains("Thank you for your feedback!", rig.Drawn());
        // Reasons are joined by a line break, the checked caption first and then the typed text
        // itself.
        Assert.Equal(["feedback: text=\"Too many adverts\nNeeds a metronome\""], rig.Events.Lines.Where(l => l.StartsWith("feedback", StringComparison.Ordinal)));
        // Stops just short of the delay to show the thanks stay readable; the next half second
        // carries the clock past it.
        rig.Host.RunFor(RatingPopUpController.SENT_CLOSE_SECONDS - 0.1);
        Assert.Equal(["HomeUI", Scene], rig.Stack.Names);
        rig.Host.RunFor(0.5);
        Assert.Equal(["HomeUI"], rig.Stack.Names);
        // A store page is configured, so an empty list shows that a low rating does not lead
        // there.
        Assert.Empty(Urls(rig));
    }

    [Theory]
    [InlineData("Star4")]
    [InlineData("Star5")]
    public void AHighRatingOpensTheStorePageAndClosesAfterHalfASecondOnce(string star)
    {
        using var rig = Open(WithStore);
        Press(rig, star, settle: false);
        Assert.Contains("Thank you! Opening the store page...", rig.Drawn());

        // Another star while it waits changes nothing: one page, one close, the home screen stays.
        Press(rig, "Star3", settle: false);
        // The two presses have already used at least two frames of the wait, which the 0.1 second
        // margin has to cover.
        rig.Host.RunFor(RatingPopUpController.HIGH_RATING_CLOSE_SECONDS - 0.1);
        Assert.Empty(Urls(rig));
        Assert.Equal(["HomeUI", Scene], rig.Stack.Names);
        rig.Host.RunFor(0.5);
        Assert.Equal([StorePage], Urls(rig));
        Assert.Equal(["HomeUI"], rig.Stack.Names);
        // A second close left pending would take the home screen off the stack during these two
        // seconds.
        rig.Host.RunFor(2.0);
        Assert.Equal(["HomeUI"], rig.Stack.Names);
    }

    [Fact]
    public void TheArrowsChooseTheStarsAndEnterSendsTheCheckedReasons()
    {
        using var rig = Open(WithStore);
        rig.Stack.PressMenuKey(MenuKey.Right);
        rig.Stack.PressMenuKey(MenuKey.Right);
        rig.Stack.PressMenuKey(MenuKey.Right);
        // Three steps right and one left end on star 2, without reaching the fourth star that
        // would start the closing delay.
        rig.Stack.PressMenuKey(MenuKey.Left);
        rig.Host.Step();
        Assert.Equal(2, Popup(rig).currentRate);
        Assert.Contains("Disliked it", rig.Drawn());

        Press(rig, "I want more songs");
        // Confirm stands in for pressing Send, and is given only after a reason is checked.
        rig.Stack.PressMenuKey(MenuKey.Confirm);
        rig.Host.RunFor(RatingPopUpController.SENT_CLOSE_SECONDS + 0.5);
        Assert.Equal(["feedback: text=\"I want more songs\""], rig.Events.Lines.Where(l => l.StartsWith("feedback", StringComparison.Ordinal)));
        Assert.Equal(["HomeUI"], rig.Stack.Names);
    }

    /// <summary>
    /// A file address is expected to behave just like a missing one: the player gets the other
    /// message and nothing is opened.
    /// </summary>
    [Theory]
    [InlineData(WithoutStore)]
    [InlineData("""{"maxLifeGuestUser":20,"storePageUrl":"file:///etc/passwd"}""")]
    public void WithoutAStorePageAHighRatingOpensNothingAndSaysSo(string config)
    {
        using var rig = Open(config);
        Press(rig, "Star5", settle: false);
        Assert.Contains("Thank you! There is no store page to rate this game on.", rig.Drawn());
        rig.Host.RunFor(RatingPopUpController.SENT_CLOSE_SECONDS + 0.5);
        Assert.Empty(Urls(rig));
        Assert.Equal(["HomeUI"], rig.Stack.Names);
    }

    [Fact]
    public void TheRuleOpensThePromptAfterTheConfiguredResultScreensAndNeverAgain()
    {
        using var rig = new MenuRig("""{"maxLifeGuestUser":20,"ratingCondition":2}""");
        var opened = 0;
        // Counts how often the prompt takes the focus, so it would also notice one that came and
        // went between two checks.
        rig.Stack.SceneFocused += name => opened += name == Scene ? 1 : 0;
        for (var result = 1; result <= 5; result++)
        {
            rig.Open(Scenes.ResultUI);
            // The rule decides some time after the results open, so the clock must pass that
            // moment before the count means anything.
            rig.Host.RunFor(SceneManager.RATING_CHECK_SECONDS + 0.5);
            // With ratingCondition 2 the first result screen gives 0, the second 1, and the third
            // to fifth leave it at 1.
            Assert.Equal(result >= 2 ? 1 : 0, opened);
            if (rig.Stack.TopName == Scene)
            {
                Assert.Contains("Do you enjoy the game?", rig.Drawn());
                // Closed without choosing a star, so the stored flag checked at the end comes from
                // showing the prompt, not from rating.
                Press(rig, "Close");
            }

            rig.Open(Scenes.HomeUI);
        }

        Assert.Equal(1, rig.Host.Services.Preferences.GetInt(SceneManager.PLAYERPREF_SHOWRATING, 0));
    }

    private static MenuRig Open(string config)
    {
        var rig = new MenuRig(config);
        rig.Navigation.OpenPopup(Scenes.RatePopUp, null);
        // Opening takes frames; a press before the prompt is on top would not find its controls.
        Assert.True(rig.Driver.WaitForTop(Scene));
        return rig;
    }

    private static void Press(MenuRig rig, string control, bool settle = true)
    {
        // Checking the outcome here makes a missing or hidden control fail at the press instead of
        // in a later, unrelated assertion.
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press(control, Scene));
        if (settle)
        {
            rig.Host.RunFor(RatingPopUpController.SEND_FADE_SECONDS + 0.1);
        }
        else
        {
            rig.Host.Step();
        }
    }

    /// <summary>
    /// The cast holds because the rig runs on the headless host, whose application keeps a list of
    /// the addresses it was asked to open.
    /// </summary>
    private static List<string> Urls(MenuRig rig) => ((HeadlessApplication)rig.Host.Services.Application).OpenedUrls;

    private static SceneObject Root(MenuRig rig) => rig.Stack.RootOf(Scene)!;

    private static RatingPopUpController Popup(MenuRig rig) => Root(rig).GetComponent<RatePopupScene>()!.Popup;

    /// <summary>
    /// Reads whether the button is active, not how opaque it is, so callers let the fade finish
    /// before relying on the answer.
    /// </summary>
    private static bool SendShown(MenuRig rig) => UiFind.Find<UiButton>(Root(rig), "Send")!.IsActiveAndEnabled;
}
