using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Platform;

/// <summary>The temporary files that saves killed mid-write leave beside their targets go at the next start; nothing else does.</summary>
public sealed class AtomicFileTests : IDisposable
{
    /// <summary>Above any process id Linux hands out: no process runs under it.</summary>
    private const int NoProcess = 99_999_999;

    private static readonly DateTime Now = new(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);

    private readonly string folder = Directory.CreateTempSubdirectory("tessaro-atomic-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void OnlyTheTemporariesOfSavesThatCannotStillBeRunningAreRemoved()
    {
        var own = Environment.ProcessId;
        var files = new (string Name, TimeSpan Age, bool Stays)[]
        {
            ($"player.tmp-{NoProcess}-0a1b2c3d", TimeSpan.Zero, false), // its process was killed
            ($"2279631683162071694245.tmp-{NoProcess}-99ffee00", TimeSpan.FromDays(3), false),
            ("state.tmp-1-0a1b2c3d", TimeSpan.FromHours(2), false), // the process id is another's by now: no save lasts hours
            ("state.tmp-1-0a1b2c3e", TimeSpan.FromSeconds(5), true), // another game on the same folder may be writing it
            ($"player.tmp-{own}-0a1b2c3d", TimeSpan.FromDays(3), true), // this process's own save
            ($"player.tmp-{NoProcess}-killed", TimeSpan.FromDays(3), true), // not a name the game gives
            ($"player.tmp-{NoProcess}-0A1B2C3D", TimeSpan.FromDays(3), true),
            ("notes.tmp", TimeSpan.FromDays(3), true),
            ("player", TimeSpan.FromDays(3), true),
        };
        foreach (var (name, age, _) in files)
        {
            var path = Path.Combine(folder, name);
            File.WriteAllBytes(path, new byte[1000]);
            File.SetLastWriteTimeUtc(path, Now - age);
        }

        Directory.CreateDirectory(Path.Combine(folder, $"player.tmp-{NoProcess}-0a1b2c3f"));
        Directory.CreateDirectory(Path.Combine(folder, "songs"));
        File.WriteAllBytes(Path.Combine(folder, "songs", $"x.tmp-{NoProcess}-0a1b2c3d"), [1]);
        var log = new MemoryLog();

        AtomicFile.RemoveStaleTemporaries(folder, Now, log);

        Assert.Equal(
            files.Where(f => f.Stays).Select(f => f.Name).Order(StringComparer.Ordinal),
            Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.True(File.Exists(Path.Combine(folder, "songs", $"x.tmp-{NoProcess}-0a1b2c3d")), "only the writable folder itself is cleared");
        Assert.True(Directory.Exists(Path.Combine(folder, $"player.tmp-{NoProcess}-0a1b2c3f")));
        Assert.Equal([new LogLine(LogLevel.Info, "Removed 3 temporary files of saves that did not finish (3,000 bytes)")], log.Lines);
    }

    [Fact]
    public void AMissingFolderOrOneWithoutTemporariesIsLeftAloneQuietly()
    {
        var log = new MemoryLog();
        AtomicFile.RemoveStaleTemporaries(Path.Combine(folder, "missing"), Now, log);
        AtomicFile.RemoveStaleTemporaries(folder, Now, log);

        Assert.Empty(log.Lines);
        Assert.False(Directory.Exists(Path.Combine(folder, "missing")));
    }

    [Fact]
    public void TheTemporaryOfASaveKilledByAnotherProcessIdIsRemovedAtTheNextStart()
    {
        // What a kill would leave: the save's own temporary, under the id of a process that no longer runs.
        AtomicFile.BeforeReplace = target =>
        {
            var temporary = Assert.Single(Directory.GetFiles(folder, "player.tmp-*"));
            File.Copy(temporary, temporary.Replace("-" + Environment.ProcessId + "-", "-" + NoProcess + "-", StringComparison.Ordinal));
        };
        try
        {
            AtomicFile.WriteAllBytes(Path.Combine(folder, "player"), [1, 2, 3]);
        }
        finally
        {
            AtomicFile.BeforeReplace = null;
        }

        Assert.Equal(2, Directory.GetFiles(folder).Length);
        AtomicFile.RemoveStaleTemporaries(folder, Now, new MemoryLog());

        Assert.Equal(["player"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }
}
