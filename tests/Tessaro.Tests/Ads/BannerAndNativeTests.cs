/*
 * Runs the house adverts inside a headless game: AdsRig supplies the host, the navigation, the
 * press driver and the advert services, and the tests look at what is drawn, logged and announced
 * on the message bus. OpenSongList brings up the screen that carries a banner strip or a native
 * row, and pressing either must start the advertised song in MainGame. Requests and messages take
 * effect as frames run, so the checks follow a Step or a RunFor. The last test works on the banner
 * helper without a screen, with a store that is empty at first.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Ads;

/// <summary>The game's own banner strip and native advert rows, placed on a screen the way a screen would place them.</summary>
public sealed class BannerAndNativeTests
{
    [Theory]
    [InlineData(BannerPosition.Bottom)]
    [InlineData(BannerPosition.Top)]
    public void ABannerIsASlimStripAtItsEdgeThatLeadsToItsSongAndGoesWhenHidden(BannerPosition position)
    {
        using var rig = new AdsRig();
        var screen = OpenSongList(rig);
        BannerStrip.Create(screen, rig.Ads.House, margin: 8f);
        var plate = UiFind.Find<UiImage>(screen, "BannerStrip")!;
        // Creating the strip shows nothing: it stays inactive until RequestBanner and a following
        // frame.
        rig.Host.Step();
        Assert.False(plate.SceneObject.ActiveSelf);

        rig.Ads.Banner.bannerPosition = position;
        rig.Ads.Banner.RequestBanner();
        rig.Host.Step();
        Assert.True(plate.SceneObject.ActiveSelf);
        Assert.Contains("Free Easy", rig.Drawn());
        var box = plate.Rect.ScreenBox;
        var screenHeight = rig.Host.Services.Screen.Height;
        Assert.Equal(BannerStrip.Height, plate.Rect.LayoutBox.Height, 0.5f);
        // Y grows downwards here. The strip must lie within 20 units of its edge without touching
        // it, which leaves room for the margin of 8.
        Assert.True(position == BannerPosition.Bottom ? box.Bottom < screenHeight && box.Bottom > screenHeight - 20 : box.Y > 0 && box.Y < 20, "the strip at " + box);

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Follow", "SongList"));
        Assert.True(rig.Driver.WaitForTop("MainGame"));
        Assert.Equal("free-easy", GameManager.Instance.SessionData.currentLevel?.songData?.storeID);

        // Hidden while its screen was away: the screen shows again without it.
        rig.Ads.Banner.HideBanner();
        OpenSongList(rig);
        Assert.False(plate.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ANativeRowShowsASongNotPlayedYetAndAnnouncesItselfAndItsButtonPlaysIt()
    {
        using var rig = new AdsRig();
        var screen = OpenSongList(rig);
        var announced = new List<object?>();
        MessageBus.Instance.Subscribe(MessageBusType.NativeAdItemLoaded, m => announced.Add(m.data));
        var item = Row(rig, screen);
        item.LoadNativeAds("songlist");
        Assert.True(rig.Host.RunUntil(() => UiFind.ByName(item.SceneObject, "icon")!.ActiveSelf, 1));

        Assert.Equal(("Free Easy", "Anna \u00b7 " + rig.Text(HouseCard.KEY_LEVEL_EASY), rig.Text(HouseCard.KEY_PLAY)), (item.lbTitle!.Shown, item.lbSubtitle!.Shown, item.lbCallToAction!.Shown));
        Assert.False(item.lbSocialContext!.SceneObject.ActiveSelf);
        Assert.Equal((1, 0, true), (item.loadedCount, item.failedCount, item.IsLoaded));
        // The icon may show before the announcement is delivered, so a few more frames run first;
        // the list must then hold the row's object exactly once.
        rig.Host.RunFor(0.1);
        Assert.Equal([item.SceneObject], announced);

        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("btnCallToAction", "SongList"));
        Assert.True(rig.Driver.WaitForTop("MainGame"));
        Assert.Equal("free-easy", GameManager.Instance.SessionData.currentLevel?.songData?.storeID);
        Assert.Equal(["Open Scene: Scene name=\"SongList\"", "Click: item=\"Native Ad\"", "Open Scene: Scene name=\"MainGame\""], rig.Events.Lines);
    }

    [Fact]
    public void ANativeRowWithNothingToShowAnnouncesTheFailureAndOneWithoutACanvasLoadsNothing()
    {
        using var rig = new AdsRig();
        var failed = new List<object?>();
        MessageBus.Instance.Subscribe(MessageBusType.NativeAdItemFailedToLoad, m => failed.Add(m.data));
        // Both lookups return null, so this network has no card to offer and the load must fail
        // with NO_CARD.
        var empty = rig.Host.Runtime.CreateObject("EmptyHouse").AddComponent(new HouseAdNetwork(new HouseAdCards(static () => null, static () => null, [])));
        var item = Row(rig, OpenSongList(rig));
        item.Source = empty;
        item.LoadNativeAds("songlist");
        rig.Host.RunFor(0.2);
        Assert.Equal((0, 1, false), (item.loadedCount, item.failedCount, item.IsLoaded));
        Assert.Equal([item.SceneObject], failed);
        Assert.True(rig.Host.Log.Contains(LogLevel.Warning, "Native advert failed to load: " + HouseInterstitial.NO_CARD));

        // This row hangs on a bare object outside any screen, so its load logs LOG_NO_CAMERA and
        // leaves NativeAd null.
        var loose = NativeAdRowView.Build(rig.Host.Runtime.CreateObject("NoCanvas"), rig.Ads.NativeAds);
        loose.LoadNativeAds("songlist");
        rig.Host.RunFor(0.2);
        Assert.True(rig.Host.Log.Contains(LogLevel.Warning, NativeAdsItem.LOG_NO_CAMERA));
        Assert.Null(loose.NativeAd);
    }

    [Fact]
    public void TheAdUnitSidesLoadsFailWhileTheNetworkHasNoCardAndAreAskedAgainAfterTheirDelay()
    {
        using var rig = new AdsRig();
        var store = new StoreDataModel();
        // The lookup returns the same store object each time, so the song added later reaches this
        // network without rebuilding it.
        var house = rig.Host.Runtime.CreateObject("Bare").AddComponent(new HouseAdNetwork(new HouseAdCards(() => store, static () => null, [])));
        house.Display = rig.Screens;
        var banner = new BannerNetworkAdsHelper(house, AdsRig.Profile, rig.Host.Runtime.Scheduler, rig.Host.Log) { isEnabled = true, idsAndroid = [.. AdsSettings.HouseBannerIDs] };
        banner.Initialize();
        var failure = "Rewarded video failed to load: " + HouseInterstitial.NO_CARD;
        int Failures() => rig.Host.Log.Lines.Count(l => l.Text == failure);

        rig.Host.Step();
        Assert.Equal(1, Failures());
        Assert.False(banner.IsRewardVideoAvailable());
        store.listAllSongs.Add(new SongDataModel { storeID = "late", name = "Late Song" });
        // The song is in the store already, but the helper waits out its delay before asking
        // again: the check 0.2 s short of it finds nothing, and 0.4 s later the advert is ready.
        rig.Host.RunFor(banner.delayToRetryRequestAds - 0.2);
        Assert.False(banner.IsRewardVideoAvailable());
        rig.Host.RunFor(0.4);
        Assert.Equal(1, Failures());
        Assert.True(banner.IsRewardVideoAvailable());
        Assert.True(banner.isInterstitialAdsReady);
    }

    private static SceneObject OpenSongList(AdsRig rig)
    {
        // Waits until SongList is on top, since the tests press and measure what is shown there
        // and need its root object.
        rig.Navigation.OpenScene(Scenes.SongList, null, false);
        Assert.True(rig.Driver.WaitForTop("SongList"));
        return rig.Stack.RootOf("SongList")!;
    }

    private static NativeAdsItem Row(AdsRig rig, SceneObject screen)
    {
        // Passing rig.Analytics lets a press on the row's button be recorded as the "Native Ad"
        // click that the song row's test expects.
        var item = NativeAdRowView.Build(screen, rig.Ads.NativeAds, rig.Analytics);
        item.GetComponent<UiRect>()!.StretchWidth(NativeAdRowView.Height, 0f, 200f, 16f, 16f);
        return item;
    }
}
