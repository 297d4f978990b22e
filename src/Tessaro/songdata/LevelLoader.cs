using System.Collections;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// Brings a song into memory: its MIDI file is downloaded (or taken from the download cache), parsed, and the
/// chart, the sounding notes and the tempo figures land in a level record. Everything reaches the caller through
/// events or callbacks on the frame thread, frames later.
/// </summary>
public sealed class LevelLoader : Component
{
    /// <summary>MIDI track of the chart; it becomes the level's <c>noteData</c>.</summary>
    public const int NoteTrack = 1;

    /// <summary>MIDI track of the notes that sound; it becomes the level's <c>playbackData</c>.</summary>
    public const int PlaybackTrack = 0;

    /// <summary>Seconds a song download may go without progress before it is given up.</summary>
    public const float DOWNLOAD_TIMEOUT = 15f;

    /// <summary>The level of the latest request; a new request replaces it.</summary>
    public LevelDataModel? m_levelData;

    /// <summary>Why a file that arrived is no song: it is unreadable or lacks the chart or the sound.</summary>
    public const string NOT_A_SONG = "Song file is not a two-track MIDI file";

    public float downloadTimeout = DOWNLOAD_TIMEOUT;

    /// <summary>Download progress from 0 to 1.</summary>
    public event Action<float>? OnDownloadSongProgress;

    /// <summary>The download failed; the text is the downloader's message.</summary>
    public event Action<string>? OnDownloadSongError;

    /// <summary>The file was parsed: (true, the level) on success, (false, null) when it is unreadable or lacks a track.</summary>
    public event Action<bool, LevelDataModel?>? OnSongParsed;

    public void Initialize()
    {
    }

    /// <summary>Starts loading <paramref name="songData"/>; the result comes through the events.</summary>
    public void DownLoadAndCacheSongData(SongDataModel songData)
    {
        var level = Begin(songData);
        Download(
            level,
            p => OnDownloadSongProgress?.Invoke(p),
            message => OnDownloadSongError?.Invoke(message),
            parsed => OnSongParsed?.Invoke(parsed is not null, parsed));
    }

    /// <summary>
    /// Readies <paramref name="songData"/> for a run: <paramref name="ready"/> gets the level with the tiles built into
    /// the game when they are of the song's version, otherwise with no tiles and the song file's notes, downloaded,
    /// parsed and sorted by time, for the run to make its tiles from. <paramref name="progress"/> goes from 0 to 1
    /// over the download. Only the latest request is answered.
    /// </summary>
    public void PrepareLevel(SongDataModel songData, Action<float>? progress, Action<LevelDataModel, SongTileData?>? ready, Action<string>? fail) =>
        PrepareLevel(songData, new LevelRequest { Progress = progress, Ready = ready, Failed = fail is null ? null : (_, message) => fail(message) });

    /// <summary>
    /// The same, for a caller that shows where the request has got to: <paramref name="request"/> also hears each
    /// phase as it starts and whether a failure was the download's or the file's. A song played from its built-in
    /// tiles goes through no phase.
    /// </summary>
    public void PrepareLevel(SongDataModel songData, LevelRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        StartCoroutine(C_PrepareLevel(Begin(songData), request));
    }

    /// <summary>
    /// Fills <paramref name="level"/> from a MIDI file: tempo figures, the chart and the sounding notes. Null when the
    /// bytes are not a readable MIDI file or lack either track; <paramref name="level"/> is then left as it was.
    /// </summary>
    public static LevelDataModel? FillLevel(byte[]? bytes, LevelDataModel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (bytes is null || !MidiParser.TryParseNotesData(bytes, out var midi)
            || !midi.notesData.TryGetValue(NoteTrack, out var chart) || !midi.notesData.TryGetValue(PlaybackTrack, out var sound))
        {
            return null;
        }

        level.BPM = midi.beatsPerMinute;
        level.denominator = midi.denominator;
        level.tickPerQuarterNote = (int)midi.deltaTickPerQuarterNote;
        level.noteData = chart;
        level.playbackData = sound;
        return level;
    }

    private LevelDataModel Begin(SongDataModel songData)
    {
        ArgumentNullException.ThrowIfNull(songData);
        m_levelData = new LevelDataModel { songData = songData };
        return m_levelData;
    }

    /// <summary>
    /// Each request fills its own level and speaks only while it is the latest: an older download finishing late
    /// would otherwise hand its notes to the song asked for after it. It is still cached, if it is a song.
    /// </summary>
    private void Download(LevelDataModel level, Action<float> progress, Action<string> fail, Action<LevelDataModel?> parsed)
    {
        var song = level.songData!;
        AssetDownloader.Instance.DownloadAndCacheAsset(
            song.songURL,
            song.version,
            p =>
            {
                if (IsLatest(level))
                {
                    progress(p);
                }
            },
            message =>
            {
                if (IsLatest(level))
                {
                    fail(message);
                }
            },
            request =>
            {
                // Parsed even when no longer the latest: a reply that is no song must not stay in the cache either way.
                var filled = FillLevel(request.Bytes, level);
                if (filled is null)
                {
                    AssetDownloader.Forget(song.songURL);
                    Runtime.Log.Warning("Song file is not a two-track MIDI file, so it is not kept: " + request.Address);
                }

                if (IsLatest(level))
                {
                    parsed(filled);
                }
            },
            hideRealFileName: true,
            downloadTimeout);
    }

    private bool IsLatest(LevelDataModel level) => ReferenceEquals(m_levelData, level);

    private IEnumerator C_PrepareLevel(LevelDataModel level, LevelRequest request)
    {
        var song = level.songData!;

        // Callers hear back frames later on every path, the built-in one included.
        yield return null;
        if (!IsLatest(level))
        {
            yield break;
        }

        if (UserSongFiles.IsUserSong(song.storeID))
        {
            // One of the player's own songs: it lies in the writable folder, not behind the content address.
            Helpers.CallbackWithValue(request.Phase, LevelLoadPhase.Parsing);
            var bytes = UserSongFiles.ReadSong(Runtime.Services.WritableFolder, song.storeID, out var error);
            if (bytes is null)
            {
                Runtime.Log.Warning("The player's song " + song.storeID + " cannot be read: " + error);
                Helpers.CallbackWithValue(request.Failed, LevelLoadFailure.Parse, NOT_A_SONG);
                yield break;
            }

            if (FillLevel(bytes, level) is not { } own)
            {
                Helpers.CallbackWithValue(request.Failed, LevelLoadFailure.Parse, NOT_A_SONG);
                yield break;
            }

            NoteSorting.SortByTime(own.noteData);
            NoteSorting.SortByTime(own.playbackData);
            Helpers.CallbackWithValue(request.Ready, own, (SongTileData?)null);
            yield break;
        }

        var builtIn = song.storeID is { } storeID ? SaveBinarySongDataSystem.LoadTileDataFromResource(storeID) : null;
        if (builtIn?.songDataModel is not null && builtIn.songDataModel.version == song.version)
        {
            Helpers.CallbackWithValue(request.Ready, level, builtIn);
            yield break;
        }

        Helpers.CallbackWithValue(request.Phase, LevelLoadPhase.Downloading);
        Download(
            level,
            p => Helpers.CallbackWithValue(request.Progress, p),
            message => Helpers.CallbackWithValue(request.Failed, LevelLoadFailure.Download, message),
            parsed =>
            {
                Helpers.CallbackWithValue(request.Phase, LevelLoadPhase.Parsing);
                if (parsed is null)
                {
                    Helpers.CallbackWithValue(request.Failed, LevelLoadFailure.Parse, NOT_A_SONG);
                    return;
                }

                NoteSorting.SortByTime(parsed.noteData);
                NoteSorting.SortByTime(parsed.playbackData);
                Helpers.CallbackWithValue(request.Ready, parsed, (SongTileData?)null);
            });
    }

    /// <summary>The request under way is answered no more; its download still finishes into the cache.</summary>
    public void Cancel() => m_levelData = null;

    /// <summary>A loader that is gone answers nothing.</summary>
    protected internal override void OnDestroy() => Cancel();
}
