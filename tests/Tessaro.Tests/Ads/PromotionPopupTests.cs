/*
 * Covers the promotion popup in two stages. The table-driven test calls PromotionImage.Resolve
 * directly and checks which configured names yield a picture and which warning the others log. The
 * remaining tests open the popup through the navigation, press its picture and buttons, and
 * compare the opened addresses and the reported events. Picture and DrawnArt are alternatives: one
 * is active when a picture resolves, the other when it does not.
 */
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Ads;

/// <summary>The game's own promotion popup: its picture only from the game's content, its page, its reports.</summary>
public sealed class PromotionPopupTests
{
    /// <summary>
    /// These arrays hold only the first bytes of a picture, 12 and 6 of them. That is enough for
    /// Resolve, which therefore accepts a picture without needing a complete one.
    /// </summary>
    private static readonly byte[] PngBytes = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13];
    private static readonly byte[] JpegBytes = [0xFF, 0xD8, 0xFF, 0xE0, 0, 16];

    /// <summary>(the configured picture, the content name drawn or none, the reason logged or none).</summary>
    public static TheoryData<string?, string?, string?> Pictures => new()
    {
        { null, null, null },
        { "  ", null, null },
        { "Promo/picture", "Promo/picture", null },
        { " Promo\\photo ", "Promo/photo", null },
        { "https://example.org/promo.png", null, "only pictures of the game's content are shown, not addresses" },
        { "file:///etc/passwd", null, "only pictures of the game's content are shown, not addresses" },
        { "/Promo/picture", null, "only pictures of the game's content are shown, not addresses" },
        { "Promo/../config", null, "the name must stay inside the content" },
        { "Promo//picture", null, "the name must stay inside the content" },
        { "Promo/missing", null, "it is not in the content" },
        { "config", null, "it is not a PNG or JPEG picture" },
        { "Promo/huge", null, "it is larger than 4 MB" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void OnlyAPictureOfTheGamesContentIsShownAndAnythingElseIsOneWarning(string? configured, string? drawn, string? reason)
    {
        // The in-memory entries are laid over the folder next to the binaries. The "config" row
        // relies on that folder, since no such entry is added here.
        var resources = new MemoryResources(FolderResources.NextToBinaries());
        resources.Add("Promo/picture", PngBytes);
        resources.Add("Promo/photo", JpegBytes);
        // One byte over the limit and with a valid picture start, so size is the only ground for
        // refusing it.
        var huge = new byte[PromotionImage.MAX_BYTES + 1];
        PngBytes.CopyTo(huge, 0);
        resources.Add("Promo/huge", huge);
        var log = new MemoryLog();

        Assert.Equal(drawn, PromotionImage.Resolve(configured, resources, log));
        // Demands exactly one line or none, and the warning quotes the name as configured, before
        // any trimming.
        Assert.Equal(reason is null ? Array.Empty<string>() : ["Promotion picture \"" + configured + "\" is not shown: " + reason], log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void ThePopupShowsItsPictureAndMessageOpensItsPageAndReportsEachStep()
    {
        using var rig = new AdsRig();
        // Has to be added before the popup opens, because the popup looks the picture up in these
        // resources.
        rig.Resources.Add("Promo/picture", PngBytes);
        rig.Navigation.OpenPopup(Scenes.AdsPopup, new AdsPopUpModel("house_listen_text", "Promo/picture", "https://example.org/tessaro"));
        Assert.True(rig.Driver.WaitForTop("AdsPopup"));
        var root = rig.Stack.RootOf("AdsPopup")!;
        Assert.Equal("Promo/picture", UiFind.Find<UiImage>(root, "Picture")!.Image);
        Assert.True(UiFind.ByName(root, "Picture")!.ActiveInHierarchy);
        Assert.False(UiFind.ByName(root, "DrawnArt")!.ActiveInHierarchy);
        // Looks into the last rendered frame, which proves that the picture was drawn and not
        // merely assigned.
        Assert.Contains(rig.Host.Renderer.LastFrame.ToArray(), i => i.Shape == DrawShape.Image && i.Image == "Promo/picture");
        var shown = rig.Drawn();
        Assert.Contains(rig.Text("house_listen_text"), shown);
        Assert.Contains(rig.Text("ads_popup_title"), shown);

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Promotion"));
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press(rig.Text("ads_popup_open")));
        // Two equal entries are expected, since pressing the picture and pressing the button each
        // open the page.
        Assert.Equal(["https://example.org/tessaro", "https://example.org/tessaro"], ((HeadlessApplication)rig.Host.Services.Application).OpenedUrls);
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press(rig.Text("pu_btn_close")));
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.Equal(["HomeUI"], rig.Stack.Names);
        // Compares the complete list in order: two reports for the opening, one for each press
        // that opened the page, and one for closing.
        Assert.Equal(
            [
                "Open Scene: Scene name=\"AdsPopup\"", "Open Scene: Scene name=\"Fail-safe ads\"",
                "Click: item=\"click-fail-safe-ads\"", "Click: item=\"click-fail-safe-ads\"", "Click: item=\"close-fail-safe-ads\"",
            ],
            rig.Events.Lines);
    }

    [Fact]
    public void APopupWithAWebPictureAndNoPageDrawsItsOwnArtAndOpensNothing()
    {
        using var rig = new AdsRig();
        // This message is no text key and must be drawn as it stands, unlike the key in the test
        // above, which is looked up.
        rig.Navigation.OpenPopup(Scenes.AdsPopup, new AdsPopUpModel("Our next game is out!", "https://example.org/promo.png", string.Empty));
        Assert.True(rig.Driver.WaitForTop("AdsPopup"));
        var root = rig.Stack.RootOf("AdsPopup")!;
        Assert.False(UiFind.ByName(root, "Picture")!.ActiveInHierarchy);
        Assert.True(UiFind.ByName(root, "DrawnArt")!.ActiveInHierarchy);
        Assert.Contains("Our next game is out!", rig.Drawn());

        // The picture area still accepts the press; the empty address is what keeps anything from
        // opening.
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Promotion"));
        Assert.Empty(((HeadlessApplication)rig.Host.Services.Application).OpenedUrls);
        rig.Driver.Back();
        Assert.Equal(["HomeUI"], rig.Stack.Names);
        Assert.Contains("Click: item=\"close-fail-safe-ads\"", rig.Events.Lines);
    }
}
