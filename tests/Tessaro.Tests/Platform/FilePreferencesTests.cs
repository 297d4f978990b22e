/*
 * Opens FilePreferences on a temporary folder whose preferences file is good, broken, unreadable
 * or a FIFO, and checks the values, the log and where the file ends up. Stored is the path that is
 * read, Aside the one a bad file is moved to. Tests of bad files open through Open, which bounds
 * the wait, and then call AssertDefaultsAndOneWarning, which needs a log holding nothing else.
 */
using System.Runtime.Versioning;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Platform;

/// <summary>preferences.json: read at start whatever state it is in; a bad one is logged once and the game starts on defaults.</summary>
public sealed class FilePreferencesTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);

    private readonly string folder = Directory.CreateTempSubdirectory("tessaro-prefs-").FullName;
    private readonly MemoryLog log = new();

    private string Stored => Path.Combine(folder, FilePreferences.FileName);

    /// <summary>
    /// The suffix is Now written out as text, so a change to one needs the same change to the
    /// other.
    /// </summary>
    private string Aside => Stored + ".corrupt-20260301T080000Z";

    public void Dispose()
    {
        // A test may leave the folder read-only, and its files could not be deleted then. The
        // modes exist on Unix only, hence the check.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, FileModes.Owner);
        }

        Directory.Delete(folder, true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // saved by an editor that marks its UTF-8
    public void StoredPreferencesAreReadWithOrWithoutAByteOrderMark(bool mark)
    {
        File.WriteAllBytes(Stored, [.. mark ? [0xEF, 0xBB, 0xBF] : Array.Empty<byte>(), .. """{"ints":{"speed":3},"strings":{"language":"Korean"}}"""u8]);

        var preferences = new FilePreferences(folder, log, Now);

        Assert.Equal((3, "Korean"), (preferences.GetInt("speed"), preferences.GetString("language")));
        Assert.Empty(log.Lines);
        Assert.False(File.Exists(Aside));
    }

    [Theory]
    [InlineData("""{"ints":{"speed":""", false)] // cut short
    [InlineData("""{"ints":{"speed":"fast"}}""", false)]
    [InlineData("""{"ints":{"speed":""", true)] // the name it would be kept under is a folder's: it stays where it is
    public async Task ABrokenFileIsKeptAsideWhereItCanBeAndTheGameStartsOnDefaults(string content, bool asideTaken)
    {
        File.WriteAllText(Stored, content);
        if (asideTaken)
        {
            Directory.CreateDirectory(Aside);
        }

        var preferences = await Open();

        AssertDefaultsAndOneWarning(preferences);
        Assert.Equal(asideTaken ? content : null, File.Exists(Stored) ? File.ReadAllText(Stored) : null);
        // File.Exists is false for a folder, so a taken aside name reads as null here.
        Assert.Equal(asideTaken ? null : content, File.Exists(Aside) ? File.ReadAllText(Aside) : null);
    }

    [InputFileTests.LinuxFact]
    public async Task AFifoIsRefusedWithoutWaitingForAWriter()
    {
        Fifo.Make(folder, FilePreferences.FileName);

        var preferences = await Open();

        AssertDefaultsAndOneWarning(preferences);
        Assert.Contains("is a FIFO", log.Lines[0].Text, StringComparison.Ordinal);
    }

    [FileModesFact]
    [UnsupportedOSPlatform("windows")]
    public async Task AFileTheSystemRefusesIsLoggedAndTheGameStartsOnDefaults()
    {
        // The flag says whether the file can be moved aside. A rename needs write access to the
        // folder, not to the file: a file with no modes still moves, while one in a read-only
        // folder stays.
        var cases = new (string Name, Action Refuse, bool Aside)[]
        {
            ("unreadable file", () => File.SetUnixFileMode(Stored, UnixFileMode.None), true),
            ("broken file in a read-only folder", () => File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute), false),
        };
        foreach (var (name, refuse, aside) in cases)
        {
            // The case before may have taken write access away, and a file it left at Aside would
            // spoil this case's check.
            File.SetUnixFileMode(folder, FileModes.Owner);
            foreach (var file in Directory.GetFiles(folder))
            {
                File.Delete(file);
            }

            log.Clear();
            // Cut-short JSON, so the second case fails in parsing although its file can be read.
            File.WriteAllText(Stored, "{\"ints\":");
            refuse();

            var preferences = await Open();

            AssertDefaultsAndOneWarning(preferences, name);
            Assert.True(aside == File.Exists(Aside), name);
        }
    }

    /// <summary>Reading must neither throw nor hang: on another thread, so a hang fails the test instead of the run.</summary>
    private Task<FilePreferences> Open() => Task.Run(() => new FilePreferences(folder, log, Now)).WaitAsync(TimeSpan.FromSeconds(30));

    private void AssertDefaultsAndOneWarning(FilePreferences preferences, string? what = null)
    {
        // A stored 1 would look like the fallback 1, so the key must be missing too.
        Assert.True(preferences.GetInt("speed", 1) == 1 && !preferences.HasKey("speed"), what);
        var line = Assert.Single(log.Lines);
        Assert.True(line.Level == LogLevel.Warning && line.Text.StartsWith("Preferences could not be read", StringComparison.Ordinal), what + ": " + line.Text);
    }
}
