/*
 * Checks how start-up reads, counts and replaces the saved files, and how built-in content, fonts
 * and bus messages behave. A typical test makes a fresh GameFolder, puts files or resources in it
 * and then calls Start, which walks the load order and leaves its results in the static managers
 * reached through GameSession. Files and resources therefore have to be in place before Start.
 * Assertions compare the managers, the session's log and the files on disk.
 * AssertRefusedAndReplaced holds the checks shared by the refused-file tests, and ReadState takes
 * the start count from disk rather than from memory.
 */
using System.Text.Json.Nodes;
using Ovra.Tessaro;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using Tessaro.Tests.Platform;
using Xunit;

namespace Tessaro.Tests.Progression;

public class GameManagerTests
{
    [Fact]
    public void EveryStartIsCountedInTheStateFile()
    {
        using var folder = new GameFolder();
        using (var first = folder.Start())
        {
            Assert.True(first.Log.Contains(LogLevel.Info, "No local game data found, creating new one..."));
            // Start saves the game data right after loading it, so the count is on disk without
            // running a frame.
            Assert.Equal(1, ReadState(folder));
            var app = (HeadlessApplication)first.Host.Services.Application;
            Assert.Equal((60, true), (app.TargetFrameRate, app.NeverSleep));
        }

        using (var second = folder.Start())
        {
            // Each session has its own host and log, so this looks at the second start alone.
            Assert.False(second.Log.Contains(LogLevel.Info, "No local game data found, creating new one..."));
            Assert.Equal(2, ReadState(folder));
        }
    }

    [Fact]
    public void AnUnreadableStateFileIsKeptAsideAndCountingStartsAgain()
    {
        using var folder = new GameFolder();
        // The JSON stops after the colon, as a half-written file would.
        File.WriteAllText(folder.File("state"), "{\"numStart\":");
        using var game = folder.Start();

        Assert.Equal(1, ReadState(folder));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "state.corrupt-*"));
        Assert.Equal("{\"numStart\":", File.ReadAllText(aside));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // saved by an editor that marks its UTF-8
    public void ThePlayersFilesAreReadWithOrWithoutAByteOrderMark(bool mark)
    {
        using var folder = new GameFolder();
        // Raw bytes are written so that the three-byte mark is present or absent exactly as the
        // case says.
        byte[] bom = mark ? [0xEF, 0xBB, 0xBF] : [];
        File.WriteAllBytes(folder.File("player"), [.. bom, .. "{\"diamond\":40,\"listBoughtSongs\":[\"canon\"]}"u8]);
        File.WriteAllBytes(folder.File("state"), [.. bom, .. "{\"numStart\":4}"u8]);
        using var game = folder.Start();

        // A diamond count of 40 can only come from the file, since a new player gets 20.
        Assert.Equal((40, "canon"), (GameSession.Profile.CurrentDiamond, GameSession.Profile.ListBoughtSongs!.Single()));
        // The stored 4 plus this start gives 5; a file taken as unreadable would give 1.
        Assert.Equal(5, ReadState(folder));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }

    [Theory]
    [InlineData("player")]
    [InlineData("state")]
    public async Task APlayersFileOverTheLimitIsKeptAsideAndANewOneStarted(string name)
    {
        using var folder = new GameFolder();
        using (var file = File.Create(folder.File(name)))
        {
            // One byte over the limit is the smallest size that must be refused. The block closes
            // the file before the game tries to open it.
            file.SetLength(InputFile.DefaultDataLimit + 1);
        }

        await AssertRefusedAndReplaced(folder, name, "is larger than the limit");
    }

    [InputFileTests.LinuxFact]
    public async Task AFifoInPlaceOfAPlayersFileIsKeptAsideWithoutWaitingForAWriter()
    {
        // Each name gets its own folder, so the kept file and the warning of one pass cannot
        // satisfy the checks of the other.
        foreach (var name in new[] { "player", "state" })
        {
            using var folder = new GameFolder();
            Fifo.Make(folder.Path, name);

            await AssertRefusedAndReplaced(folder, name, "is a FIFO");
        }
    }

    [FileModesFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AProfileTheSystemRefusesIsKeptAsideWhereItCanBeInOneLine()
    {
        // Moving a file aside needs write permission on the folder, not on the file. The
        // unreadable file can therefore still be renamed, which gives a warning, while the FIFO in
        // the read-only folder stays where it is, which gives an error.
        var cases = new (string Name, Action<GameFolder> Refuse, LogLevel Level, string Says)[]
        {
            ("unreadable", f => File.SetUnixFileMode(f.File("player"), UnixFileMode.None), LogLevel.Warning, "; it was kept as "),
            ("FIFO in a read-only folder", f =>
            {
                File.Delete(f.File("player"));
                Fifo.Make(f.Path, "player");
                // Read and execute still let the folder be listed and entered, but nothing in it
                // can be created, renamed or deleted.
                File.SetUnixFileMode(f.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            }, LogLevel.Error, " nor moved aside ("),
        };
        foreach (var (name, refuse, level, says) in cases)
        {
            using var folder = new GameFolder();
            File.WriteAllText(folder.File("state"), "{\"numStart\":3}");
            File.WriteAllText(folder.File("player"), "{\"diamond\":40}");
            refuse(folder);
            try
            {
                // The needed part of the start-up order is walked by hand, because Start would
                // also save the state file, and that write cannot succeed in the read-only folder.
                using var game = folder.Open();
                MessageBus.Instance.Initialize();
                GameSession.Content.LoadLocalGameData();
                GameSession.Profile.Initialize(GameSession.Content.MakeProfileSettings());
                GameSession.Profile.InitializeUserData();

                // The new player's 20 shows that the 40 in the refused file was not used.
                Assert.True(GameSession.Profile.CurrentDiamond == 20, name);
                var line = Assert.Single(game.Log.Lines, l => l.Level != LogLevel.Info);
                Assert.True(line.Level == level && line.Text.StartsWith("The player file could not be read (", StringComparison.Ordinal)
                    && line.Text.Contains(says, StringComparison.Ordinal), name + ": " + line.Text);
            }
            finally
            {
                // Write permission has to return before the folder is disposed at the end of the
                // pass, or its contents could not be deleted.
                File.SetUnixFileMode(folder.Path, FileModes.Owner);
            }
        }
    }

    [Fact]
    public void TheBuiltInContentLoadsWithoutAWarning()
    {
        using var folder = new GameFolder();
        using var game = folder.Start();
        var content = GameSession.Content;
        // Start does not make these three calls, so they run here, before the log is searched for
        // warnings.
        content.RefreshLocalizationData();
        content.LoadLocalAchievementData();
        content.RefreshAchievementData();

        Assert.DoesNotContain(game.Log.Lines, l => l.Level != LogLevel.Info);
        // Without this check the next comparison would also pass with both versions at 0.
        Assert.True(content.VersionsData.store > 0);
        Assert.Equal(content.VersionsData.store, content.StoreData!.version);
        Assert.True(content.GameConfigs.secondsPerLife > 0);
        Assert.True(content.LocalizationTable.Load(content.LocalizationData));
        Assert.Equal(["English", "Vietnamese", "Japanese", "Korean", "Russian"], content.LocalizationTable.Languages);
    }

    [Fact]
    public void WithoutBuiltInContentEveryLoaderFallsBack()
    {
        // These resources are empty and have no built-in ones behind them, unlike those of
        // GameFolder, so each loader called below finds nothing.
        using var host = new HeadlessHost(resources: new MemoryResources());
        MessageBus.Instance.Initialize();
        var content = GameManager.Instance;
        content.LoadLocalGameVersions();
        content.LoadGameConfigDataFromLocal();
        content.LoadStoreDataFromLocal();
        content.RefreshLocalizationData();
        content.RefreshAchievementData();

        Assert.Equal(0, content.VersionsData.store);
        Assert.Equal(0, content.GameConfigs.secondsPerLife);
        Assert.Empty(content.StoreData!.listAllSongs);
        Assert.Null(content.LocalizationData);
        Assert.True(host.Log.Contains(LogLevel.Warning, "Could not load localization data"));
        Assert.True(host.Log.Contains(LogLevel.Warning, "Can't read achievement data from resource =.="));
    }

    [Fact]
    public void AnUnreadableStoreIsReportedAndTheScreensStillFindSongLists()
    {
        using var folder = new GameFolder();
        // CSV text takes the place of the store's JSON, and it has to be added before Start loads
        // the store.
        folder.Resources.Add("store", "ID,name\n1,x\n");
        using var game = folder.Start();

        Assert.True(game.Log.Contains(LogLevel.Warning, "Could not de-serialize store data"));
        Assert.Empty(GameSession.Content.StoreData!.listAllSongs);
        Assert.Empty(GameSession.Content.StoreData.listHotSongs);
    }

    [Theory]
    [InlineData("English", "Fonts/fontLatin")]
    [InlineData("Vietnamese", "Fonts/fontLatin")]
    [InlineData("Russian", "Fonts/fontLatin")]
    [InlineData("Japanese", "Fonts/fontJapanese")]
    [InlineData("Korean", "Fonts/fontKorean")]
    [InlineData("Chinese", null)]
    [InlineData("", null)]
    public void EachLanguageGetsTheFaceOfItsScript(string language, string? font)
    {
        using var folder = new GameFolder();
        using var game = folder.Start();
        var content = GameSession.Content;

        content.SetupGameFont(language);
        Assert.Equal(font, content.ReferenceFont.Replacement?.Name);
        if (font is not null)
        {
            Assert.NotEmpty(content.ReferenceFont.Replacement!.Bytes);
            // A language without a face of its own leaves the current one in place; it does not
            // clear it.
            content.SetupGameFont("Chinese");
            Assert.Equal(font, content.ReferenceFont.Replacement?.Name);
        }
    }

    [Fact]
    public void AMissingFontIsReportedAndTheCurrentFaceStays()
    {
        using var folder = new GameFolder();
        // The Korean font is found but holds no bytes, which must be treated as a font that cannot
        // be loaded.
        folder.Resources.Add("Fonts/fontKorean", Array.Empty<byte>());
        using var game = folder.Start();
        var content = GameSession.Content;
        // A Latin face is set first, so there is something to keep when the Korean one fails.
        content.SetupGameFont("English");

        content.SetupGameFont("Korean");
        Assert.True(game.Log.Contains(LogLevel.Error, "Can't load Korean font from resource. No text will be shown"));
        Assert.Equal("Fonts/fontLatin", content.ReferenceFont.Replacement?.Name);
    }

    [Fact]
    public void TheBusAsksForTheSavesAndTheLastSongIsRemembered()
    {
        using var folder = new GameFolder();
        using var game = folder.Start();
        var content = GameSession.Content;
        var song = new SongDataModel { storeID = "fur-elise" };
        content.SessionData.currentLevel = new LevelDataModel { songData = song };

        content.StoreLastPlayLevel();
        Assert.Same(content.SessionData.currentLevel, content.SessionData.lastLevel);
        // The state file is written only once the queued message has been delivered, hence the
        // frames before reading it.
        game.Frames();
        Assert.Equal("fur-elise", (string)JsonNode.Parse(File.ReadAllText(folder.File("state")))!["lastPlaySongID"]!);

        // Nothing so far has written the profile, so the file that appears below is due to the
        // UserDataChanged message.
        Assert.False(File.Exists(folder.File("player")));
        MessageBus.Annouce(new Message(MessageBusType.UserDataChanged));
        game.Frames();
        Assert.True(File.Exists(folder.File("player")));

        // No achievement data was loaded in this test, so the handler has nothing to solve and
        // only logs that it skips.
        MessageBus.Annouce(new Message(MessageBusType.UserDataConflictSolved));
        game.Frames();
        Assert.True(game.Log.Contains(LogLevel.Warning, "Achievement data is null or empty when trying to solve user data conflict. Skipping..."));
    }

    private static int ReadState(GameFolder folder) => (int)JsonNode.Parse(File.ReadAllText(folder.File("state")))!["numStart"]!;

    /// <summary>The start neither hangs nor fails: the file is kept aside with one line saying why, and a fresh one begins.</summary>
    private static async Task AssertRefusedAndReplaced(GameFolder folder, string name, string reason)
    {
        // Opening a FIFO can block until a writer comes. Running the start on another thread with
        // a time limit turns such a hang into a failed test.
        using var game = await Task.Run(folder.Start).WaitAsync(TimeSpan.FromSeconds(30));

        // Both values are those of a first start whichever file was refused, because the other one
        // never existed.
        Assert.Equal((20, 1), (GameSession.Profile.CurrentDiamond, GameSession.Content.GameData.numStart));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, name + ".corrupt-*"));
        var line = Assert.Single(game.Log.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(reason, line.Text, StringComparison.Ordinal);
        Assert.Contains(aside, line.Text, StringComparison.Ordinal);
        // Start has already rewritten the state file but not the profile, so the profile is saved
        // here before either name is checked.
        GameSession.Profile.SaveLocalUserData();
        Assert.True(InputFile.IsRegularFile(folder.File(name)), name + " is written afresh beside the kept file");
    }
}
