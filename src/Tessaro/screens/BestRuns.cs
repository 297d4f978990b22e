using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The best run of each song as a replay: the game screen hands over the run it has just ended, the result screen
/// keeps it when its score became the song's best, and the song list, the result screen and the game screen ask
/// whether one is there and load it to be watched.
/// </summary>
public sealed class BestRuns(ReplayStore store)
{
    public const string KEY_WATCH = "replay_watch";
    public const string KEY_WATCHING = "replay_watching";
    public const string KEY_OLD_VERSION = "replay_old_version";
    public const string KEY_SONG_CHANGED = "replay_song_changed";
    public const string KEY_DAMAGED = "replay_damaged";
    public const string KEY_NONE = "replay_none";

    private readonly Dictionary<string, bool> known = [];

    public ReplayStore Store => store;

    /// <summary>The run the game screen last ended, until the result screen has taken it.</summary>
    public RunReplay? Finished { get; set; }

    public bool Has(string? songId)
    {
        if (string.IsNullOrEmpty(songId))
        {
            return false;
        }

        if (!known.TryGetValue(songId, out var has))
        {
            has = store.Has(songId);
            known[songId] = has;
        }

        return has;
    }

    /// <summary>Keeps the finished run as the song's best, with the outcome the result screen counted.</summary>
    public bool KeepFinished(string songId, int score, int records)
    {
        if (Finished is not { } run)
        {
            return false;
        }

        Finished = null;
        run.Score = score;
        run.Records = records;
        var kept = store.Keep(songId, run);
        known[songId] = kept || store.Has(songId);
        return kept;
    }

    public bool TryLoad(string songId, string songHash, out RunReplay replay, out string error) => store.TryLoad(songId, songHash, out replay, out error);

    /// <summary>The text key of a refusal's message.</summary>
    public static string MessageKey(string error) => error switch
    {
        ReplayFile.MESSAGE_OLD_VERSION => KEY_OLD_VERSION,
        ReplayFile.MESSAGE_SONG_CHANGED => KEY_SONG_CHANGED,
        ReplayFile.MESSAGE_NONE => KEY_NONE,
        _ => KEY_DAMAGED,
    };

    public static BestRuns In(string writableFolder, ILog log) => new(new ReplayStore(writableFolder, log));
}
