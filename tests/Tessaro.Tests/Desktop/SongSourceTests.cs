/*
 * Checks how SongSource.Load turns a store id or a file path into a playable song, or into null
 * with an error that says why. Built-in songs come from in-memory resources made afresh by
 * Resources(), whose entries differ on purpose so that each expected value points to one source.
 * Songs given by path and a player's own songs use real files in temporary folders, deleted in
 * finally blocks even when an assertion fails. The last theory covers the choice made when no song
 * is named.
 */
using Ovra.Tessaro;
using Ovra.Tessaro.Desktop;
using Ovra.Utils;
using Tessaro.Tests.Platform;
using Xunit;

namespace Tessaro.Tests.Desktop;

/// <summary>A store id finds the built-in tiles or MIDI file of a song, named and paced by its catalogue entry.</summary>
public class SongSourceTests
{
    /// <summary>
    /// Matched to the header, morning has a tickPerTile of 240 and evening 480. Neither equals the
    /// 96 that the tests expect without a catalogue row, so a result shows which source paced the
    /// song.
    /// </summary>
    private const string Catalogue =
        "ID,name,author,songURL,fileVersion,storeID,price,starsToUnlock,maxBPM,tickPerTile,speedModifier,speedPerStar,type\n"
        + "1,Morning Song,Someone,midi/morning.mid,1,morning,0,0,150,240,1.2,,0\n"
        + "2,Evening Song,Someone,midi/evening.mid,1,evening,0,0,150,480,1,,0\n";

    private static byte[] TwoTrack => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "midi", "two-track.mid"));

    public static TheoryData<string, string, bool, int> Found => new()
    {
        // store id, name shown, from pre-made tiles, tickPerTile
        { "morning", "Morning Song", false, 240 }, // MIDI under songs/midi, paced by the catalogue
        { "evening", "Evening Song", true, 480 }, // pre-made tiles, named by the catalogue over the tile file's own entry
        { "extra", "extra", false, 96 }, // built in but not in the catalogue: paced by its file
    };

    [Theory]
    [MemberData(nameof(Found))]
    public void AStoreIdFindsItsBuiltInSong(string storeID, string name, bool tiles, int tickPerTile)
    {
        var source = SongSource.Load(storeID, Resources(), InputFile.DefaultMidiLimit, out var error);

        Assert.True(source is not null, error);
        Assert.Equal((name, storeID, tiles, tickPerTile), (source.Song.name, source.Song.storeID, source.Tiles is not null, source.Song.tickPerTile));
        // Together with the tuple above, this requires exactly one of Tiles and Midi to be set.
        Assert.Equal(tiles, source.Midi is null);
    }

    public static TheoryData<string, string> NotFound => new()
    {
        { "nothing", "no built-in song with the store id 'nothing'" },
        { "broken", "the built-in tiles of broken are unreadable" },
        { "empty", "the built-in tiles of empty hold no tiles" },
    };

    [Theory]
    [MemberData(nameof(NotFound))]
    public void AStoreIdWithoutAPlayableSongSaysWhy(string storeID, string reason)
    {
        // The error is compared by its start only, so the loader may add detail after the reason.
        Assert.Null(SongSource.Load(storeID, Resources(), InputFile.DefaultMidiLimit, out var error));
        Assert.StartsWith(reason, error, StringComparison.Ordinal);
    }

    [InputFileTests.LinuxFact]
    public async Task ASongFileIsReadOnlyWhenItIsARegularFileWithinTheLimit()
    {
        var folder = Directory.CreateTempSubdirectory("tessaro-song-").FullName;
        try
        {
            var song = Path.Combine(folder, "song.mid");
            File.WriteAllBytes(song, TwoTrack);
            // The limit is inclusive: a file of exactly TwoTrack.Length bytes loads, and a limit
            // one byte lower refuses it, with the limit printed in invariant digit groups.
            var cases = new (string Path, long Limit, string? Says)[]
            {
                (song, TwoTrack.Length, null),
                (song, TwoTrack.Length - 1, song + " is larger than the limit of " + (TwoTrack.Length - 1).ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " bytes"),
                (Fifo.Make(folder, "fifo.mid"), InputFile.DefaultMidiLimit, "fifo.mid is a FIFO, not a regular file"), // waited for a writer for ever
                ("/dev/zero", InputFile.DefaultMidiLimit, "/dev/zero is a device, not a regular file"), // filled the memory until the game aborted
            };
            foreach (var (path, limit, says) in cases)
            {
                string? error = null;
                // Opening a FIFO or reading an endless device could block, so the load runs on
                // another thread and a hang becomes a timeout after 30 seconds instead of stopping
                // the whole test run.
                var source = await Task.Run(() => SongSource.Load(path, Resources(), limit, out error)).WaitAsync(TimeSpan.FromSeconds(30));

                // A source must be missing exactly when the case names a reason.
                Assert.True((source is null) == (says is not null), path + ": " + error);
                if (says is not null)
                {
                    // Start and end are checked apart because the FIFO's full path, with its
                    // random folder name, stands between them.
                    Assert.StartsWith("cannot read the song: ", error, StringComparison.Ordinal);
                    Assert.EndsWith(says, error, StringComparison.Ordinal);
                }
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    public static TheoryData<string, bool, string?> SongFiles => new()
    {
        // the file, whether it is imported first, what it cannot be played for
        { "two-track", false, null }, // the game's form: played as it is
        { "two-tempos", true, null }, // a conductor track without notes, then a track per instrument
        { "one-track", true, null }, // format 0: the melody and its chart are one track
        { "silent-first", true, null }, // notes on track 1 only would have played a silent sound track
        { "drums-only", true, "is not in the game's two-track form and cannot be imported: no notes outside the drum channel" },
    };

    [Theory]
    [MemberData(nameof(SongFiles))]
    public void AnOrdinaryMidiFileIsImportedOnTheFlyAndTheGamesOwnFormPlaysAsItIs(string name, bool imported, string? refusal)
    {
        var folder = Directory.CreateTempSubdirectory("tessaro-song-").FullName;
        try
        {
            var path = Path.Combine(folder, name + ".mid");
            // The row's name selects the bytes. The last arm serves drums-only, with its single
            // note on channel 9, the General MIDI drum channel counted from zero; a new row
            // without an arm of its own would get that file too.
            File.WriteAllBytes(path, name switch
            {
                "two-track" => TwoTrack,
                "two-tempos" => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "midi", "two-tempos.mid")),
                "one-track" => new SongData.MidiFileBuilder(format: 0).Track(t => t.On(0, 60).Off(96, 60).On(96, 64).On(96, 48, channel: 1).Off(192, 64).Off(288, 48, channel: 1)).Build(),
                "silent-first" => new SongData.MidiFileBuilder().Track(t => t.Tempo(0, 400_000)).Track(t => t.On(0, 60).Off(96, 60).On(96, 62).Off(192, 62)).Build(),
                _ => new SongData.MidiFileBuilder().Track(t => t.On(0, 36, channel: 9).Off(48, 36, channel: 9)).Build(),
            });

            var source = SongSource.Load(path, Resources(), InputFile.DefaultMidiLimit, out var error);

            if (refusal is not null)
            {
                Assert.Null(source);
                // The whole message is compared here: the path as it was given, a space, then the
                // reason from the row.
                Assert.Equal(path + " " + refusal, error);
                return;
            }

            Assert.True(source is not null, error);
            Assert.Equal(imported, source.Imported is not null);
            // A song opened by path has no catalogue entry, so it is named after its file without
            // the extension.
            Assert.Equal(name, source.Song.name);
            // Holds for both kinds of row: whether converted or played as it is, the MIDI data
            // ends up in the two-track form.
            Assert.True(MidiImporter.IsTwoTrackSong(source.Midi!));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void APlayersOwnSongIsFoundByItsStoreIdInTheWritableFolder()
    {
        var folder = Directory.CreateTempSubdirectory("tessaro-data-").FullName;
        try
        {
            var catalogue = new UserSongCatalogue(folder, new MemoryLog(), new ManualClock());
            // Add returns the kept song with the store id it was given, and that id is the only
            // link the load below has to it.
            var kept = UserSongImport.Add(catalogue, Path.Combine(AppContext.BaseDirectory, "Fixtures", "midi", "two-tempos.mid")).Song!;

            var source = SongSource.Load(kept.storeID!, Resources(), InputFile.DefaultMidiLimit, out var error, folder);

            Assert.True(source is not null, error);
            Assert.Equal(("two-tempos", kept.storeID), (source.Song.name, source.Song.storeID));
            // Opened by path, this same file counts as imported; found by its store id in the
            // player's folder, it does not.
            Assert.Null(source.Imported);
            // An unknown id of this form gets an error about the player's own songs, not the one
            // about built-in songs.
            Assert.Null(SongSource.Load("my-0000000000000000", Resources(), InputFile.DefaultMidiLimit, out error, folder));
            Assert.Equal("no song of yours has the store id 'my-0000000000000000'", error);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// In the first case Paid costs 30 and Starred needs 3 stars, so both are passed over and the
    /// third row, with 0 for each, is chosen. With only a paid song, or no rows, the answer is
    /// null.
    /// </summary>
    [Theory]
    [InlineData("1,Paid,A,x.mid,1,paid,30,0,150,480,1,,0\n2,Starred,A,y.mid,1,starred,0,3,150,480,1,,0\n3,Free,A,z.mid,1,free,0,0,150,480,1,,0\n", "free")]
    [InlineData("1,Paid,A,x.mid,1,paid,30,0,150,480,1,,0\n", null)]
    [InlineData("", null)]
    public void WithNoSongNamedTheFirstFreeSongThatNeedsNoStarsPlays(string rows, string? expected)
    {
        var resources = new MemoryResources();
        // The slice keeps the header up to and including its line break, so the rows of each case
        // follow directly and an empty case leaves a catalogue with a header alone.
        resources.Add(GameManager.STORE_DATA_FILE, Catalogue[..(Catalogue.IndexOf('\n') + 1)] + rows);

        Assert.Equal(expected, SongSource.DefaultStoreID(resources));
    }

    private static MemoryResources Resources()
    {
        var resources = new MemoryResources();
        resources.Add(GameManager.STORE_DATA_FILE, Catalogue);
        resources.Add("songs/midi/morning", TwoTrack);
        // The same bytes as morning, but without a catalogue row, so the pace of 96 instead of 240
        // can come only from the file.
        resources.Add("songs/midi/extra", TwoTrack);
        var tile = new TileData { type = TileType.Normal, durationInTicks = 480, notes = [new NoteData { nodeID = 60 }] };
        // The name and the 96 here contradict the catalogue's Evening Song and 480, which must
        // win.
        resources.Add("songs/evening", GameJson.Serialize(new SongTileData { songDataModel = new SongDataModel { name = "old name", tickPerTile = 96 }, titledata = [tile] }));
        // Cut off in the middle of the JSON to give the unreadable case, while the next entry
        // parses well but has an empty list, so the two errors are told apart.
        resources.Add("songs/broken", "{ \"titledata\": [ {");
        resources.Add("songs/empty", GameJson.Serialize(new SongTileData { titledata = [] }));
        return resources;
    }
}
