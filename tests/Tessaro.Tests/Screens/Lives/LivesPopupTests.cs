/*
 * Drives the lives popup through a simulated main menu and checks what it sells, what a purchase
 * changes and how it gives way to the diamond popup. Each test builds its own MenuRig, usually
 * opens the popup with OpenFromTheBar, then presses offers by their price captions and reads
 * labels, stack names, events and the player file. Offers turns the visible rows into a flat list
 * that the table tests compare. MenuRig.Profile is static, so a test sets its diamonds after the
 * rig exists and before the popup opens.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Tessaro.Tests.Screens.MainMenu;
using Xunit;

namespace Tessaro.Tests.Screens.Lives;

/// <summary>The lives popup as a player meets it: opened from the bar, its offers read and bought by their prices.</summary>
public sealed class LivesPopupTests
{
    /// <summary>
    /// Sets the guest maximum and no exchange lists, so the lists take the values asserted in the
    /// first test. That gives four rows, ending in 60 lives for 200 diamonds, where a null
    /// configuration gives three cheaper ones.
    /// </summary>
    private const string DefaultTables = """{"maxLifeGuestUser":20}""";

    /// <summary>
    /// The expected arrays alternate lives and price, so "x10", "x45" reads as ten lives for 45
    /// diamonds. Both cases start with 20 lives.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "x5", "x5", "x10", "x9", "x20", "x16" })]
    [InlineData(DefaultTables, new[] { "x5", "x25", "x10", "x45", "x20", "x85", "x60", "x200" })]
    public void TheOffersComeFromTheConfigurationOrTheBuiltInTable(string? config, string[] offers)
    {
        using var rig = new MenuRig(config);
        OpenFromTheBar(rig);
        Assert.Equal(offers, Offers(rig));
        Assert.Equal("20", rig.Shown("LivesPopup", "LivesCount"));
        Assert.Contains("Lives", rig.Drawn());
        if (config is not null)
        {
            Assert.Equal([5, 10, 20, 60], GameManager.Instance.GameConfigs.lives_exchange_values);
            Assert.Equal([25, 45, 85, 200], GameManager.Instance.GameConfigs.lives_exchange_prices);
        }
    }

    /// <summary>
    /// Exactly 25 diamonds buy the 25-diamond offer, so a balance equal to the price is enough: 20
    /// + 5 lives and 25 - 25 diamonds give (25, 0). The same pair is then read back from the player
    /// file, which proves that the trade was saved and not only held in memory.
    /// </summary>
    [Fact]
    public void ATradeWithEnoughDiamondsAddsTheLivesSpendsTheDiamondsSavesAndReports()
    {
        using var rig = new MenuRig(DefaultTables);
        MenuRig.Profile.CurrentDiamond = 25;
        var triggers = new List<string>();
        OpenFromTheBar(rig);
        // The popup object is taken from the stack, so it can be subscribed to only once it is
        // open, and must be before the press that raises the trigger.
        var popup = rig.Stack.RootOf("LivesPopup")!.GetComponent<LivesPopupScene>()!.Popup;
        popup.LifeBarTriggered += triggers.Add;

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("x25"));
        rig.Settle();

        Assert.Equal((25, 0), (MenuRig.Profile.CurrentLife, MenuRig.Profile.CurrentDiamond));
        Assert.Equal(["life1"], triggers);
        Assert.Equal(["Buy Ingame Item: Item Type=\"life\", Quantity=5, Price=25"], rig.Events.Lines.Where(l => l.StartsWith("Buy", StringComparison.Ordinal)));
        var saved = FileUtilities.DeserializeObjectFromText<UserDataModel>(File.ReadAllText(rig.PlayerFile))!;
        Assert.Equal((25, 0), (saved.life, saved.diamond));

        // The popup stays, its count and the bar's follow; lives may pass the usual maximum this way.
        Assert.Equal(["HomeUI", "LivesPopup"], rig.Stack.Names);
        Assert.Equal("25", rig.Shown("LivesPopup", "LivesCount"));
        Assert.Equal(("25", "0"), (rig.Shown("MainMenu", "LifeCount"), rig.Shown("MainMenu", "DiamondCount")));
    }

    /// <summary>
    /// With 44 diamonds against a price of 45, the player is a single diamond short.
    /// </summary>
    [Fact]
    public void ATradeWithTooFewDiamondsChangesNothingAndOpensTheDiamondPopupOverIt()
    {
        using var rig = new MenuRig(DefaultTables);
        MenuRig.Profile.CurrentDiamond = 44;
        OpenFromTheBar(rig);
        // Taken after the popup has opened, so the later comparison of the whole text covers the
        // refused trade alone and not a save made on the way in.
        var written = File.ReadAllText(rig.PlayerFile);

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("x45"));
        Assert.True(rig.Driver.WaitForTop("IAP"));

        Assert.Equal(["HomeUI", "LivesPopup", "IAP"], rig.Stack.Names);
        Assert.Equal((20, 44), (MenuRig.Profile.CurrentLife, MenuRig.Profile.CurrentDiamond));
        Assert.DoesNotContain(rig.Events.Lines, l => l.StartsWith("Buy", StringComparison.Ordinal));
        Assert.Equal(written, File.ReadAllText(rig.PlayerFile));

        // Closing the diamond popup comes back to the offers.
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Close"));
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.Equal("LivesPopup", rig.Stack.TopName);
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Close"));
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.Equal(["HomeUI"], rig.Stack.Names);
    }

    /// <summary>
    /// Values and prices pair up by index. 5 for 4 is shown; 0 for 9 has no lives to give, 10 for
    /// -1 has no valid price, and 3 and 7 have no price at all. The expected count is three
    /// warnings although four values go unshown.
    /// </summary>
    [Fact]
    public void RowsTheTableCannotPayForAreLeftOutWithOneWarningEach()
    {
        using var rig = new MenuRig("""{"lives_exchange_values":[5,0,10,3,7],"lives_exchange_prices":[4,9,-1]}""");
        OpenFromTheBar(rig);
        Assert.Equal(["x5", "x4"], Offers(rig));
        Assert.Equal(3, rig.Host.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("Lives popup: row", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Here the lives manager asks for the popup and no button is pressed, so this is the one test
    /// that skips OpenFromTheBar.
    /// </summary>
    [Fact]
    public void ALifeNeededForASongOpensThePopup()
    {
        using var rig = new MenuRig();
        LivesManager.Instance.SuggestRechargeLives();
        Assert.True(rig.Driver.WaitForTop("LivesPopup"));
    }

    /// <summary>
    /// Presses the bar's button on the MainMenu layer and waits for the popup to come on top. The
    /// current scene must still be HomeUI, because the popup lies over the menu and does not
    /// replace it.
    /// </summary>
    private static void OpenFromTheBar(MenuRig rig)
    {
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Lives", "MainMenu"));
        Assert.True(rig.Driver.WaitForTop("LivesPopup"));
        Assert.Equal(Scenes.HomeUI, rig.Navigation.CurrentScene);
    }

    /// <summary>The shown rows' lives and prices, top to bottom.</summary>
    private static List<string> Offers(MenuRig rig)
    {
        // The popup must be on the stack already, as its root is used without a null check.
        var root = rig.Stack.RootOf("LivesPopup")!;
        var shown = new List<string>();
        for (var i = 1; i <= LivesPopUpController.ROW_COUNT; i++)
        {
            var row = UiFind.ByName(root, "Offer" + i)!;
            // Rows without an offer stay in the tree but are inactive, so they are found by name
            // and then skipped. The list therefore holds two entries for each active row: one
            // shown row gives "x5", "x4".
            if (row.ActiveSelf)
            {
                shown.Add(UiFind.Find<UiLabel>(row, "EnergySupply")!.Shown);
                shown.Add(UiFind.Find<UiLabel>(UiFind.ByName(row, "Buy")!, "Label")!.Shown);
            }
        }

        return shown;
    }
}
