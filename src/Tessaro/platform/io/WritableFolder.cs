namespace Ovra.Utils;

/// <summary>Where the game keeps the player's files.</summary>
public static class WritableFolder
{
    public const string OverrideVariable = "TESSARO_DATA_DIR";

    /// <summary>The user's application-data folder plus "Tessaro", unless the environment names another.</summary>
    public static string Resolve()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(appData))
        {
            appData = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }

        return Path.Combine(appData, "Tessaro");
    }

    /// <summary>A fresh, empty folder for one test or one headless run.</summary>
    public static string CreateTemporary()
    {
        var path = Path.Combine(Path.GetTempPath(), "tessaro-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}
