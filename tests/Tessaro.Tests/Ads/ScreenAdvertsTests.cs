/*
 * Measures where adverts sit on the real screens: the banner strip against the menu bar, lists and
 * buttons, and the native rows among the songs. Most tests open a scene through Open, which
 * returns the scene's root once it has settled, then find objects by name and compare their
 * ScreenBox values. NativeAtThree and AdvertsOff differ only in the adsEnabled switch, so each
 * layout can be checked with and without adverts. The position table at the end asks ScreenAdverts
 * directly and needs no screen.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Ads;

/// <summary>The banner strip on the screens that carry one, and the native rows of the song list, with adverts on and off.</summary>
public sealed class ScreenAdvertsTests
{
    /// <summary>
    /// Positions count from zero, so the advert takes list row 2, the third one.
    /// </summary>
    private const string NativeAtThree = """{"maxLifeGuestUser":20,"secondsPerLife":300,"adsInterval":0,"videoAdsReward":5,"indexNativeAds":[2]}""";
    /// <summary>
    /// Still names a native position, so the tests show that the switch outweighs it.
    /// </summary>
    private const string AdvertsOff = """{"maxLifeGuestUser":20,"secondsPerLife":300,"adsInterval":0,"videoAdsReward":5,"indexNativeAds":[2],"adsEnabled":false}""";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSongListsBannerSitsOnTheMenuBarAndTheListEndsAboveItAndWithAdvertsOffThereIsNeither(bool enabled)
    {
        using var rig = new AdsRig(enabled ? NativeAtThree : AdvertsOff, realScreens: true);
        var screen = Open(rig, Scenes.SongList);
        var list = screen.GetComponent<SongListSceneController>()!.viewSongList.itemScrollList;
        var bar = UiFind.Find<UiImage>(rig.Stack.RootOf("MainMenu")!, "BottomBar")!.Rect.ScreenBox;
        var strip = UiFind.Find<UiImage>(screen, "BannerStrip");
        if (!enabled)
        {
            Assert.Null(strip);
            Assert.Null(rig.Ads.House.Banner);
            // With no strip to make room for, the list runs down to the bottom of the screen.
            Assert.Equal(rig.Host.Services.Screen.Height, list.Rect.ScreenBox.Bottom, 1f);
            return;
        }

        Assert.True(strip!.SceneObject.ActiveInHierarchy);
        var box = strip.Rect.ScreenBox;
        Assert.Equal(bar.Y, box.Bottom, 1f);
        // Allows half a unit of overlap for rounding.
        Assert.True(list.Rect.ScreenBox.Bottom <= box.Y + 0.5f, "the list " + list.Rect.ScreenBox + " ends above the strip " + box);
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Follow", "SongList"));
        Assert.True(rig.Driver.WaitForTop("MainGame"));

        // No screen with a strip shows: the banner is let go, and asked for again when one does.
        Assert.Null(rig.Ads.House.Banner);
        Open(rig, Scenes.SongList);
        Assert.NotNull(rig.Ads.House.Banner);
        // This is the strip found at the first opening, so the same object has to come back into
        // use.
        Assert.True(strip.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheResultScreensBannerCoversNoneOfItsButtons(bool enabled)
    {
        using var rig = new AdsRig(enabled ? NativeAtThree : AdvertsOff, realScreens: true);
        // Switched off on the facade only: with an interval of 0 a full-screen card could
        // otherwise come over the result. The strip does not depend on this flag and is still
        // expected below.
        rig.Facade.adsEnabled = false;
        var screen = Open(rig, Scenes.ResultUI);
        // The buttons are measured further down, so the result has to have brought up its controls
        // first.
        Assert.True(rig.Host.RunUntil(() => screen.GetComponent<ResultScene>()!.Result.ControlsShown, 20));
        rig.Wait(1);
        var strip = UiFind.Find<UiImage>(screen, "BannerStrip");
        // The pattern is false both for a missing strip and for an inactive one.
        Assert.Equal(enabled, strip is { SceneObject.ActiveInHierarchy: true });
        if (strip is null)
        {
            return;
        }

        var box = strip.Rect.ScreenBox;
        // The strip stands on the bottom edge of the screen here, not on a menu bar.
        Assert.Equal(rig.Host.Services.Screen.Height, box.Bottom, 1f);
        foreach (var name in new[] { "Replay", "SongList", "VideoReward" })
        {
            var button = UiFind.Find<UiButton>(screen, name)!;
            Assert.True(button.SceneObject.ActiveInHierarchy, name + " shows");
            Assert.True(button.Rect.ScreenBox.Bottom <= box.Y, name + " " + button.Rect.ScreenBox + " lies above the strip " + box);
        }
    }

    /// <summary>The tab screens with a scrolling content: the strip on the menu bar, every list ending above it.</summary>
    [Theory]
    [InlineData(Scenes.HomeUI, true)]
    [InlineData(Scenes.HomeUI, false)]
    [InlineData(Scenes.AchievementListUI, true)]
    [InlineData(Scenes.AchievementListUI, false)]
    [InlineData(Scenes.SettingUI, true)]
    [InlineData(Scenes.SettingUI, false)]
    public void TheTabScreensBannersSitOnTheMenuBarAndTheirListsEndAboveItAndWithAdvertsOffThereIsNeither(Scenes scene, bool enabled)
    {
        using var rig = new AdsRig(enabled ? NativeAtThree : AdvertsOff, realScreens: true, realHome: true);
        // Closes whatever lies above the home screen, one scene per step, so that each row starts
        // from the same stack.
        while (rig.Stack.TopName != "HomeUI")
        {
            rig.Stack.Close(immediately: true);
            rig.Host.Step();
        }

        // Goes by way of the song list so that HomeUI, too, is opened from another screen and is
        // not simply on top already.
        rig.Navigation.OpenScene(Scenes.SongList, null, false);
        Assert.True(rig.Driver.WaitForTop("SongList"));
        var screen = Open(rig, scene);
        rig.Wait(1);
        var lists = UiFind.All<UiScrollList>(screen).Where(l => l.SceneObject.ActiveInHierarchy).ToList();
        // Assert.All passes on an empty collection, so the checks below would prove nothing
        // without this one.
        Assert.NotEmpty(lists);
        var bar = UiFind.Find<UiImage>(rig.Stack.RootOf("MainMenu")!, "BottomBar")!.Rect.ScreenBox;
        var strip = UiFind.Find<UiImage>(screen, "BannerStrip");
        if (!enabled)
        {
            Assert.Null(strip);
            Assert.All(lists, l => Assert.Equal(rig.Host.Services.Screen.Height, l.Rect.ScreenBox.Bottom, 1f));
            return;
        }

        Assert.True(strip!.SceneObject.ActiveInHierarchy);
        var box = strip.Rect.ScreenBox;
        Assert.Equal(bar.Y, box.Bottom, 1f);
        Assert.All(lists, l => Assert.True(l.Rect.ScreenBox.Bottom <= box.Y + 0.5f, l.SceneObject.Name + " " + l.Rect.ScreenBox + " ends above the strip " + box));

        // Nothing of the screen outside its lists reaches under the strip either.
        var others = UiFind.All<UiButton>(screen).Where(b => b.SceneObject.ActiveInHierarchy && b.SceneObject.Name != "Follow"
            && !lists.Any(l => Under(b.SceneObject, l.SceneObject)));
        // Buttons within a list are left out, as they scroll with it, and "Follow" because it
        // belongs to the strip. The rest must end above the strip or begin at its lower edge or
        // beyond.
        Assert.All(others, b => Assert.True(b.Rect.ScreenBox.Bottom <= box.Y || b.Rect.ScreenBox.Y >= box.Bottom, b.SceneObject.Name + " " + b.Rect.ScreenBox + " is under the strip " + box));
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Follow", scene.GetName()));
        Assert.True(rig.Driver.WaitForTop("MainGame"));
    }

    [Fact]
    public void ANativeRowStandsAtItsPositionAmongTheSongsAndItsButtonIsReportedAndPlaysItsSong()
    {
        using var rig = new AdsRig(NativeAtThree, realScreens: true);
        var screen = Open(rig, Scenes.SongList);
        var view = screen.GetComponent<SongListSceneController>()!.viewSongList;
        // Native rows may take some frames to arrive; the extra step afterwards lets the layout
        // take them in before positions are read.
        Assert.True(rig.Driver.StepUntil(() => view.NativeRowsShown == 1));
        rig.Host.Step();
        var item = Assert.Single(view.NativeAdItems);
        // The list knows its slots, not the advert inside, so the index is asked for the item's
        // parent.
        var slot = item.SceneObject.Parent!;
        Assert.Equal(2, view.itemScrollList.IndexOf(slot));
        // The advert adds a row and does not replace a song.
        Assert.Equal(view.listSongData.Count + 1, view.itemScrollList.Count);
        var song = ((HouseNativeAd)item.NativeAd!).Card!.Song!;
        Assert.Equal(song.name, item.lbTitle!.Shown);

        // The songs keep their numbers around it: the third song is in the row under the advert.
        Assert.Equal(3, view.itemScrollList.IndexOf(view.RowShowing(2)!.SceneObject.Parent!));
        // RowShowing takes the song's index from zero, while the label counts from one: song 2
        // reads "3" and stands in list row 3, because the advert occupies row 2.
        Assert.Equal("3", view.RowShowing(2)!.lbIndex!.Shown);
        Assert.True(item.btnCallToAction!.Rect.ScreenBox.Y > view.RowShowing(1)!.plate!.Rect.ScreenBox.Bottom);

        // Drops the reports made while opening, so the final comparison holds only what the press
        // caused.
        rig.Events.Lines.Clear();
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("btnCallToAction", "SongList"));
        Assert.True(rig.Driver.WaitForTop("MainGame"));
        Assert.Equal(song.storeID, GameManager.Instance.SessionData.currentLevel?.songData?.storeID);
        Assert.Equal(["Click: item=\"Native Ad\"", "Open Scene: Scene name=\"MainGame\""], rig.Events.Lines);
    }

    [Fact]
    public void ScrollingALongListPassesEachAdvertRowAtItsPlaceWithTheSameRowsAndNoNewObjects()
    {
        const int songs = 40;
        // Builds 40 catalogue lines whose names carry their number, "Song 1" to "Song 40", so a
        // misplaced row can be recognised by its text.
        var catalogue = AdsRig.Header + string.Concat(Enumerable.Range(1, songs).Select(i => $"{i},Song {i},Author,midi/s{i}.mid,1,s{i},0,0,120,480,1,,0\n"));
        using var rig = new AdsRig("""{"adsEnabled":true}""", realScreens: true, catalogue: catalogue);
        var view = Open(rig, Scenes.SongList).GetComponent<SongListSceneController>()!.viewSongList;
        var list = view.itemScrollList;
        Assert.True(rig.Driver.StepUntil(() => view.NativeRowsShown == 4));
        rig.Host.Step();
        // Rows and scene objects are counted before scrolling; equal counts at the end prove that
        // the list reuses its slots.
        var rows = list.RowsCreated;
        var objects = Count(rig.Host.Runtime.Roots);

        // What each list row showed, read from the slots on screen as the wheel goes down the list and back up.
        var seen = new Dictionary<int, string>();
        foreach (var direction in new[] { -1f, 1f })
        {
            // Scrolls down until the largest offset, then up to zero. The limit of 400 frames per
            // direction stops the test from hanging if the list does not move.
            for (var frame = 0; frame < 400 && (direction < 0 ? list.Offset < list.MaxOffset : list.Offset > 0f); frame++)
            {
                rig.Host.Runtime.Pointers.Scroll(list.ScreenCenter, direction);
                rig.Host.Step();
                foreach (var slot in list.Rows.Where(r => r.ActiveSelf))
                {
                    var song = view.currentItemList[slot];
                    var advert = view.NativeAdItems.SingleOrDefault(a => a.SceneObject.Parent == slot && a.SceneObject.ActiveSelf);
                    // Exactly one of the two may be active: the comparison fails when both are and
                    // also when neither is.
                    Assert.True(song.SceneObject.ActiveSelf != (advert is not null), "a slot shows a song or an advert, never both");
                    var shows = advert is not null ? "advert" : "song " + song.lbIndex!.Shown + " " + song.lbSongTitle!.Shown;
                    // On the first sight of a row the fallback is the value itself, so it passes;
                    // on later sights, such as on the way back up, the row must show the same
                    // again.
                    Assert.Equal(seen.GetValueOrDefault(list.IndexOf(slot), shows), shows);
                    seen[list.IndexOf(slot)] = shows;
                }
            }
        }

        // An advert follows every eighth song, and each advert shifts the next by one more row:
        // songs fill rows 0 to 7, the advert is row 8, songs fill 9 to 16, and the next advert is
        // row 17.
        int[] adverts = [8, 17, 26, 35];
        // All 44 rows must have been seen, so the scrolling skipped none.
        Assert.Equal(songs + adverts.Length, seen.Count);
        var number = 0;
        for (var row = 0; row < seen.Count; row++)
        {
            // The interpolation runs from left to right, so the number is raised once per song and
            // then used again for the name; advert rows leave it unchanged.
            Assert.Equal(adverts.Contains(row) ? "advert" : $"song {++number} Song {number}", seen[row]);
        }

        Assert.Equal(rows, list.RowsCreated);
        Assert.Equal(objects, Count(rig.Host.Runtime.Roots));
    }

    [Fact]
    public void WithAdvertsOffTheSongListIsTheSongsAlone()
    {
        using var rig = new AdsRig(AdvertsOff, realScreens: true);
        var view = Open(rig, Scenes.SongList).GetComponent<SongListSceneController>()!.viewSongList;
        rig.Wait(1);
        Assert.Equal((0, 0), (view.NativeRowsShown, view.NativeAdItems.Count));
        Assert.Equal(view.listSongData.Count, view.itemScrollList.Count);
        // Not even the container for native rows may have been built.
        Assert.Null(UiFind.ByName(rig.Stack.RootOf("SongList")!, "NativeAds"));
    }

    /// <summary>
    /// Without configured positions, 5 songs give no advert, 8 give one right after the last, and
    /// 100 stop at four. Configured positions are sorted, and duplicates, negatives and those
    /// beyond the songs are dropped: [12, 3, 3, -1] becomes 3, 12, and 40 falls away with 6 songs.
    /// The limit of four holds for them as well.
    /// </summary>
    [Theory]
    [InlineData("", 5, new int[0])]
    [InlineData("", 8, new[] { 8 })]
    [InlineData("", 100, new[] { 8, 17, 26, 35 })]
    [InlineData("[12, 3, 3, -1]", 20, new[] { 3, 12 })]
    [InlineData("[0, 5, 40]", 6, new[] { 0, 5 })]
    [InlineData("[1, 2, 3, 4, 5, 6]", 50, new[] { 1, 2, 3, 4 })]
    public void NativeRowsStandWhereTheConfigurationSaysOrAfterEveryEighthSong(string configured, int songs, int[] expected)
    {
        var config = configured.Length == 0 ? """{"adsEnabled":true}""" : """{"adsEnabled":true,"indexNativeAds":""" + configured + "}";
        using var rig = new AdsRig(config);
        var adverts = ScreenAdverts.Of(rig.Ads, static () => GameManager.Instance.GameConfigs)!;
        Assert.Equal(expected, adverts.NativeRowPositions(songs));
    }

    private static bool Under(SceneObject obj, SceneObject ancestor)
    {
        // Starts at the parent, so an object does not count as lying under itself.
        for (var o = obj.Parent; o is not null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Counts each object and, recursively, its descendants, so a single object left over anywhere
    /// changes the sum.
    /// </summary>
    private static int Count(IEnumerable<SceneObject> objects) => objects.Sum(o => 1 + Count(o.Children));

    /// <summary>
    /// Waits for the scene to be on top and then for it to settle, so that callers measure boxes at
    /// rest and not during a transition.
    /// </summary>
    private static SceneObject Open(AdsRig rig, Scenes scene)
    {
        rig.Navigation.OpenScene(scene, null, false);
        Assert.True(rig.Driver.WaitForTop(scene.GetName()));
        Assert.True(rig.Driver.WaitUntilSettled());
        return rig.Stack.RootOf(scene.GetName())!;
    }
}
