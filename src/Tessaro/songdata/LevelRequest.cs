namespace Ovra.Tessaro;

/// <summary>Where a song being readied has got to.</summary>
public enum LevelLoadPhase
{
    /// <summary>The song's file is being fetched (or read from the download cache).</summary>
    Downloading = 0,

    /// <summary>The file has arrived and its notes are being read.</summary>
    Parsing = 1,
}

/// <summary>What failed while a song was being readied.</summary>
public enum LevelLoadFailure
{
    /// <summary>The file could not be fetched: the network, a time-out, or an address that is refused.</summary>
    Download = 0,

    /// <summary>The file arrived but is not a two-track MIDI file.</summary>
    Parse = 1,
}

/// <summary>
/// What the caller of one level request hears, each optional: the phase as it changes, the download's progress from
/// 0 to 1, the level once it is ready (with the built-in tiles when they are of the song's version), or the failure
/// with its kind and the message to log.
/// </summary>
public sealed class LevelRequest
{
    public Action<LevelLoadPhase>? Phase { get; init; }

    public Action<float>? Progress { get; init; }

    public Action<LevelDataModel, SongTileData?>? Ready { get; init; }

    public Action<LevelLoadFailure, string>? Failed { get; init; }
}
