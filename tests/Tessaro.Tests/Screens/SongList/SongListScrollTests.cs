/*
 * Drives the song list on a headless host through a SongListRig and checks it by its row objects
 * and by the text drawn in the last frame. Each test builds its own rig, opens the list and then
 * changes the scroll offset, the catalogue or the open scene. The managers are shared singletons,
 * so a second rig replaces the game content that the first one loaded. Time advances only as the
 * host is stepped, so a position read during a slide depends on the steps before it.
 */
using System.Globalization;
using System.Text;
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.SongList;

/// <summary>A long catalogue scrolled end to end, the catalogue changing under the list, and the tab's slides.</summary>
public sealed class SongListScrollTests
{
    [Fact]
    public void ScrollingTheWholeCatalogueReusesTheSameRowsAndTheLastSongEndsOneRowAboveTheBottom()
    {
        const int songs = 240;
        using var rig = new SongListRig(LongCatalogue(songs));
        rig.OpenSongList();
        var list = rig.List.itemScrollList;
        // Both counts are taken before any scrolling, as the baseline for reuse: a list that built
        // a row per song, or left objects behind while recycling, would end with higher numbers.
        var rows = list.RowsCreated;
        var objects = CountObjects(rig.Host.Runtime);
        Assert.InRange(rows, 2, 12);

        var seen = new HashSet<string>();
        var point = list.ScreenCenter;
        // One notch and one step per pass, so that the rows are laid out again before they are
        // read; the cap of 4000 ends the loop if the offset never reaches its maximum.
        for (var frame = 0; frame < 4000 && list.Offset < list.MaxOffset; frame++)
        {
            rig.Host.Runtime.Pointers.Scroll(point, -1f);
            rig.Host.Step();
            foreach (var row in rig.List.listSongItemViews.Where(r => r.SceneObject.ActiveSelf))
            {
                // row.index counts from 1 and LongCatalogue puts the same number in the title, so
                // a recycled row that kept its former song's text fails here.
                Assert.Equal(row.index.ToString(CultureInfo.InvariantCulture), row.lbIndex!.Shown);
                Assert.Equal("Song " + row.index, row.lbSongTitle!.Shown);
                seen.Add(row.model!.storeID!);
            }
        }

        Assert.Equal(songs, seen.Count);
        Assert.Equal(rows, list.RowsCreated);
        Assert.Equal(objects, CountObjects(rig.Host.Runtime));

        // The room of one row below the last song, so that it scrolls clear of the menu bar's bottom row.
        var last = rig.List.RowShowing(songs - 1)!;
        Assert.Equal("240", last.lbIndex!.Shown);
        Assert.Equal(list.Pitch, list.Rect.Box.Bottom - last.plate!.Rect.Box.Bottom, 0.5f);

        // And back to the top with the same rows.
        list.ScrollTo(0);
        rig.Host.Step();
        Assert.Equal("1", rig.List.RowShowing(0)!.lbIndex!.Shown);
        Assert.Equal(rows, list.RowsCreated);
    }

    [Fact]
    public void AnEmptyCatalogueKeepsWhatTheListShowedAndAListWithNothingSaysSo()
    {
        using var rig = new SongListRig();
        rig.OpenSongList();
        var shown = rig.List.listSongData;
        // Version 7 differs from the rig's store version 1, so it is the lack of songs, not the
        // version, that makes the list keep its data.
        rig.List.RefreshSongList(new StoreDataModel { version = 7 });
        Assert.Same(shown, rig.List.listSongData);
        Assert.Contains(rig.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "Song list is empty, can't produce list song");

        // A catalogue of version 0, or of the version already shown, is not taken.
        rig.List.RefreshSongList(new StoreDataModel { version = 0, listAllSongs = [new SongDataModel { storeID = "x" }] });
        rig.List.RefreshSongList(new StoreDataModel { version = 1, listAllSongs = [new SongDataModel { storeID = "y" }] });
        Assert.Same(shown, rig.List.listSongData);

        using var empty = new SongListRig(SongListRig.Header);
        empty.OpenSongList();
        Assert.Contains("No songs to show yet.", empty.Drawn());
        Assert.Empty(empty.List.listSongItemViews);
    }

    [Theory]
    [InlineData(Scenes.HomeUI, 1f, Scenes.SettingUI, -1f)]
    [InlineData(Scenes.SettingUI, -1f, Scenes.HomeUI, 1f)]
    public void TheTabSlidesInFromTheSideOfTheTabItLeftAndOutTowardsTheNext(Scenes from, float inFrom, Scenes to, float outTo)
    {
        using var rig = new SongListRig();
        SongListRig.Navigation.OpenScene(from, null, false);
        Assert.True(rig.Driver.WaitUntilSettled());
        SongListRig.Navigation.OpenScene(Scenes.SongList, null, true);
        // The title must be read while the slide is under way: at rest the difference would be 0,
        // and its sign would match neither 1 nor -1.
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.StateOf("SongList") == SceneState.Showing));
        var title = TitleX(rig);
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "SongList" && !rig.Stack.IsAnimating));
        var rest = TitleX(rig);
        Assert.Equal(inFrom, MathF.Sign(title - rest));

        SongListRig.Navigation.OpenScene(to, null, true);
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.StateOf("SongList") == SceneState.Hiding));
        rig.Host.Step();
        Assert.Equal(outTo, MathF.Sign(TitleX(rig) - rest));
        Assert.True(rig.Driver.WaitUntilSettled());

        // Into the game there is no tab to slide towards: the list stays put under the game screen.
        SongListRig.Navigation.OpenScene(Scenes.SongList, null, true);
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "SongList" && !rig.Stack.IsAnimating));
        SongListRig.Navigation.OpenScene(Scenes.MainGame, null, false);
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.StateOf("SongList") == SceneState.Hiding));
        rig.Host.Step();
        Assert.Equal(rest, TitleX(rig), 0.5f);
    }

    /// <summary>Where the screen's heading is drawn now: the first step of a show or hide is under way once it is drawn.</summary>
    private static float TitleX(SongListRig rig)
    {
        rig.Host.Step();
        return rig.Host.Renderer.LastFrame.Where(i => i.Shape == DrawShape.TextLine && i.VisibleText.SequenceEqual("Songs")).Select(i => i.X).First();
    }

    /// <summary>
    /// Builds rows in the header's column order, varying price, stars and type by remainders. Song
    /// 8 gets price 8 % 7 * 10 = 10, stars 8 % 5 = 3 and type 8 % 3 = 2, with speedPerStar left
    /// empty.
    /// </summary>
    private static string LongCatalogue(int songs)
    {
        var text = new StringBuilder(SongListRig.Header);
        for (var i = 1; i <= songs; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{i},Song {i},Author {i},midi/s{i}.mid,1,s{i},{i % 7 * 10},{i % 5},120,480,1,,{i % 3}\n");
        }

        return text.ToString();
    }

    /// <summary>
    /// Counts each root and, recursively, everything below it, so an object added anywhere in the
    /// scene tree changes the sum.
    /// </summary>
    private static int CountObjects(Runtime runtime)
    {
        static int Count(SceneObject o) => 1 + o.Children.Sum(Count);
        return runtime.Roots.Sum(Count);
    }
}
