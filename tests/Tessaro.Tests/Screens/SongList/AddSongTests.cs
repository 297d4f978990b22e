using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.SongList;

/// <summary>The song list's "Add a song": a path typed or a file dropped joins the list and stays there after a restart.</summary>
public sealed class AddSongTests
{
    private static readonly string Midi = Path.Combine(AppContext.BaseDirectory, "Fixtures", "midi");

    [Fact]
    public void ATypedPathAddsTheSongToTheListHighlightedAndTheBackKeyClosesTheCardFirst()
    {
        using var rig = new SongListRig();
        rig.OpenSongList();
        var before = rig.List.listSongData.Count;
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Add a song"));
        rig.Host.Step();
        Assert.True(rig.SongList.AddSongView.IsShown);
        Assert.True(rig.SongList.AddSongView.Field.IsFocused);

        rig.Host.TextInput.Type(Path.Combine(Midi, "two-tempos.mid"));
        rig.Host.TextInput.Press(TextKey.Enter);
        rig.Host.Step();
        rig.Host.Step();

        Assert.Equal(before + 1, rig.List.listSongData.Count);
        var song = rig.List.listSongData[^1];
        Assert.Equal("two-tempos", song.name);
        Assert.Equal(before, rig.List.SelectedIndex);
        Assert.Contains("Added to your songs:", rig.Drawn());
        Assert.Contains(GameManager.Instance.StoreData!.listAllSongs, s => s.storeID == song.storeID);
        Assert.Equal("playable, stars 0/3", Describe(rig.Row(song.storeID!)));

        // Back closes the card, then asks whether to quit as before.
        Assert.True(rig.Driver.Back());
        Assert.False(rig.SongList.AddSongView.IsShown);
        Assert.Equal(["SongList"], rig.Stack.Names);
        Assert.True(rig.Driver.Back());
        Assert.Equal(["SongList", "MessageBoxPopup"], rig.Stack.Names);
    }

    [Fact]
    public void AFileThatIsNoSongSaysWhyInTheCardAndTheListStaysAsItWas()
    {
        using var rig = new SongListRig();
        rig.OpenSongList();
        var before = rig.List.listSongData.Count;

        var dropped = DroppedSongs.Add(rig.Host.Runtime, rig.Stack, Path.Combine(Midi, "bad", "truncated.mid"));
        rig.Host.Step();

        Assert.False(dropped.Succeeded);
        Assert.True(rig.SongList.AddSongView.IsShown);
        Assert.Contains("This file cannot be added:", rig.Drawn());
        Assert.Contains("readable", string.Join(" ", rig.Drawn()), StringComparison.Ordinal); // the reason, wrapped over lines
        Assert.Equal(before, rig.List.listSongData.Count);
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("Cancel"));
        rig.Host.Step();
        Assert.False(rig.SongList.AddSongView.IsShown);
    }

    [Fact]
    public void APlayersSongSurvivesARestartWithItsOwnBestScoreStarsAndCrowns()
    {
        string? storeID = null;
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
        Assert.Equal("playable, crowns 1/3, best 'Best: 4100'", Describe(rig.Row(mine[1].storeID!)));
    }

    /// <summary>The card's state without its position and id, and only the icons shown.</summary>
    private static string Describe(SongItemView row)
    {
        var line = SongItemStateTests.Describe(row);
        var state = line[(line.IndexOf(": ", StringComparison.Ordinal) + 2)..];
        return state.Replace(", stars -", "", StringComparison.Ordinal).Replace(", crowns -", "", StringComparison.Ordinal).Replace(", best ''", "", StringComparison.Ordinal);
    }
}
