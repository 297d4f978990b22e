namespace Ovra.Tessaro;

/// <summary>The catalogue's song for the identifier the game state kept of the song played last.</summary>
public static class LastPlayedSong
{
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
