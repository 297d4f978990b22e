/*
 * Checks what the cards of the song list show: lock state, missing stars, price, badges, records,
 * language, size and contrast. The state tests open the list, fetch cards by song id with rig.Row
 * and compare the line that Describe builds, or the text really drawn. The lock depends on the
 * profile's star total and its bought songs, which are changed through static members, and the
 * list has to be opened again to show such a change. The layout, contrast and font tests collect
 * their failures before asserting, so that one run names them all.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.SongList;

/// <summary>What each card of the list shows for the player of the fixture profile: three stars, one song bought.</summary>
public sealed class SongItemStateTests : IDisposable
{
    /// <summary>
    /// The captions checked below for a text in every language and for characters the fonts can
    /// draw; a new caption joins that check once its key stands here.
    /// </summary>
    private static readonly string[] NewKeys =
    [
        "songlist_title", "songlist_empty", "songlist_play", "songlist_hot", "songlist_new", "songlist_ranking_offline",
        "songlist_ranking_ok", "unlock_title", "unlock_more", "unlock_close", "deficientstarunlocksongs", "maingame_highscore",
        SongItemContext.KEY_BUY_TO_UNLOCK,
    ];

    private readonly SongListRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void EveryCardShowsItsLockStateBadgeAndRecordsFromTheProfile()
    {
        rig.OpenSongList();
        // The profile's three stars are those of "hot". Song "five" opens at five stars, hence "2
        // more"; "buyonly" asks for diamonds and names no star count. Describe leaves badges and
        // best score out for locked cards.
        string[] expected =
        [
            "1 free: playable, stars 0/3, crowns -, best ''",
            "2 hot: playable HOT, stars 3/3, crowns -, best 'Best: 1200'",
            "3 new: playable NEW, stars 0/3, crowns -, best ''",
            "4 five: locked '2 more stars to unlock' 'x 30', stars -, crowns -",
            "5 buyonly: locked 'Unlock with diamonds' 'x 50', stars -, crowns -",
            "6 bought: playable, stars 0/3, crowns -, best ''",
            "7 three: playable, stars 0/3, crowns -, best ''",
            "8 crowned: playable, stars -, crowns 2/3, best 'Best: 5400'",
        ];
        var actual = rig.List.listSongData.Select(s => Describe(rig.Row(s.storeID!))).ToArray();
        Assert.Equal(expected, actual);

        // What the card says is what the player reads on the screen.
        rig.Row("five");
        var drawn = rig.Drawn();
        Assert.Contains("2 more stars to unlock", drawn);
        Assert.Contains("x 30", drawn);
        Assert.Contains("Five Stars", drawn);
        Assert.Contains("Fay Author", drawn);
    }

    [Fact]
    public void TheLockFollowsTheStarTotalAndTheBoughtListEachTimeTheListOpens()
    {
        rig.OpenSongList();
        Assert.False(rig.Row("five").IsUnlocked);

        // Two more stars from a run, and the song once bought dropped from the list by an edited file.
        HighScoreManager.Instance.RecordFinishedRun("free", 900, 2);
        SongListRig.Player.ListBoughtSongs!.Clear();
        // The list is left and opened again because the lock is worked out when it opens. Stars
        // are now 3 + 2 = 5: enough for "five", while "bought", no longer owned, is 4 short of its
        // 9.
        SongListRig.Navigation.OpenScene(ProjectConstants.Scenes.SettingUI, null, true);
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "SettingUI" && !rig.Stack.IsAnimating));
        SongListRig.Navigation.OpenScene(ProjectConstants.Scenes.SongList, null, true);
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "SongList" && !rig.Stack.IsAnimating));

        Assert.Equal("4 five: playable, stars 0/3, crowns -, best ''", Describe(rig.Row("five")));
        Assert.Equal("6 bought: locked '4 more stars to unlock' 'x 40', stars -, crowns -", Describe(rig.Row("bought")));
        Assert.Equal("1 free: playable, stars 2/3, crowns -, best 'Best: 900'", Describe(rig.Row("free")));
    }

    [Fact]
    public void ALanguageChosenWhileTheListShowsRelabelsItsRowsAtOnce()
    {
        rig.OpenSongList();
        // The two views are fetched before the switch and read after it, so rows already on show
        // must be relabelled without the list being opened again.
        var (five, buyOnly) = (rig.Row("five"), rig.Row("buyonly"));
        Assert.Equal("2 more stars to unlock", five.lblDeficientStar!.Shown);
        SongListRig.Texts.Language = "Korean";
        rig.Host.Step();
        Assert.Equal("2개의 별이 더 필요해요", five.lblDeficientStar.Shown);
        Assert.Equal("다이아몬드로 잠금 해제", buyOnly.lblDeficientStar!.Shown);
    }

    [Theory]
    [InlineData("Vietnamese", "2 sao nữa để mở khóa", "Chơi")]
    [InlineData("Japanese", "2個の星で解放", "プレイ")]
    [InlineData("Korean", "2개의 별이 더 필요해요", "플레이")]
    [InlineData("Russian", "2 звезды до открытия", "Играть")]
    public void TheCardsSpeakThePlayersLanguage(string language, string missing, string play)
    {
        SongListRig.Texts.Language = language;
        rig.OpenSongList();
        Assert.Equal(missing, rig.Row("five").lblDeficientStar!.Shown);
        // The returned row is not used; the call brings the card on to the screen so that its
        // button text is among the lines drawn.
        rig.Row("free");
        Assert.Contains(play, rig.Drawn());
    }

    [Theory]
    [InlineData("English", false)]
    [InlineData("Vietnamese", false)]
    [InlineData("Japanese", false)]
    [InlineData("Korean", false)]
    [InlineData("Russian", false)]
    [InlineData("English", true)]
    [InlineData("Vietnamese", true)]
    [InlineData("Japanese", true)]
    [InlineData("Korean", true)]
    [InlineData("Russian", true)]
    public void EveryTextOfTheListAndTheUnlockPopupFitsItsPlaceAndIsAtLeastFourteenPixels(string language, bool gameCatalogue)
    {
        // A second rig is built from the store file beside the binaries when asked for; otherwise
        // this is null, which a using declaration accepts, and the fixture rig serves.
        using var game = gameCatalogue ? new SongListRig(FolderResources.NextToBinaries().LoadText(GameManager.STORE_DATA_FILE)!) : null;
        var shown = game ?? rig;
        SongListRig.Texts.Language = language;
        shown.OpenSongList();
        var overflow = new List<string>();
        foreach (var song in shown.List.listSongData)
        {
            // The screen is measured again for each song, so that one further down the list is
            // measured while its card shows it.
            shown.Row(song.storeID!);
            overflow.AddRange(Overflowing(shown.Stack.RootOf("SongList")!));
        }

        var songs = shown.List.listSongData;
        // Takes the songs at 3, 4, 6 and 7, so the catalogue in use must hold at least eight.
        SongListRig.Navigation.OpenPopup(ProjectConstants.Scenes.SongUnlockedPopup, new NewlyUnlockedSongModel { newlyUnlockedSongs = [songs[3], songs[4], songs[6], songs[7]] });
        var popup = shown.Stack.RootOf("SongUnlockedPopup")!;
        Assert.True(shown.Driver.StepUntil(() => popup.GetComponent<UnlockSongPopupController>()!.IsShowingCards && !shown.Stack.IsAnimating));
        shown.Host.RunFor(0.2);
        overflow.AddRange(Overflowing(popup));
        Assert.Empty(overflow);
    }

    [Fact]
    public void TheCardsTextsReadAgainstWhatLiesUnderThem()
    {
        rig.OpenSongList();
        var plate = rig.Row("hot").plate!.Color!.Value;
        var pairs = new List<(string What, Color4 Text, Color4 Under, float Least)>();
        foreach (var id in new[] { "hot", "new", "five" })
        {
            var row = rig.Row(id);
            // Hidden and empty labels are left out, and so are those that belong to a control,
            // which do not lie directly on the card.
            foreach (var label in UiFind.All<UiLabel>(row.SceneObject).Where(l => l.IsActiveAndEnabled && l.Shown.Length > 0 && UiFind.ControlOf(l) is null))
            {
                // A badge's text lies on the badge, every other text on the card.
                var under = label.SceneObject.Parent!.GetComponent<UiImage>() is { } badge && badge != row.plate ? badge.Color!.Value : plate;
                // Text of size 24 or more counts as large and needs a contrast of 3, smaller text
                // 4.5. A label without a size or colour of its own takes the theme's.
                var large = (label.FontSize ?? UiTheme.Standard.SizeOf(label.Style)) >= 24f;
                pairs.Add((id + " " + label.SceneObject.Name, label.Color ?? UiTheme.Standard.Ink, under, large ? 3f : 4.5f));
            }
        }

        // Without these two checks, a filter that let nothing through would leave pairs empty and
        // the last assert would pass.
        Assert.Contains(pairs, p => p.What == "hot label");
        Assert.Contains(pairs, p => p.What == "hot lbBestScore");
        Assert.Empty(pairs.Where(p => ColorContrast.Ratio(p.Text, p.Under) < p.Least).Select(p => $"{p.What}: {ColorContrast.Ratio(p.Text, p.Under):0.0}"));
    }

    /// <summary>Shown labels whose text runs past their box or is drawn under 14 pixels, at the window's scale.</summary>
    private static IEnumerable<string> Overflowing(SceneObject root)
    {
        foreach (var label in UiFind.All<UiLabel>(root).Where(l => l.IsActiveAndEnabled && l.Shown.Length > 0))
        {
            var layout = label.Measure();
            var box = label.Rect.LayoutBox;
            var ppu = label.Canvas!.PixelsPerUnit;
            // Boxes are in canvas units and measured text in pixels, so the boxes and the minimum
            // of 14 are multiplied by ppu; the half pixel absorbs rounding. At ppu 1.5 a box 100
            // wide allows 150.5 pixels and text may go down to 20.5.
            if (layout.Width > (box.Width * ppu) + 0.5f || layout.Height > (box.Height * ppu) + 0.5f || layout.PixelSize < 14 * ppu - 0.5f)
            {
                yield return $"{label.SceneObject.Name} \"{label.Shown}\" {layout.Width}x{layout.Height} at {layout.PixelSize}px in {box.Width * ppu}x{box.Height * ppu}";
            }
        }
    }

    [Fact]
    public void TheListsCaptionsHaveATextInEveryLanguageAndEveryCharacterIsInTheFonts()
    {
        using var measurer = FontMeasurer.FromResources(rig.Host.Resources);
        var table = SongListRig.Texts;
        var problems = new List<string>();
        foreach (var key in NewKeys)
        {
            foreach (var language in table.Languages)
            {
                var text = table.Get(key, language);
                if (string.IsNullOrEmpty(text))
                {
                    problems.Add(key + "/" + language + " is empty");
                    continue;
                }

                problems.AddRange(text.Where(c => !char.IsWhiteSpace(c) && !measurer.Covers(c)).Select(c => key + "/" + language + " lacks " + c));
            }
        }

        Assert.Empty(problems);
    }

    /// <summary>One line per card: position ("-" on a card without one), id, lock state with its texts, badges, lit/shown icons, best score.</summary>
    internal static string Describe(SongItemView row)
    {
        var locked = row.lockedGroup!.ActiveSelf;
        // Exactly one of the two groups may be on, so describing a card also checks that it does
        // not show both or neither.
        Assert.NotEqual(locked, row.unlockedGroup!.ActiveSelf);
        var badges = (row.bannerHot!.ActiveSelf ? " HOT" : string.Empty) + (row.bannerNew!.ActiveSelf ? " NEW" : string.Empty);
        var state = locked
            ? $"locked '{row.lblDeficientStar!.Shown}' '{row.priceRuby!.Shown}'"
            : "playable" + badges;
        var best = locked ? string.Empty : $", best '{row.lbBestScore!.Shown}'";
        return $"{row.lbIndex?.Shown ?? "-"} {row.model!.storeID}: {state}, stars {Icons(row.starImages)}, crowns {Icons(row.crownImages)}{best}";
    }

    /// <summary>
    /// A dash means no icon is shown, as on a locked card; otherwise it is lit over shown, so three
    /// visible icons with two lit give "2/3". An empty array also gives a dash, since All is true
    /// for it.
    /// </summary>
    private static string Icons(ShapeIcon[] icons) =>
        icons.All(i => !i.SceneObject.ActiveSelf) ? "-" : $"{icons.Count(i => i.SceneObject.ActiveSelf && i.IsOn)}/{icons.Count(i => i.SceneObject.ActiveSelf)}";
}
