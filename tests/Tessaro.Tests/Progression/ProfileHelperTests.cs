/*
 * Checks the player's profile: its first values, which changes are announced or written, and what
 * survives a damaged file or a broken save. Tests reach the profile through GameSession after
 * Start and compare it with the JSON in the player file, where dataVersion tells how many writes
 * were made. Setters queue bus messages that arrive only when frames run, while a diamond change
 * outside a run writes the file at once. The broken-save tests set the static hook
 * AtomicFile.BeforeReplace and must clear it afterwards.
 */
using System.Text.Json.Nodes;
using Ovra.Tessaro;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using Xunit;

namespace Tessaro.Tests.Progression;

public class ProfileHelperTests
{
    [Fact]
    public void FirstStartGivesTwentyLivesAndDiamondsAndTheFirstWriteIsVersionOne()
    {
        using var folder = new GameFolder("""{"maxLifeGuestUser":8,"secondsPerLife":600}""");
        using var game = folder.Start();

        // A new player starts with 20 lives even though the configured maximum is 8.
        Assert.Equal(20, GameSession.Profile.CurrentLife);
        Assert.Equal(20, GameSession.Profile.CurrentDiamond);
        Assert.Equal(8, GameSession.Profile.MaxLife);
        Assert.Equal(0, GameSession.Profile.RawUserData!.dataVersion);
        // Starting alone writes no player file; the version stays 0 until the first save.
        Assert.False(File.Exists(folder.File("player")));

        GameSession.Profile.SaveLocalUserData();
        var saved = ReadPlayer(folder);
        Assert.Equal(1, (int)saved["dataVersion"]!);
        Assert.Equal(20, (int)saved["life"]!);
        Assert.Equal(string.Empty, (string)saved["achievementPropertiesValueCSV"]!);
    }

    [Fact]
    public void BeforeTheProfileIsLoadedReadsAreNeutralAndWritesAreDropped()
    {
        using var folder = new GameFolder();
        using var game = folder.Open();
        MessageBus.Instance.Initialize();
        var profile = GameSession.Profile;

        // No profile is loaded, so these setters have nothing to store into and the reads below
        // give neutral values. MaxLife still answers 20.
        profile.CurrentLife = 5;
        profile.CurrentDiamond = 5;
        profile.LastLifeCountdownUnixTimeStamp = 12;
        profile.AchievementPropertiesCSV = "x";
        Assert.Equal(0, profile.CurrentLife);
        Assert.Equal(0, profile.CurrentDiamond);
        Assert.Equal(20, profile.MaxLife);
        Assert.Equal(0, profile.LastLifeCountdownUnixTimeStamp);
        Assert.Equal(string.Empty, profile.AchievementPropertiesCSV);
        Assert.Null(profile.ListHighScore);
        Assert.Null(profile.ListBoughtSongs);

        // With no profile there is nothing to push: a warning is logged and no file appears.
        profile.PushUserData(false);
        Assert.True(game.Log.Contains(LogLevel.Warning, "Trying to push null data. No-go."));
        Assert.False(File.Exists(folder.File("player")));
    }

    [Fact]
    public void OnlyARealLifeChangePostsAndItIsPostedOnce()
    {
        using var folder = new GameFolder();
        using var game = folder.Start();
        // Delivers the messages left from start-up, so that only those caused below are counted.
        game.Frames();
        var profile = GameSession.Profile;

        Assert.Equal(0, game.Count(MessageBusType.LifeChanged, () => profile.CurrentLife = profile.CurrentLife));
        Assert.Equal(1, game.Count(MessageBusType.LifeChanged, () => profile.CurrentLife = 3));
        // A changed life is announced but not written; it reaches the file with a later save.
        Assert.False(File.Exists(folder.File("player")));
    }

    [Fact]
    public void DiamondsChangedDuringARunStayInMemoryUntilTheNextWrite()
    {
        using var folder = new GameFolder();
        using var game = folder.Start();
        var inRun = true;
        // The function reads the variable each time it is called, so setting inRun to false below
        // ends the run for the profile too.
        GameSession.Profile.IsInGameScreen = () => inRun;

        Assert.Equal(1, game.Count(MessageBusType.DiamondChanged, () => GameSession.Profile.CurrentDiamond = 21));
        Assert.False(File.Exists(folder.File("player")));

        inRun = false;
        GameSession.Profile.CurrentDiamond = 22;
        // The file already holds the new value although no frame has run, so the setter itself
        // writes it.
        Assert.Equal(22, (int)ReadPlayer(folder)["diamond"]!);
    }

    [Fact]
    public void BuyingASongWritesAFileThatListsTheSongAndTheReducedDiamonds()
    {
        using var folder = new GameFolder();
        using var game = folder.Start();
        var profile = GameSession.Profile;

        // The song has to be added before the diamonds are taken, because the diamond setter
        // writes the whole profile. In the other order that write would lack the song.
        profile.ListBoughtSongs!.Add("gymnopedie");
        profile.CurrentDiamond -= 15;

        var saved = ReadPlayer(folder);
        Assert.Equal(5, (int)saved["diamond"]!);
        Assert.Equal("gymnopedie", (string)saved["listBoughtSongs"]![0]!);
    }

    [Fact]
    public void EachPauseAndAClosingWindowWriteThePlayerFileOnceAndTheGameState()
    {
        using var folder = new GameFolder();
        using var game = folder.Start();
        var runtime = game.Host.Runtime;

        // Every write of "player" counts its save up by one, so the count after each step tells how many writes it made.
        var steps = new (string Step, Action Act)[]
        {
            ("to the background", () => runtime.SetPaused(true)),
            ("back", () => runtime.SetPaused(false)),
            ("the window closes", runtime.NotifyClosing),
        };
        var written = new List<string>();
        foreach (var (step, act) in steps)
        {
            // With the file deleted, its presence after the step proves that this step wrote it.
            File.Delete(folder.File("state"));
            // A missing file counts as version 0, so the first write gives a difference of 1.
            var before = File.Exists(folder.File("player")) ? (int)ReadPlayer(folder)["dataVersion"]! : 0;
            act();
            written.Add($"{step}: player {(int)ReadPlayer(folder)["dataVersion"]! - before}, state {File.Exists(folder.File("state"))}");
        }

        Assert.Equal(["to the background: player 1, state True", "back: player 1, state True", "the window closes: player 1, state True"], written);
    }

    [Fact]
    public void QuittingKeepsASpentLifeAndAnEarnedDiamond()
    {
        using var folder = new GameFolder();
        using (var first = folder.Start())
        {
            var inRun = true;
            GameSession.Profile.IsInGameScreen = () => inRun;
            GameSession.Lives.ReduceLife();
            first.Frames();
            // During a run this stays in memory, so only the save made on quitting can carry it to
            // the next start.
            GameSession.Profile.CurrentDiamond += 1;
            first.Quit();
        }

        using (folder.Start())
        {
            Assert.Equal(19, GameSession.Profile.CurrentLife);
            Assert.Equal(21, GameSession.Profile.CurrentDiamond);
        }
    }

    /// <summary>
    /// The cases are JSON cut off midway, valid JSON that is not an object, blank text, a member of
    /// the wrong type and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"life\":7,\"diamond\":")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("   ")]
    [InlineData("{\"life\":\"many\"}")]
    [InlineData("\u0001\u0002binary\u00ff")]
    public void AnUnreadableProfileIsKeptAsideAndANewOneStarted(string content)
    {
        using var folder = new GameFolder();
        File.WriteAllText(folder.File("player"), content);
        using var game = folder.Start();

        Assert.Equal(20, GameSession.Profile.CurrentLife);
        Assert.Equal(20, GameSession.Profile.CurrentDiamond);
        Assert.True(game.Log.Contains(LogLevel.Error, "Could not de-serialize user data..."));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "player.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The warning names the kept file's full path, so the player can find it.
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(aside, StringComparison.Ordinal));

        // The new profile is written beside the kept file, never over it.
        GameSession.Profile.SaveLocalUserData();
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(20, (int)ReadPlayer(folder)["life"]!);
    }

    [Fact]
    public void AnEditedProfileWithMissingMembersAndNullListsStillLoads()
    {
        using var folder = new GameFolder();
        // The recharge start is now, so the lives seen are the file's own and not a catch-up.
        var now = TimeHelper.DateTimeToUnixTimeStamp(folder.Clock.UtcNow).ToString(System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllText(folder.File("player"), "{\"life\":4,\"timeStartCountdown\":" + now + ",\"listHighscore\":null,\"listBoughtSongs\":[null,\"a\"],\"unknown\":1}");
        using var game = folder.Start();

        Assert.Equal(4, GameSession.Profile.CurrentLife);
        // A member missing from an existing file reads as 0, not as the 20 given to a new player.
        Assert.Equal(0, GameSession.Profile.CurrentDiamond);
        Assert.Empty(GameSession.Profile.ListHighScore!);
        // The null entry is dropped from the list and the real one kept; the null score list above
        // becomes an empty one.
        Assert.Equal(["a"], GameSession.Profile.ListBoughtSongs!);
        Assert.Empty(Directory.GetFiles(folder.Path, "player.corrupt-*"));
    }

    [Theory]
    [InlineData("player")]
    [InlineData("state")]
    public void ASaveKilledBeforeItsFileIsReplacedLeavesThePreviousFileWhole(string file)
    {
        using var folder = new GameFolder();
        using var game = folder.Start();
        // Start has written the state file but not the player file, so this save makes sure that
        // both have a previous version.
        GameSession.Profile.SaveLocalUserData();
        var before = File.ReadAllText(folder.File(file));

        // Both files get something new to save, so a replacement that went through would show as a
        // difference.
        GameSession.Profile.CurrentLife = 3;
        GameSession.Content.GameData.lastPlaySongID = "changed";
        // The hook runs when the new text is ready but has not yet replaced the old file. Matching
        // on the path makes only one of the two saves fail.
        AtomicFile.BeforeReplace = path =>
        {
            if (path.EndsWith(Path.DirectorySeparatorChar + file, StringComparison.Ordinal))
            {
                throw new IOException("killed");
            }
        };
        try
        {
            // The IOException does not come out of this call; the save catches it and logs an
            // error.
            game.Quit();
        }
        finally
        {
            // The hook is static, so if left set it would also break saves made by later sessions
            // and tests.
            AtomicFile.BeforeReplace = null;
        }

        Assert.Equal(before, File.ReadAllText(folder.File(file)));
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("killed", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(folder.Path), p => Path.GetFileName(p) == file);
        // The temporary file of the failed save is removed as well.
        Assert.DoesNotContain(Directory.GetFiles(folder.Path), p => p.Contains(".tmp-", StringComparison.Ordinal));

        using var next = folder.Start();
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }

    /// <summary>A process killed while a save runs leaves the new text partly or wholly written beside the old file.</summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(1.0)]
    public void AProcessKilledMidSaveStartsAgainFromTheLastWholeFile(double writtenPart)
    {
        using var folder = new GameFolder();
        using (var first = folder.Start())
        {
            GameSession.Profile.CurrentLife = 2;
            first.Frames();
            // Outside a run this writes the whole profile, so the file now holds 2 lives and 30
            // diamonds.
            GameSession.Profile.CurrentDiamond = 30;
            GameSession.Content.GameData.lastPlaySongID = "canon";
            GameSession.Content.SaveGameData();

            AtomicFile.BeforeReplace = path =>
            {
                var temporary = Assert.Single(Directory.GetFiles(folder.Path, Path.GetFileName(path) + ".tmp-*"));
                var bytes = File.ReadAllBytes(temporary);
                // Leaves a copy under a name of its own, which stays whatever the failed save does
                // with its temporary file. With 0.5 the first half of the bytes is kept, rounded
                // down to a whole byte.
                File.WriteAllBytes(path + ".tmp-0-killed", bytes[..(int)(bytes.Length * writtenPart)]);
                // Unlike the IOException in the test above, this type is not handled by the save,
                // so it ends the call as a kill would.
                throw new InvalidOperationException("process killed");
            };
            try
            {
                Assert.Throws<InvalidOperationException>(() => GameSession.Profile.CurrentDiamond = 31);
                GameSession.Content.GameData.lastPlaySongID = "changed";
                Assert.Throws<InvalidOperationException>(GameSession.Content.SaveGameData);
            }
            finally
            {
                // Has to be cleared before the next start, which saves the state file itself and
                // would fail in the hook.
                AtomicFile.BeforeReplace = null;
            }
        }

        using (folder.Start())
        {
            // The 31 never reached the file, so the last completed write counts.
            Assert.Equal(30, GameSession.Profile.CurrentDiamond);
            Assert.Equal(2, GameSession.Profile.CurrentLife);
            Assert.Equal("canon", GameSession.Content.GameData.lastPlaySongID);
            // The last whole state file says 1, and this start adds one.
            Assert.Equal(2, GameSession.Content.GameData.numStart);
            Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        }
    }

    public static TheoryData<string?, string, string> AchievementTexts => new()
    {
        // the service's two dumps as "properties|unlocked" (null: no service), and what the saved profile then holds
        { null, "progress=3", "first-song" }, // no service yet: the texts read from the file are kept
        { "progress=9|second-song", "progress=9", "second-song" }, // a service replaces them with its dumps
        { "|", "progress=3", "first-song" }, // a service with nothing restored yet keeps them, as the dump files are kept
    };

    [Theory]
    [MemberData(nameof(AchievementTexts))]
    public void SavingKeepsTheStoredAchievementTextsUntilAServiceReplacesThem(string? dumps, string properties, string unlocked)
    {
        using var folder = new GameFolder();
        File.WriteAllText(folder.File("player"), "{\"life\":5,\"achievementPropertiesValueCSV\":\"progress=3\",\"achievementUnlockedAndClaimedCSV\":\"first-song\"}");
        using var game = folder.Start();
        if (dumps is not null)
        {
            // The text "|" splits into two empty strings, which stands for a service that has
            // nothing restored yet.
            GameSession.Profile.AchievementService = new DumpingAchievements(dumps.Split('|')[0], dumps.Split('|')[1]);
        }

        GameSession.Profile.SaveLocalUserData();
        // Quitting saves a second time, so the texts have to survive repeated saves, not just the
        // first.
        game.Quit();

        var saved = ReadPlayer(folder);
        Assert.Equal((properties, unlocked), ((string)saved["achievementPropertiesValueCSV"]!, (string)saved["achievementUnlockedAndClaimedCSV"]!));
    }

    /// <summary>
    /// Reads the file anew on each call, so it shows what was written and not what the profile
    /// holds in memory. It throws if the file is missing.
    /// </summary>
    private static JsonNode ReadPlayer(GameFolder folder) => JsonNode.Parse(File.ReadAllText(folder.File("player")))!;

    /// <summary>
    /// Returns the two texts it was given and ignores what it is asked to load, so anything else
    /// found in the saved profile came from the profile itself.
    /// </summary>
    private sealed class DumpingAchievements(string properties, string unlocked) : IAchievementService
    {
        public void InitializeWithCSV(string propertyData, string achievementData)
        {
        }

        public string DumpCurrentProperties() => properties;

        public string DumpUnlockedAndClaimedAchievements() => unlocked;

        public void RestoreAchievementDataFromDump(string propertyDump, string unlockedAndClaimedAchievementDump)
        {
        }
    }
}
