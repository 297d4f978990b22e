/*
 * Checks importing a MIDI file into the player's own songs, from the path as typed to the song
 * file and catalogue row on disk. Tests work on real temporary folders, one for the game's
 * writable data and one for files from outside, and usually open a new catalogue over the data
 * folder, so that what is read back can only have come from disk. The later tests go further along
 * the path: a kept song is loaded into a level, and a queue of adds runs on a worker whose results
 * are applied when the host steps a frame. Refusals are checked together with what remains on
 * disk, because a refused song must leave neither file nor row.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Tessaro.Tests.Platform;
using Tessaro.Tests.SongData;
using Xunit;

namespace Tessaro.Tests.Content;

/// <summary>The player's own songs: a file named from outside is kept only when it is a MIDI song, and survives a restart.</summary>
public sealed class UserSongCatalogueTests : IDisposable
{
    /// <summary>
    /// Read from beside the test binaries, so the tests do not depend on the working directory.
    /// </summary>
    private static readonly string Midi = Path.Combine(AppContext.BaseDirectory, "Fixtures", "midi");
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folders and the log start
    /// empty for each row of a theory as well.
    /// </summary>
    private readonly string data = WritableFolder.CreateTemporary();
    private readonly string outside = WritableFolder.CreateTemporary();
    private readonly MemoryLog log = new();

    /// <summary>Devices, FIFOs and links as Linux has them.</summary>
    public sealed class LinuxTheoryAttribute : TheoryAttribute
    {
        /// <summary>
        /// xUnit runs a theory whose Skip is null and reports any other value as the reason for
        /// skipping, so the one property decides both.
        /// </summary>
        public LinuxTheoryAttribute() => Skip = Fifo.SkipReason;
    }

    public void Dispose()
    {
        // A recursive delete removes symbolic links themselves and does not follow them, so the
        // fixtures and the device that the tests link to stay untouched.
        Directory.Delete(data, recursive: true);
        Directory.Delete(outside, recursive: true);
    }

    /// <summary>
    /// Every call builds a new instance over the same folder, which stands for a restart: nothing
    /// held in memory by an earlier catalogue can help it.
    /// </summary>
    private UserSongCatalogue Catalogue() => new(data, log, new ManualClock());

    /// <summary>
    /// File names only, in ordinal order, because the file system promises no order of its own. A
    /// folder that does not exist counts as empty, so a refused import passes whether or not the
    /// folder was made.
    /// </summary>
    private string[] KeptFiles() => Directory.Exists(Path.Combine(data, UserSongFiles.FOLDER))
        ? [.. Directory.GetFiles(Path.Combine(data, UserSongFiles.FOLDER)).Select(Path.GetFileName).Order(StringComparer.Ordinal)!]
        : [];

    /// <summary>
    /// Follows one song from import through a restart to a repeated import, then adds a second song
    /// to see how ids are given.
    /// </summary>
    [Fact]
    public void AnOrdinaryFileIsImportedKeptAndFoundAgainAfterARestart()
    {
        // This catalogue is dropped after the call, so the checks below that open another one
        // depend on what the import wrote.
        var added = UserSongImport.Add(Catalogue(), Path.Combine(Midi, "two-tempos.mid"));

        Assert.True(added.Succeeded, added.Refusal);
        var song = added.Song!;
        Assert.True(UserSongFiles.IsUserSong(song.storeID));
        // The name is the file's name without its extension. Price and stars are zero, so the song
        // is open from the start.
        Assert.Equal(("two-tempos", 0, 0, 96), (song.name, song.pricePrimary, song.starsToUnlock, song.tickPerTile));
        Assert.Equal([UserSongCatalogue.CATALOGUE_FILE, song.storeID + ".mid"], KeptFiles());

        // A new catalogue over the same folder, as after a restart: the same song, and its file is in the game's form.
        var reloaded = Assert.Single(Catalogue().Load());
        Assert.Equal((song.ID, song.name, song.storeID, song.tickPerTile, song.maxBPM), (reloaded.ID, reloaded.name, reloaded.storeID, reloaded.tickPerTile, reloaded.maxBPM));
        // A null result comes with the reason in error, which the next assertion shows if it
        // fails.
        var bytes = UserSongFiles.ReadSong(data, reloaded.storeID, out var error);
        Assert.True(bytes is not null, error);
        Assert.True(MidiParser.TryParseNotesData(bytes, out var midi) && MidiImporter.IsTwoTrackSong(midi));

        // The same song again is refused and changes nothing; a second song gets the next id.
        var again = UserSongImport.Add(Catalogue(), Path.Combine(Midi, "two-tempos.mid"));
        // The refusal names the song already kept, and it comes from a new catalogue, so the
        // duplicate is recognised from what is on disk.
        Assert.Contains("is already in your songs, as \"two-tempos\"", again.Refusal, StringComparison.Ordinal);
        var second = UserSongImport.Add(Catalogue(), Path.Combine(Midi, "two-track.mid"));
        Assert.True(second.Succeeded, second.Refusal);
        // The refused duplicate used up no id: the second song has the id directly after the
        // first.
        Assert.Equal([song.ID, song.ID + 1], Catalogue().Load().Select(s => s.ID));
    }

    /// <summary>
    /// The markers {m} and {o} stand in for folders because this data is static, while the outside
    /// folder is made anew for each test instance. The test puts the real paths in before
    /// importing.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        // what is named ({m}: the MIDI fixtures, {o}: a folder outside), what the refusal says
        { "", "no file was named" },
        { "   ", "no file was named" },
        { "{o}/missing.mid", "missing.mid does not exist" },
        { "{o}", " is a folder, not a file" },
        { "/dev/zero", "/dev/zero is a device, not a regular file" },
        { "{o}/fifo.mid", "fifo.mid is a FIFO, not a regular file" },
        { "{o}/zero-link.mid", "/dev/zero is a device, not a regular file" }, // a link is followed to what it names
        { "{o}/huge.mid", "huge.mid is larger than the limit of 8,388,608 bytes" },
        { "https://example.invalid/song.mid", "only a file on this computer can be added" },
        { "{m}/two\u0007track.mid", "the path holds a control character" },
        { "{o}/page.mid", "page.mid is not a MIDI file" },
        { "{m}/bad/random-bytes.mid", "random-bytes.mid is not a MIDI file" },
        { "{m}/bad/truncated.mid", "truncated.mid is not a readable MIDI file" },
        { "{m}/bad/tempo-zero.mid", "tempo-zero.mid is not a readable MIDI file" },
        { "{o}/drums.mid", "drums.mid cannot be imported: no notes outside the drum channel" },
    };

    /// <summary>
    /// Runs one row at a time: the awkward files are laid out, the named one is imported, and then
    /// the refusal, the folder and the catalogue are checked.
    /// </summary>
    [LinuxTheory]
    [MemberData(nameof(Refused))]
    public void AFileThatCannotBeAddedSaysWhyAndKeepsNothing(string named, string reason)
    {
        // The extension alone must not be enough: this is a web page saved under a MIDI name, and
        // its content gives it away.
        File.WriteAllText(Path.Combine(outside, "page.mid"), "<html><body>404</body></html>");
        // Channels count from zero here, so channel 9 is the one MIDI reserves for drums. The file
        // is well formed and fails only because nothing else is in it.
        File.WriteAllBytes(Path.Combine(outside, "drums.mid"), new MidiFileBuilder().Track(t => t.On(0, 36, channel: 9).Off(48, 36, channel: 9)).Build());
        File.CreateSymbolicLink(Path.Combine(outside, "zero-link.mid"), "/dev/zero");
        // The block closes the file before the import opens it. Its header is that of a MIDI file,
        // so the size is what has to refuse it.
        using (var huge = File.Create(Path.Combine(outside, "huge.mid")))
        {
            huge.Write("MThd"u8);
            // One byte over the limit: 8,388,608 + 1 = 8,388,609. Setting the length reaches that
            // size without writing the bytes out.
            huge.SetLength(UserSongFiles.MaxSongBytes + 1);
        }

        // Made only for the row that names it. Opening a FIFO to read normally waits for a writer,
        // so an import that opened it before looking at its kind would hang here.
        if (named.Contains("fifo", StringComparison.Ordinal))
        {
            Fifo.Make(outside, "fifo.mid");
        }

        // A row without a marker, such as the empty name or the web address, reaches the import
        // exactly as written.
        var added = UserSongImport.Add(Catalogue(), named.Replace("{m}", Midi, StringComparison.Ordinal).Replace("{o}", outside, StringComparison.Ordinal));

        Assert.False(added.Succeeded);
        Assert.Contains(reason, added.Refusal, StringComparison.Ordinal);
        // No song file and no catalogue file may exist, and the catalogue must also load as empty.
        Assert.Empty(KeptFiles());
        Assert.Empty(Catalogue().Load());
    }

    [InputFileTests.LinuxFact]
    public void APathIsResolvedBeforeItIsRead()
    {
        // Quoted as a file manager copies it, through a climb and a link, or as a file address: the same file.
        var link = Path.Combine(outside, "linked.mid");
        // The link lies outside while its target is among the fixtures, so a result naming the
        // link would differ from the expected path.
        File.CreateSymbolicLink(link, Path.Combine(Midi, "two-track.mid"));
        var real = Path.GetFullPath(Path.Combine(Midi, "two-track.mid"));
        // The second form leaves the folder and comes back in by its own name. The last one has
        // both spaces and single quotes around the path, so both must be stripped.
        foreach (var named in new[] { "\"" + link + "\"", outside + "/../" + Path.GetFileName(outside) + "/linked.mid", new Uri(real).AbsoluteUri, "  '" + real + "'  " })
        {
            // The path returned is the link's target and not the link, and success is marked by an
            // empty refusal, not a null one.
            Assert.Equal(real, UserSongImport.Resolve(named, out var refusal), StringComparer.Ordinal);
            Assert.Equal(string.Empty, refusal);
        }
    }

    [Fact]
    public void RowsThatAreNotTheGamesOwnAreSkippedAndAnUnreadableCatalogueIsKeptAside()
    {
        // One honest song comes first, because its row is the pattern for the edited one below and
        // must itself survive the damaged rows.
        var added = UserSongImport.Add(Catalogue(), Path.Combine(Midi, "two-track.mid")).Song!;
        var catalogue = Catalogue();
        var text = File.ReadAllText(catalogue.CataloguePath);
        // A row edited to climb out of the folder, one whose song file is gone, one that locks the song behind a price.
        File.WriteAllText(catalogue.CataloguePath, text
            + "100005,Climb,,x.mid,1,../../etc/passwd,0,0,240,96,1,,0\n"
            + "100006,Gone,,y.mid,1,my-00000000000000ff,0,0,240,96,1,,0\n"
            + text.Split('\n')[1].Replace(",0,0,", ",500,9,", StringComparison.Ordinal).Replace(added.storeID!, "my-" + new string('a', 16), StringComparison.Ordinal) + "\n");
        // Gives the edited row a song file of its own, so that its price is the only thing wrong
        // with it.
        File.Copy(catalogue.SongPath(added.storeID)!, catalogue.SongPath("my-" + new string('a', 16))!);

        var songs = catalogue.Load();

        // The two rows left are in the order of the file; the climbing row and the row without a
        // song file are gone.
        Assert.Equal([added.storeID, "my-" + new string('a', 16)], songs.Select(s => s.storeID));
        // The row with 500 and 9 is not dropped but loaded with zeros, so an edited file cannot
        // lock a song.
        Assert.All(songs, s => Assert.Equal((0, 0), (s.pricePrimary, s.starsToUnlock)));
        // One warning for each skipped row. The row whose price was reset is not counted, as it
        // was not skipped.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("player's song catalogue is skipped", StringComparison.Ordinal)));

        // A catalogue that is no catalogue is not written over by the next song: it is moved aside whole.
        File.WriteAllText(catalogue.CataloguePath, "not, a catalogue");
        // Adding goes on although the old catalogue cannot be read: the player is not stopped from
        // keeping new songs.
        Assert.True(UserSongImport.Add(catalogue, Path.Combine(Midi, "two-tempos.mid")).Succeeded);
        // Only the new song is listed. The songs kept earlier went with the catalogue that was
        // overwritten above.
        Assert.Single(catalogue.Load());
        var aside = Assert.Single(Directory.GetFiles(catalogue.Folder, UserSongCatalogue.CATALOGUE_FILE + ".corrupt-*"));
        Assert.Equal("not, a catalogue", File.ReadAllText(aside));
    }

    [Fact]
    public void AKeptSongIsPlayedFromTheWritableFolderAndAMissingOneFailsAsNoSong()
    {
        var song = UserSongImport.Add(Catalogue(), Path.Combine(Midi, "two-tempos.mid")).Song!;
        // The host shares the data folder with the import, and its resources are empty, so the
        // notes can only come from the kept file.
        using var host = new HeadlessHost(data, new MemoryResources());
        var loader = host.Runtime.CreateObject("loader").AddComponent<LevelLoader>();
        LevelDataModel? ready = null;
        string? failed = null;

        // The level arrives through one of two callbacks while the host runs its frames, so
        // nothing is asserted until RunFor has passed a tenth of a second.
        loader.PrepareLevel(song, null, (level, _) => ready = level, message => failed = message);
        host.RunFor(0.1);

        Assert.True(ready is not null, failed);
        Assert.Equal(12, ready.playbackData!.Count(n => n.nodeID >= 60));
        Assert.NotEmpty(ready.noteData!);
        Assert.Equal(120f, ready.BPM);

        // The song model is still in hand, but its file is gone, as when a player clears the
        // folder during a session.
        File.Delete(Catalogue().SongPath(song.storeID)!);
        // Cleared so that the level from the first load cannot be mistaken for a result of the
        // second.
        ready = null;
        loader.PrepareLevel(song, null, (level, _) => ready = level, message => failed = message);
        host.RunFor(0.1);
        Assert.Null(ready);
        Assert.Equal(LevelLoader.NOT_A_SONG, failed);
    }

    /// <summary>
    /// Queues five adds, waits for the worker without stepping a frame, and then steps once to see
    /// the results applied together.
    /// </summary>
    [Fact]
    public async Task AddsAskedBackToBackAreKeptOneAtATimeInTheOrderAskedAndAppliedOnlyAtAFrame()
    {
        // Ordinary one-track files, each imported on the worker; and the two-track fixture, kept as it is.
        var files = Enumerable.Range(0, 4).Select(i =>
        {
            var file = Path.Combine(outside, "tune " + i + ".mid");
            // Three notes of 96 ticks, end to end, moved up by i: tune 0 has 60, 64 and 67, tune 3
            // has 63, 67 and 70. The files must differ, or the later ones would be refused as
            // songs already kept.
            File.WriteAllBytes(file, new MidiFileBuilder().Track(t => t.On(0, 60 + i).Off(96, 60 + i).On(96, 64 + i).Off(192, 64 + i).On(192, 67 + i).Off(288, 67 + i)).Build());
            return file;
        }).Append(Path.Combine(Midi, "two-track.mid")).ToList();
        using var host = new HeadlessHost(data, new MemoryResources());
        var inMemory = new List<SongDataModel>();
        var shown = new List<UserSongAdd>();
        // How many imports are running at this moment. It is changed from worker code, hence the
        // interlocked and volatile access.
        var inside = 0;
        var overlapped = false;
        var adds = new UserSongAdds(new UserSongCatalogue(data, host.Log, host.Clock), host.Runtime.Scheduler, inMemory.Add)
        {
            Import = (catalogue, path) =>
            {
                // Increment returns the new count, so 2 or more means that another import had not
                // finished when this one began.
                if (Interlocked.Increment(ref inside) > 1)
                {
                    Volatile.Write(ref overlapped, true);
                }

                try
                {
                    return UserSongImport.Add(catalogue, path);
                }
                finally
                {
                    // Lowered even when an import throws; otherwise the next import would look
                    // like an overlap.
                    Interlocked.Decrement(ref inside);
                }
            },
            Show = shown.Add,
        };

        // ToList makes the five calls here and now. Left lazy, the query would ask only when it is
        // enumerated later, and not back to back.
        var asked = files.Select(f => adds.Ask(f)!).ToList();
        Assert.Null(adds.Ask("  " + files[0] + " ")); // the same file while it is under way is asked once
        // Waits for the worker alone. The host has not stepped, so whatever is visible now would
        // have been done outside a frame.
        await adds.Worked;

        // Worked, yet nothing is applied or said before a frame: the worker touches neither the game nor its log.
        Assert.True(adds.IsBusy);
        Assert.Empty(inMemory);
        Assert.Empty(shown);
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.StartsWith("Added to the player's songs", StringComparison.Ordinal));
        // A single frame is enough to apply all the finished adds.
        host.Step();

        Assert.False(adds.IsBusy);
        Assert.False(Volatile.Read(ref overlapped));
        // Results are shown in the order of asking, and they are the same adds that Ask returned,
        // so a caller can hold on to one and read its outcome.
        Assert.Equal(asked, shown);
        Assert.All(asked, a => Assert.True(a.Outcome!.Succeeded, a.Outcome.Refusal));
        string[] names = ["tune 0", "tune 1", "tune 2", "tune 3", "two-track"];
        Assert.Equal(names, inMemory.Select(s => s.name));
        var kept = Catalogue().Load();
        Assert.Equal(names, kept.Select(s => s.name));
        // Ids run on without a gap from FirstID to FirstID + 4, which also shows that no two adds
        // read the catalogue before the other had written it.
        Assert.Equal(Enumerable.Range(UserSongCatalogue.FirstID, names.Length), kept.Select(s => s.ID));
        // Each line is cut at its first " (", leaving the song's name, so this checks the order of
        // the log and not the details after the name.
        Assert.Equal(names.Select(n => "Added to the player's songs: " + n), host.Log.Lines.Where(l => l.Text.StartsWith("Added to the player's songs", StringComparison.Ordinal)).Select(l => l.Text[..l.Text.IndexOf(" (", StringComparison.Ordinal)]));
        // Four and not five, since the two-track fixture needs no conversion.
        Assert.Equal(4, host.Log.Lines.Count(l => l.Text.StartsWith("Imported ", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task AnAddWhoseWorkerFailsIsRefusedAndTheAddsAfterItStillRun()
    {
        using var host = new HeadlessHost(data, new MemoryResources());
        var inMemory = new List<SongDataModel>();
        var adds = new UserSongAdds(new UserSongCatalogue(data, host.Log, host.Clock), host.Runtime.Scheduler, inMemory.Add)
        {
            Import = (catalogue, path) => path == "broken.mid" ? throw new IOException("the disk went away") : UserSongImport.Add(catalogue, path),
        };

        var failed = adds.Ask("broken.mid")!;
        var next = adds.Ask(Path.Combine(Midi, "two-track.mid"))!;
        // Completes normally although one import threw: the exception is turned into that add's
        // outcome and does not end the worker.
        await adds.Worked;
        host.Step();

        Assert.Equal("broken.mid could not be added: the disk went away", failed.Outcome!.Refusal);
        // The failure is logged twice at different levels: an error for the exception itself and a
        // warning for the refusal the player is given.
        Assert.True(host.Log.Contains(LogLevel.Error, "Adding a song from broken.mid failed: the disk went away"));
        Assert.True(host.Log.Contains(LogLevel.Warning, "A song could not be added: broken.mid could not be added: the disk went away"));
        Assert.True(next.Outcome!.Succeeded, next.Outcome.Refusal);
        Assert.Equal(["two-track"], inMemory.Select(s => s.name));
        Assert.False(adds.IsBusy);
    }

    [Fact]
    public void ASongWhoseCatalogueCannotBeWrittenLeavesNoFileBehind()
    {
        var catalogue = Catalogue();
        Directory.CreateDirectory(catalogue.CataloguePath); // the catalogue's name is taken by a folder: its write fails

        // The source file is good, so the failure can come only from writing the catalogue.
        var added = UserSongImport.Add(catalogue, Path.Combine(Midi, "two-track.mid"));

        Assert.False(added.Succeeded);
        Assert.Contains("could not be kept", added.Refusal, StringComparison.Ordinal);
        // Only the blocking folder is left. A song file without a row would never be listed, yet
        // would stay on disk.
        Assert.Equal([catalogue.CataloguePath], Directory.GetFileSystemEntries(catalogue.Folder));
    }
}
