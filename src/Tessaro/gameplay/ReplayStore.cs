using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The best run of each song, one file each under replays/ in the writable folder. A song id that is no plain file
/// name is stored under a hash of it, so no id reaches outside the folder. Writes are atomic; reads are size-limited
/// and a refused file loses nothing but itself.
/// </summary>
public sealed partial class ReplayStore(string writableFolder, ILog log)
{
    public const string FOLDER = "replays";
    public const string EXTENSION = ".replay";

    private readonly string folder = Path.GetFullPath(Path.Combine(writableFolder, FOLDER));

    public string PathOf(string songId)
    {
        ArgumentNullException.ThrowIfNull(songId);
        var name = PlainName().IsMatch(songId) ? songId : "id-" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(songId)))[..32];
        var path = Path.GetFullPath(Path.Combine(folder, name + EXTENSION));
        return path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? path : throw new ArgumentException("A song id names no file in the replays folder", nameof(songId));
    }

    public bool Has(string? songId) => !string.IsNullOrEmpty(songId) && File.Exists(PathOf(songId));

    /// <summary>Keeps <paramref name="replay"/> as the song's best run; false, logged, when it could not be written.</summary>
    public bool Keep(string songId, RunReplay replay)
    {
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllBytes(PathOf(songId), ReplayFile.Write(replay));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Warning("Replay of " + songId + " not kept: " + e.Message);
            return false;
        }
    }

    /// <summary>The song's best run for the song as it is now (its content hash); false with the one message for the player.</summary>
    public bool TryLoad(string songId, string songHash, out RunReplay replay, out string error)
    {
        replay = new RunReplay();
        var path = PathOf(songId);
        if (!File.Exists(path))
        {
            error = ReplayFile.MESSAGE_NONE;
            return false;
        }

        if (!InputFile.TryReadAllBytes(path, ReplayFile.SizeLimit, out var bytes, out var why))
        {
            log.Warning("Replay of " + songId + " refused: " + why);
            error = ReplayFile.MESSAGE_DAMAGED;
            return false;
        }

        if (!ReplayFile.TryRead(bytes, songHash, out replay, out error))
        {
            log.Warning("Replay of " + songId + " refused: " + error);
            return false;
        }

        return true;
    }

    [GeneratedRegex("^[A-Za-z0-9_-][A-Za-z0-9_.-]{0,63}$")]
    private static partial Regex PlainName();
}
