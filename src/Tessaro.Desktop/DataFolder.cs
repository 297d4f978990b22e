using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>The folder the game saves into, made at the start if it is not there yet.</summary>
internal static class DataFolder
{
    /// <summary>The folder's path; one that cannot be made is said in the log and the game plays on without saving.</summary>
    public static string Prepare(ILog log)
    {
        var folder = WritableFolder.Resolve();
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still plays; each save that fails says so in the log.
            log.Error("The data folder " + folder + " cannot be made: " + e.Message + "; nothing will be saved");
        }

        return folder;
    }
}
