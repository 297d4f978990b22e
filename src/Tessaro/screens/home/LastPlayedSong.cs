using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The song the home screen offers to play again.</summary>
public static class LastPlayedSong
{
    public const string NO_SONG_LIST = "Can't get song list from store data, can't display last play item";

    /// <summary>
    /// The song of the run shown last in this launch; else the catalogue's song for the identifier kept from an
    /// earlier launch, or its first song. Null, to leave the card as it is, when there is no catalogue or no song in it.
    /// </summary>
    public static SongDataModel? Choose(SessionDataModel session, StoreDataModel? store, string? lastPlaySongID, ILog log)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(log);
        if (session.lastLevel?.songData is { } played)
        {
            return played;
        }

        if (store is null)
        {
            return null;
        }

        if (store.listAllSongs is not { Count: > 0 } songs)
        {
            log.Warning(NO_SONG_LIST);
            return null;
        }

        return Find(songs, lastPlaySongID) ?? songs[0];
    }

    /// <summary>
    /// The song of that very identifier, else the first whose identifier occurs inside it (an identifier kept with
    /// more around it); null when none does. Songs without an identifier match nothing: an empty one would match all.
    /// </summary>
    public static SongDataModel? Find(IReadOnlyList<SongDataModel> songs, string? lastPlaySongID)
    {
        ArgumentNullException.ThrowIfNull(songs);
        if (string.IsNullOrEmpty(lastPlaySongID))
        {
            return null;
        }

        foreach (var song in songs)
        {
            if (string.Equals(song.storeID, lastPlaySongID, StringComparison.Ordinal))
            {
                return song;
            }
        }

        foreach (var song in songs)
        {
            if (!string.IsNullOrEmpty(song.storeID) && lastPlaySongID.Contains(song.storeID, StringComparison.Ordinal))
            {
                return song;
            }
        }

        return null;
    }
}
