using Xunit;

namespace Tessaro.Tests.Platform;

/// <summary>
/// A test of what the game does when the system refuses it a file or folder. A user who may read and write
/// whatever the modes say (root) cannot be refused, so there the test skips and says why.
/// </summary>
public sealed class FileModesFactAttribute : FactAttribute
{
    public FileModesFactAttribute() => Skip = FileModes.SkipReason;
}

internal static class FileModes
{
    /// <summary>Everything for the owner: a folder a test made and may empty again.</summary>
    public const UnixFileMode Owner = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private static readonly Lazy<string?> Reason = new(Probe);

    public static string? SkipReason => Reason.Value;

    private static string? Probe()
    {
        if (OperatingSystem.IsWindows())
        {
            return "file modes are set the Unix way only";
        }

        var path = Path.GetTempFileName();
        try
        {
            File.SetUnixFileMode(path, UnixFileMode.None);
            using (File.OpenRead(path))
            {
            }

            return "this user reads files whatever their modes (root); run without CAP_DAC_OVERRIDE to check";
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            File.Delete(path);
        }
    }
}
