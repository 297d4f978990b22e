namespace Ovra.Utils;

/// <summary>What the host may configure about downloads.</summary>
public sealed class DownloaderSettings
{
    public const string DefaultIndexPassword = "pqw5816";

    public const long DefaultMaxResponseBytes = 16L * 1024 * 1024;

    /// <summary>Password of the download index's envelope.</summary>
    public string IndexPassword { get; set; } = DefaultIndexPassword;

    /// <summary>Where relative song addresses point: the songs built into the application, unless a server hosts more.</summary>
    public string ContentAddress { get; set; } = DefaultContentAddress;

    /// <summary>A response larger than this fails rather than filling memory.</summary>
    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>Whether failed downloads are logged.</summary>
    public bool PrintDebug { get; set; } = true;

    /// <summary>The built-in "content/songs/" folder as a file address.</summary>
    public static string DefaultContentAddress => "file://" + Path.Combine(AppContext.BaseDirectory, "content", "songs") + "/";
}
