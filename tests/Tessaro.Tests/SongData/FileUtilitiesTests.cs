/*
 * Exercises FileUtilities saving, loading, deleting, password sealing and JSON handling against
 * real files, plus EncryptionHelper and the text clean-up helpers. xUnit builds a new instance for
 * each test case, so each case gets its own HeadlessHost, and file names are resolved below that
 * host's WritableFolderPath. Refused names and unreadable records are checked by the null or false
 * that comes back, and often by the lines left in host.Log as well. One test sets the static hook
 * AtomicFile.BeforeReplace, which is why Dispose clears it before the host goes.
 */
using System.Text;
using Ovra.Tessaro;
using Ovra.Utils;
using Tessaro.Tests.Platform;
using Xunit;

namespace Tessaro.Tests.SongData;

public sealed class FileUtilitiesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        // The hook is static and outlives this instance. If an assertion failed before the test
        // cleared it, saves in later tests would throw as well.
        AtomicFile.BeforeReplace = null;
        host.Dispose();
    }

    [Fact]
    public void SaveCreatesMissingFoldersAndLoadReadsBack()
    {
        var path = FileUtilities.SaveFile([1, 2, 3], "deep/er/file.bin");
        Assert.Equal(Path.Combine(host.WritableFolderPath, "deep", "er", "file.bin"), path);
        Assert.Equal([1, 2, 3], FileUtilities.LoadFile("deep/er/file.bin"));
        Assert.True(FileUtilities.IsFileExist("deep/er/file.bin"));
        FileUtilities.DeleteFile("deep/er/file.bin");
        Assert.False(FileUtilities.IsFileExist("deep/er/file.bin"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void NoNameMeansAbsentWithoutTouchingTheDisk(string? name)
    {
        Assert.Null(FileUtilities.LoadFile(name));
        Assert.False(FileUtilities.IsFileExist(name));
        Assert.Null(FileUtilities.SaveFile([1], name));
        FileUtilities.DeleteFile(name);
        // The listing must be empty, so a null or empty name may not leave even a folder or a
        // temporary file behind.
        Assert.Empty(Directory.GetFileSystemEntries(host.WritableFolderPath));
    }

    /// <summary>
    /// The second name enters a and then climbs twice, so it ends where the first one does: one
    /// level above the writable folder.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/../../escape")]
    public void NamesThatLeaveTheWritableFolderAreRefused(string name)
    {
        Assert.Null(FileUtilities.SaveFile([1], name));
        Assert.Null(FileUtilities.LoadFile(name));
        Assert.False(FileUtilities.IsFileExist(name));
        Assert.False(File.Exists(Path.Combine(host.WritableFolderPath, "..", "escape")));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Refused a file name", StringComparison.Ordinal));
    }

    [Fact]
    public void LeadingSeparatorStaysInsideTheFolder()
    {
        Assert.Equal(Path.Combine(host.WritableFolderPath, "song.mid"), FileUtilities.SaveFile([7], "/song.mid"));
        // Path.Combine drops its first part when the second is rooted, so the leading slash has to
        // go before the join, or this save would aim at the system's own file.
        Assert.Equal(Path.Combine(host.WritableFolderPath, "etc", "passwd"), FileUtilities.SaveFile([7], "/etc/passwd"));
    }

    [Fact]
    public void PasswordRecordsRoundTripAndAWrongPasswordGivesAbsentWithWarning()
    {
        var record = new SongDataModel { name = "Ode", version = 3, speedPerStar = [1f, 1.5f] };
        FileUtilities.SerializeObjectToFile(record, "secret", "p");

        var back = FileUtilities.DeserializeObjectFromFile<SongDataModel>("secret", "p");
        Assert.NotNull(back);
        Assert.Equal(("Ode", 3), (back.name, back.version));
        Assert.Equal([1f, 1.5f], back.speedPerStar!);

        // A wrong password must come back as null and not as an exception, from the typed read
        // here and from the raw text read below.
        Assert.Null(FileUtilities.DeserializeObjectFromFile<SongDataModel>("secret", "other"));
        Assert.True(host.Log.Contains(LogLevel.Warning, "Can't decrypt file secret"));
        Assert.Null(FileUtilities.LoadFileWithPassword("secret", "other"));

        // The stored file is Base64 text over whole AES blocks, so the decoded length has to
        // divide by 16.
        var text = Encoding.ASCII.GetString(FileUtilities.LoadFile("secret")!);
        Assert.Equal(0, Convert.FromBase64String(text).Length % 16);
    }

    [Fact]
    public void EnvelopeMatchesTheStoredFormat()
    {
        // Made independently: PBKDF2-HMAC-SHA1 (1000 rounds, empty salt), IV = first 16 key bytes, AES-256-CBC over UTF-16LE.
        const string Sealed = "AjDplA1cZI8QNmKxsHQy/q+OxIKM3C8kzziMmO5aiJA=";
        // Both directions are pinned to fixed text. A round trip alone would still pass if the key
        // derivation or the text encoding changed on both sides, yet files already stored would no
        // longer open.
        Assert.Equal(Sealed, Convert.ToBase64String(EncryptionHelper.Encrypt("{\"assets\":{}}", "pqw5816", string.Empty)!));
        Assert.Equal("{\"assets\":{}}", EncryptionHelper.Decrypt(Convert.FromBase64String(Sealed), "pqw5816", string.Empty));
    }

    [Theory]
    [InlineData("")] // a plain index
    [InlineData("p")] // the index in its password envelope
    public void ARecordIsReadWithOrWithoutAByteOrderMark(string password)
    {
        FileUtilities.SerializeObjectToFile(new SongDataModel { name = "Ode", version = 3 }, "index", password);
        var path = Path.Combine(host.WritableFolderPath, "index");
        // Puts the three-byte UTF-8 mark in front of whatever was stored, JSON or Base64. The old
        // bytes are read in full before WriteAllBytes opens the file for writing.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(path)]);

        var back = FileUtilities.DeserializeObjectFromFile<SongDataModel>("index", password);
        Assert.Equal(("Ode", 3), (back?.name, back?.version));
        Assert.Equal("Ode", FileUtilities.DeserializeObjectFromText<SongDataModel>(FileUtilities.LoadFileWithPassword("index", password))?.name);
    }

    /// <summary>
    /// The two contents break at different steps: the first is not Base64, while the second decodes
    /// to three bytes, less than one 16-byte cipher block.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAAA")]
    public void DamagedPasswordFilesGiveAbsent(string content)
    {
        FileUtilities.SaveFile(Encoding.ASCII.GetBytes(content), "index");
        Assert.Null(FileUtilities.LoadFileWithPassword("index", "p"));
        Assert.Null(FileUtilities.DeserializeObjectFromFile<SongDataModel>("index", "p"));
    }

    [Fact]
    public async Task ARecordThatIsNoRegularFileOrTooLargeIsAbsentWithAWarning()
    {
        var names = new List<(string Name, string Reason)> { ("huge", "is larger than the limit") };
        using (var file = File.Create(Path.Combine(host.WritableFolderPath, "huge")))
        {
            // One byte over the limit is the smallest size that must be refused; SetLength gets
            // there without the test writing any content.
            file.SetLength(InputFile.DefaultDataLimit + 1);
        }

        if (OperatingSystem.IsLinux())
        {
            Fifo.Make(host.WritableFolderPath, "pipe");
            names.Add(("pipe", "is a FIFO"));
        }

        foreach (var (name, reason) in names)
        {
            // Opening a FIFO that has no writer can block for ever, so the read runs on another
            // task and the bounded wait turns a hang into a failed test.
            var record = await Task.Run(() => FileUtilities.DeserializeObjectFromFile<SongDataModel>(name, "p")).WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Null(record);
            // The raw load throws where the record load above logs a warning and returns null, so
            // callers of LoadFile have to handle the exception.
            Assert.Throws<InputFileException>(() => FileUtilities.LoadFile(name));
            Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(reason, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void MissingAndEmptyRecordsLogTheirTexts()
    {
        Assert.Null(FileUtilities.DeserializeObjectFromFile<SongDataModel>("nothing", string.Empty));
        Assert.True(host.Log.Contains(LogLevel.Info, "nothing not exist, returning null"));
        Assert.Null(FileUtilities.DeserializeObjectFromText<SongDataModel>(string.Empty));
        Assert.True(host.Log.Contains(LogLevel.Warning, "Trying to de-serialize object from empty text T_T, wtf man?"));
        Assert.Null(FileUtilities.DeserializeObjectFromText<SongDataModel>("{broken"));
    }

    [Fact]
    public void JsonKeepsDefaultsForMissingMembersIgnoresUnknownOnesAndWritesEnumsAsNumbers()
    {
        // Type is given by number, 7 for LongNote. The missing subType and notes must keep the
        // values a new TileData starts with, and the unknown array must be skipped without an
        // error.
        var tile = FileUtilities.DeserializeObjectFromText<TileData>("{\"score\":4,\"unknown\":[1,2],\"type\":7}")!;
        Assert.Equal((4, TileType.LongNote, TileType.Normal), (tile.score, tile.type, tile.subType));
        Assert.NotNull(tile.notes);
        Assert.Contains("\"subType\":1", GameJson.Serialize(new TileData()), StringComparison.Ordinal);
    }

    [Fact]
    public void AnInterruptedSaveLeavesThePreviousFileWhole()
    {
        FileUtilities.SaveFileWithPassword("first", "player", string.Empty);
        // The exception breaks off the second save before it completes. It must reach the caller,
        // and the first text must still be readable afterwards.
        AtomicFile.BeforeReplace = _ => throw new IOException("killed");
        Assert.Throws<IOException>(() => FileUtilities.SaveFileWithPassword("second, longer", "player", string.Empty));
        AtomicFile.BeforeReplace = null;

        Assert.Equal("first", FileUtilities.LoadFileWithPassword("player", string.Empty));
        // Only the saved name may be listed, so the broken save must not leave a partial file
        // beside it.
        Assert.Equal(["player"], Directory.GetFiles(host.WritableFolderPath).Select(Path.GetFileName));
    }

    /// <summary>
    /// In the first row the two trailing dots become a single underscore, while the colon and
    /// question mark stay. The third row shows that accents are stripped here too.
    /// </summary>
    [Theory]
    [InlineData("a:b?..", "a:b?_")]
    [InlineData("song/name", "song_name")]
    [InlineData("Đường đi.mid", "Duong di.mid")]
    [InlineData("ok.mid", "ok.mid")]
    public void SanitizeFileNameReplacesWhatTheFileSystemRejects(string name, string expected)
    {
        // This machine rejects only NUL and the slash in a file name.
        Assert.Equal(expected, FileUtilities.SanitizeFileName(name));
    }

    /// <summary>
    /// The letter đ has no Unicode decomposition, so removing combining marks alone would leave it
    /// in place; these rows make sure it becomes a plain d.
    /// </summary>
    [Theory]
    [InlineData("đư ờ", "du o")]
    [InlineData("Tiếng Việt", "Tieng Viet")]
    [InlineData("ĐÝỸ", "DYY")]
    public void DiacriticsAreStrippedOneForOne(string text, string expected)
    {
        Assert.Equal(expected, FileUtilities.StripVietnameseAccent(text));
        Assert.Equal(expected, text.Sanitize());
    }
}
