/*
 * Follows a MIDI file from the player's hand to the song list, whether its path is typed into the
 * "Add a song" card or the file is dropped. The import runs apart from the frames, so the tests
 * await SettleAddsAsync and then run the host on, after which card, list and stack can be read.
 * Two tests pass Held as the import and use its gate to keep an add unfinished while they press,
 * drop or change screens. The restart test instead fills the data folder before the game starts
 * and reads the cards through Describe.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.SongList;

/// <summary>The song list's "Add a song": a path typed or a file dropped joins the list and stays there after a restart.</summary>
public sealed class AddSongTests
{
    private static readonly string Midi = Path.Combine(AppContext.BaseDirectory, "Fixtures", "midi");

    [Fact]
    public async Task ATypedPathAddsTheSongToTheListHighlightedAndTheBackKeyClosesTheCardFirst()
    {
        using var rig = new SongListRig();
        rig.OpenSongList();
        var before = rig.List.listSongData.Count;
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Add a song"));
        rig.Host.Step();
        Assert.True(rig.AddSongView.IsShown);
        Assert.True(rig.AddSongView.Field.IsFocused);

        rig.Host.TextInput.Type(Path.Combine(Midi, "two-tempos.mid"));
        rig.Host.TextInput.Press(TextKey.Enter);
        rig.Host.Step();
        // The add is finished first and a frame is run after it, so the asserts see its result and
        // not the card still at work.
        await rig.SettleAddsAsync();
        rig.Host.Step();

        Assert.Equal(before + 1, rig.List.listSongData.Count);
        var song = rig.List.listSongData[^1];
        Assert.Equal("two-tempos", song.name);
        // Indexes start at zero, so the old count is the index of the song just appended: after 8
        // songs the new one has index 8.
        Assert.Equal(before, rig.List.SelectedIndex);
        Assert.Contains("Added to your songs:", rig.Drawn());
        Assert.Contains(GameManager.Instance.StoreData!.listAllSongs, s => s.storeID == song.storeID);
        Assert.Equal("playable, stars 0/3", Describe(rig.Row(song.storeID!)));

        // Back closes the card, then asks whether to quit as before.
        Assert.True(rig.Driver.Back());
        // The card is not an entry of the stack: closing it leaves the names as they were, and it
        // takes the second Back to put the message box there.
        Assert.False(rig.AddSongView.IsShown);
        Assert.Equal(["SongList"], rig.Stack.Names);
        Assert.True(rig.Driver.Back());
        Assert.Equal(["SongList", "MessageBoxPopup"], rig.Stack.Names);
    }

    [Fact]
    public async Task AFileThatIsNoSongSaysWhyInTheCardAndTheListStaysAsItWas()
    {
        using var rig = new SongListRig();
        rig.OpenSongList();
        var before = rig.List.listSongData.Count;

        var dropped = DroppedSongs.Add(rig.Stack, rig.SongAdds, Path.Combine(Midi, "bad", "truncated.mid"))!;
        await rig.SettleAddsAsync();
        rig.Host.Step();

        Assert.False(dropped.Outcome!.Succeeded);
        Assert.True(rig.AddSongView.IsShown);
        Assert.Contains("This file cannot be added:", rig.Drawn());
        Assert.Contains("readable", string.Join(" ", rig.Drawn()), StringComparison.Ordinal); // the reason, wrapped over lines
        Assert.Equal(before, rig.List.listSongData.Count);
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Cancel"));
        rig.Host.Step();
        Assert.False(rig.AddSongView.IsShown);
    }

    [Fact]
    public void APlayersSongSurvivesARestartWithItsOwnBestScoreStarsAndCrowns()
    {
        string? storeID = null;
        // Runs while the rig is being built, before the game reads the folder. The songs are
        // imported first because the profile below names them by the ids the import gives out;
        // storeID is therefore null until this has run.
        void Keep(string folder)
        {
            var catalogue = new UserSongCatalogue(folder, new MemoryLog(), new ManualClock());
            storeID = UserSongImport.Add(catalogue, Path.Combine(Midi, "two-tempos.mid")).Song!.storeID;
            var second = UserSongImport.Add(catalogue, Path.Combine(Midi, "two-track.mid")).Song!.storeID;
            // The profile the game had written after runs of both songs.
            File.WriteAllText(Path.Combine(folder, GameManager.USER_DATA_FILE), $$"""
                {"life":5,"diamond":30,"listHighscore":[
                  {"highestScore":777,"highestStar":2,"highestCrown":0,"itemName":"{{storeID}}"},
                  {"highestScore":4100,"highestStar":0,"highestCrown":1,"itemName":"{{second}}"}]}
                """);
        }

        using var rig = new SongListRig(prepare: Keep);
        rig.OpenSongList();

        var mine = rig.List.listSongData.Where(s => UserSongFiles.IsUserSong(s.storeID)).ToList();
        Assert.Equal(["two-tempos", "two-track"], mine.Select(s => s.name));
        Assert.Equal("playable, stars 2/3, best 'Best: 777'", Describe(rig.Row(storeID!)));
        // The first record has 2 stars and no crown and shows stars; this one has 1 crown, and its
        // card shows crowns in place of stars.
        Assert.Equal("playable, crowns 1/3, best 'Best: 4100'", Describe(rig.Row(mine[1].storeID!)));
    }

    [Fact]
    public async Task WhileAFileIsBeingAddedTheCardSaysSoAndAskingForItAgainAddsNothingMore()
    {
        // Declared before the rig so that it is disposed after it: using variables go in reverse
        // order, and the rig's import waits on this gate.
        using var gate = new ManualResetEventSlim();
        using var rig = new SongListRig(import: Held(gate));
        rig.OpenSongList();
        var before = rig.List.listSongData.Count;
        var path = Path.Combine(Midi, "two-tempos.mid");
        var confirm = rig.AddSongView.ConfirmButton;
        try
        {
            Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Add a song"));
            rig.Host.Step();
            rig.Host.TextInput.Type(path);
            rig.Host.TextInput.Press(TextKey.Enter);
            rig.Host.Step();

            Assert.Contains("Adding\u2026", rig.Drawn());
            Assert.Equal((AddSongController.KEY_ADDING, path), (rig.AddSong.OutcomeKey, rig.AddSong.OutcomeDetail));
            Assert.Equal(path, rig.AddSongView.Field.Text);
            Assert.False(confirm.Interactable);

            // Enter again in the field, the greyed Add, the same file dropped: none asks a second add.
            rig.AddSongView.Field.Focus();
            rig.Host.TextInput.Press(TextKey.Enter);
            rig.Host.Step();
            // Press reports Pressed for the greyed button as well, so the click count is what
            // shows that nothing got through.
            var clicks = confirm.ClickCount;
            Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("btnAddSongConfirm"));
            Assert.Equal(clicks, confirm.ClickCount);
            Assert.Null(DroppedSongs.Add(rig.Stack, rig.SongAdds, path));
            // Two refusals are logged, one for Enter and one for the drop; the greyed button never
            // gets as far as asking.
            Assert.Equal(2, rig.Host.Log.Lines.Count(l => l.Text == "A song is being added already from " + path));
            Assert.Contains("Adding\u2026", rig.Drawn());
        }
        finally
        {
            // Opened even when an assert above fails, or the import would wait for ever.
            gate.Set();
        }

        await rig.SettleAddsAsync();
        rig.Host.Step();

        Assert.Single(rig.Host.Log.Lines, l => l.Text.StartsWith("Added to the player's songs: two-tempos", StringComparison.Ordinal));
        // The repeated requests must be turned away, not queued: a queued one would run after the
        // first and find its song already there.
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.Text.Contains("already in your songs", StringComparison.Ordinal));
        Assert.Contains("Added to your songs:", rig.Drawn());
        Assert.Equal(before + 1, rig.List.listSongData.Count);
        Assert.True(confirm.Interactable);
        Assert.Equal(string.Empty, rig.AddSongView.Field.Text);
    }

    [Theory]
    [InlineData("HomeUI", true)]
    [InlineData("MainGame", false)] // a run is never interrupted: only the log says
    public async Task AnAddThatEndsAfterTheListClosedStillJoinsTheSongsAndIsSaidWhereThePlayerIs(string screen, bool said)
    {
        using var gate = new ManualResetEventSlim();
        using var rig = new SongListRig(import: Held(gate));
        rig.OpenSongList();
        UserSongAdd add;
        try
        {
            add = DroppedSongs.Add(rig.Stack, rig.SongAdds, Path.Combine(Midi, "two-tempos.mid"))!;
            rig.Host.Step();
            Assert.Contains("Adding\u2026", rig.Drawn());

            SongListRig.Navigation.OpenScene(Enum.Parse<ProjectConstants.Scenes>(screen), null, false);
            Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == screen && !rig.Stack.IsAnimating));
        }
        finally
        {
            gate.Set();
        }

        await rig.SettleAddsAsync();
        Assert.True(rig.Driver.WaitUntilSettled());

        var song = add.Outcome!.Song!;
        Assert.Contains(GameManager.Instance.StoreData!.listAllSongs, s => s.storeID == song.storeID);
        Assert.Contains(rig.Host.Log.Lines, l => l.Text.StartsWith("Added to the player's songs: two-tempos", StringComparison.Ordinal));
        // MainMenu may lie in the stack beside a tab screen such as HomeUI; it is left out so that
        // one expectation serves both cases.
        Assert.Equal(said ? [screen, "MessageBoxPopup"] : [screen], rig.Stack.Names.Where(n => n != "MainMenu"));
        // Compared with said because on MainGame the text must be missing. The drawn lines are
        // joined since the message may be wrapped.
        Assert.Equal(said, string.Join(" ", rig.Drawn()).Contains("Added to your songs: two-tempos", StringComparison.Ordinal));

        // Back on the list: the song is there, and the card no longer says it is being added.
        if (said)
        {
            Assert.True(rig.Driver.Close());
        }

        SongListRig.Navigation.OpenScene(ProjectConstants.Scenes.SongList, null, true);
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "SongList" && !rig.Stack.IsAnimating));
        Assert.Contains(rig.List.listSongData, s => s.storeID == song.storeID);
        Assert.False(rig.AddSongView.IsShown);
        Assert.False(rig.AddSong.IsAdding);
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Add a song"));
        rig.Host.Step();
        // The outcome of the earlier add must not greet the player when the card is opened anew.
        Assert.Null(rig.AddSong.OutcomeKey);
    }

    /// <summary>The worker's part held until the test lets it go, so the add lasts as long as the test needs.</summary>
    private static Func<UserSongCatalogue, string?, UserSongAdded> Held(ManualResetEventSlim gate) => (catalogue, path) =>
    {
        // Blocks the thread that runs the import until the test sets the gate, while the test
        // itself goes on stepping frames.
        gate.Wait();
        return UserSongImport.Add(catalogue, path);
    };

    /// <summary>The card's state without its position and id, and only the icons shown.</summary>
    private static string Describe(SongItemView row)
    {
        var line = SongItemStateTests.Describe(row);
        // Cuts after the first ": ", so "1 free: playable, stars 0/3, crowns -, best ''" becomes
        // "playable, stars 0/3" once the empty parts are removed.
        var state = line[(line.IndexOf(": ", StringComparison.Ordinal) + 2)..];
        return state.Replace(", stars -", "", StringComparison.Ordinal).Replace(", crowns -", "", StringComparison.Ordinal).Replace(", best ''", "", StringComparison.Ordinal);
    }
}
