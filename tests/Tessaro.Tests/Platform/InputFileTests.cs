/*
 * Checks that InputFile returns regular files whole up to a byte limit and refuses pipes, devices,
 * folders and missing or empty names with a message that says why. Fifo makes the named pipes and
 * LinuxFact skips where none can be made; the preferences tests use both. Files made here go into
 * a temporary folder that Dispose removes.
 */
using System.Diagnostics;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Platform;

/// <summary>A FIFO for a test, or the reason none can be made here.</summary>
internal static class Fifo
{
    public static string? SkipReason => OperatingSystem.IsLinux() ? null : "named pipes are made with mkfifo on Linux only";

    public static string Make(string folder, string name = "pipe")
    {
        var path = Path.Combine(folder, name);
        using var process = Process.Start("mkfifo", [path]);
        process.WaitForExit();
        // mkfifo fails when the name already exists, so a folder can hold one pipe of each name.
        Assert.Equal(0, process.ExitCode);
        return path;
    }
}

public sealed class InputFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaro-input-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    public sealed class LinuxFactAttribute : FactAttribute
    {
        /// <summary>
        /// With a null Skip xunit runs the test; a text skips it and is reported as the reason.
        /// </summary>
        public LinuxFactAttribute() => Skip = Fifo.SkipReason;
    }

    [LinuxFact]
    public void SpecialFilesAreRefusedWithoutBeingOpened()
    {
        // Opening a FIFO for reading would wait for a writer for ever: the refusal must come first.
        var cases = new (string Path, string Says)[]
        {
            (Fifo.Make(folder), "is a FIFO"),
            ("/dev/zero", "is a device"),
            ("/dev/null", "is a device"),
            (folder, "is a folder"),
            (Path.Combine(folder, "missing.mid"), "does not exist"),
            ("", "no file name"),
        };
        foreach (var (path, says) in cases)
        {
            var e = Assert.Throws<InputFileException>(() => InputFile.ReadAllBytes(path, 1024));
            Assert.Contains(says, e.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The limit is inclusive: 10 bytes pass a limit of 10, 11 do not.
    /// </summary>
    [Theory]
    [InlineData(0, 10, true)]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    [InlineData(200_000, 100_000, false)]
    [InlineData(200_000, 300_000, true)]
    public void RegularFilesAreReadWholeUpToTheLimit(int size, long limit, bool read)
    {
        var path = Path.Combine(folder, "f.bin");
        var bytes = new byte[size];
        // Seeded with the size, so a failing case has the same bytes on the next run.
        new Random(size).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);

        Assert.Equal(read, InputFile.TryReadAllBytes(path, limit, out var got, out var error));
        if (read)
        {
            Assert.Equal(bytes, got);
        }
        else
        {
            Assert.Contains("larger than the limit", error, StringComparison.Ordinal);
        }
    }

    [LinuxFact]
    public void AFileThatReportsNoLengthIsStillHeldToTheLimit()
    {
        // procfs files say they are empty and are regular: only counting what arrives holds them.
        Assert.NotEmpty(InputFile.ReadAllBytes("/proc/self/status", 1 << 20));
        // The same file passes with 1,048,576 bytes allowed and fails with 10, though its reported
        // length of 0 is under both.
        Assert.Throws<InputFileException>(() => InputFile.ReadAllBytes("/proc/self/status", 10));
    }

    [Fact]
    public void TextIsReadWithOrWithoutAByteOrderMark()
    {
        var path = Path.Combine(folder, "t.json");
        // Five bytes on disk, two characters expected: a mark left in the text would make the
        // comparison fail.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        Assert.Equal("{}", InputFile.ReadAllText(path, 100));
        // WriteAllText writes UTF-8 without a mark by default, which gives the other half of the
        // test.
        File.WriteAllText(path, "{}");
        Assert.Equal("{}", InputFile.ReadAllText(path, 100));
    }
}
