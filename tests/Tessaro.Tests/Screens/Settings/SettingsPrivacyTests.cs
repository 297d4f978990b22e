/*
 * Tests the analytics and advert switches and the links to the privacy and store pages.
 * SettingsRig builds the real services from an optional JSON configuration, so a press on a switch
 * reaches the event log on disk or the advert facade, and Relaunch shows that the choice lasts.
 * Links are tested through the screen with the headless application, which lists opened addresses,
 * and directly through WebPageLink with an application that refuses.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.Settings;

/// <summary>The player's analytics and advert choices, kept across restarts, and the two web pages of the configuration.</summary>
public sealed class SettingsPrivacyTests
{
    [Fact]
    public void AnalyticsOffStopsTheLogAtOnceAndStaysOffAfterARelaunchUntilTurnedOnAgain()
    {
        var rig = new SettingsRig();
        Assert.True(rig.Row("AnalyticsSwitch").Switch.IsOn);
        Assert.Null(rig.Note("AnalyticsSwitch"));

        Assert.Equal(PressOutcome.Pressed, rig.Press("AnalyticsSwitch"));
        Assert.False(rig.Analytics.Helper.Enabled);
        Assert.Equal(rig.Texts.Get(SettingSceneController.KEY_ANALYTICS_OFF), rig.Note("AnalyticsSwitch"));
        // Counted after the switch press, so an event logged by that press itself would not upset
        // the later comparison.
        var logged = rig.LoggedEvents().Length;
        rig.Screen.OnChooseLanuageClicked();
        Assert.True(rig.Driver.WaitForTop(SettingsRig.LanguagePopup));
        Assert.True(rig.Driver.Close());
        Assert.Equal(PressOutcome.Pressed, rig.Press("SoundSwitch"));
        Assert.Equal(logged, rig.LoggedEvents().Length);

        using var again = rig.Relaunch();
        Assert.False(again.Analytics.Helper.Enabled);
        Assert.False(again.Row("AnalyticsSwitch").Switch.IsOn);
        // Logging directly through the helper shows that the stored choice blocks events in the
        // new run, not just that the switch looks off.
        again.Analytics.Helper.LogClickItem("after the restart");
        Assert.Equal(logged, again.LoggedEvents().Length);

        Assert.Equal(PressOutcome.Pressed, again.Press("AnalyticsSwitch"));
        Assert.True(again.Analytics.Helper.Enabled);
        again.Analytics.Helper.LogClickItem("on again");
        Assert.Contains(again.LoggedEvents(), e => e.Contains("\"on again\"", StringComparison.Ordinal));
    }

    [Fact]
    public void AdvertsOffShowNoneAndVideosSayNoneIsThereKeptAcrossARelaunch()
    {
        var rig = new SettingsRig();
        var ads = rig.Adverts;
        Assert.True(rig.Row("AdvertsSwitch").Switch.IsOn);
        Assert.True(ads.House.CanShow, "the own network has cards to show");
        // A banner is put up first, so that its absence after the switch shows it was taken down.
        ads.Banner.RequestBanner();
        Assert.NotNull(ads.House.Banner);

        Assert.Equal(PressOutcome.Pressed, rig.Press("AdvertsSwitch"));
        Assert.False(rig.Row("AdvertsSwitch").Switch.IsOn);
        Assert.Equal(rig.Texts.Get(SettingSceneController.KEY_ADVERTS_OFF), rig.Note("AdvertsSwitch"));
        Assert.Null(ads.House.Banner);
        Assert.Null(ads.NativeAds);
        Assert.False(ads.Facade.IsFullScreenAdAllowed());
        Assert.False(ads.Facade.ShowVideoRewardAds());
        Assert.False(ads.Facade.ShowVideoPostponeAds());
        // A new request must also leave the banner empty: turning adverts off blocks later ones as
        // well as removing the current one.
        ads.Banner.RequestBanner();
        Assert.Null(ads.House.Banner);

        // Asked for a video anyway, the player is told there is none.
        new GameAdverts(ads.Facade).ShowRewardedVideo();
        // The request ends in a message box instead of silence, and the drawn text is searched for
        // the failure message.
        Assert.True(rig.Driver.WaitForTop(Scenes.MessageBoxPopup.GetName()));
        Assert.Contains(rig.Texts.Get(AdHelper.KEY_VIDEO_FAILED), rig.Host.Renderer.LastFrame.Where(i => i.Shape == DrawShape.TextLine).Select(i => i.VisibleText.ToString()));
        Assert.True(rig.Driver.Close());

        using var again = rig.Relaunch();
        Assert.False(again.Adverts.IsOn);
        Assert.False(again.Row("AdvertsSwitch").Switch.IsOn);
        Assert.False(again.Adverts.Facade.ShowVideoRewardAds());
        Assert.Equal(PressOutcome.Pressed, again.Press("AdvertsSwitch"));
        Assert.True(again.Adverts.House.CanShow);
        Assert.True(again.Adverts.Facade.ShowVideoRewardAds(), "on again, a video is there");
    }

    [Fact]
    public void AConfigurationWithoutAnalyticsOrAdvertsOffersNoSwitchForThem()
    {
        // With both features off in the configuration, the rows remain but are disabled and carry
        // the unavailable note.
        using var rig = new SettingsRig("""{"analyticsEnabled": false, "adsEnabled": false}""");
        foreach (var setting in new[] { "AnalyticsSwitch", "AdvertsSwitch" })
        {
            var row = rig.Row(setting);
            Assert.False(row.Switch.IsOn);
            Assert.False(row.Switch.Interactable);
            Assert.Equal(rig.Texts.Get(SettingSceneController.KEY_UNAVAILABLE), rig.Note(setting));
            Assert.Equal(PressOutcome.Pressed, rig.Press(setting));
            Assert.False(row.Switch.IsOn);
        }

        // Calls the handlers directly, past the disabled buttons. They return false and the
        // services stay off, so the configuration outranks the player's switch.
        Assert.False(rig.Screen.OnAnalyticsTogglePressed(true));
        Assert.False(rig.Analytics.Helper.Enabled);
        Assert.False(rig.Screen.OnAdvertsTogglePressed(true));
        Assert.False(rig.Adverts.IsOn);
    }

    /// <summary>
    /// An address needs an http or https scheme and must be well formed: a space inside it, as in
    /// "a page", is enough to refuse it. Blank and refused addresses look the same to the player.
    /// </summary>
    [Theory]
    [InlineData("PrivacyButton", "privacyPolicyUrl", "https://example.org/privacy", true)]
    [InlineData("StoreButton", "storePageUrl", "http://example.org/store/tessaro", true)]
    [InlineData("PrivacyButton", "privacyPolicyUrl", "", false)]
    [InlineData("StoreButton", "storePageUrl", "   ", false)]
    [InlineData("PrivacyButton", "privacyPolicyUrl", "file:///etc/passwd", false)]
    [InlineData("PrivacyButton", "privacyPolicyUrl", "javascript:alert(1)", false)]
    [InlineData("StoreButton", "storePageUrl", "ftp://example.org/store", false)]
    [InlineData("StoreButton", "storePageUrl", "https://example.org/a page", false)]
    [InlineData("PrivacyButton", "privacyPolicyUrl", "xdg-open https://example.org", false)]
    public void APageOpensOnlyAsAnHttpOrHttpsAddressAndOtherwiseTheControlSaysNoneIsSet(string control, string field, string url, bool opens)
    {
        using var rig = new SettingsRig("{\"" + field + "\": \"" + url + "\"}");
        var missing = rig.Texts.Get(WebPageLink.KEY_MISSING);
        // A missing page is announced before any press, while a usable one has no note until it is
        // opened.
        Assert.Equal(opens ? null : missing, rig.Note(control));

        Assert.Equal(PressOutcome.Pressed, rig.Press(control));
        Assert.Equal(opens ? [url.Trim()] : [], rig.Application.OpenedUrls);
        Assert.Equal(rig.Texts.Get(opens ? WebPageLink.KEY_OPENED : WebPageLink.KEY_MISSING), rig.Note(control));
        // A warning is expected exactly when the page does not open. Either wording will do, since
        // a blank address and an unacceptable one are logged differently.
        Assert.Equal(!opens, rig.Host.Log.Lines.Any(l => l.Level == LogLevel.Warning && (l.Text.Contains("no address is set", StringComparison.Ordinal) || l.Text.Contains("not an http or https page", StringComparison.Ordinal))));
    }

    [Fact]
    public void ABrowserThatCannotBeStartedIsSaidSo()
    {
        var log = new MemoryLog();
        // The address is valid, so the link starts without a note; only the application's false
        // from OpenUrl turns the outcome into Refused.
        var link = new WebPageLink("Privacy policy", () => "https://example.org/privacy", () => new RefusingApplication(), log);
        Assert.Null(link.NoteKey);
        Assert.Equal(PageOutcome.Refused, link.Open());
        Assert.Equal(WebPageLink.KEY_REFUSED, link.NoteKey);
        // Counted before the second link is used, because both write to the same log.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);

        // Here the address and the application are both null, and the outcome is Missing, not
        // Refused: the lack of an address decides it.
        var none = new WebPageLink("Store page", () => null, () => null, log);
        Assert.Equal(WebPageLink.KEY_MISSING, none.NoteKey);
        Assert.Equal(PageOutcome.Missing, none.Open());
    }

    /// <summary>
    /// Stands for a system where no browser starts: OpenUrl returns false for every address, and
    /// the other members do nothing of note.
    /// </summary>
    private sealed class RefusingApplication : IApplication
    {
        public int TargetFrameRate { get; set; }

        public bool NeverSleep { get; set; }

        public void Quit()
        {
        }

        public bool OpenUrl(string url) => false;
    }
}
