namespace Ovra.Tessaro;

/// <summary>The songs a run's new stars unlocked, in catalogue order: what the unlock popup announces.</summary>
public class NewlyUnlockedSongModel
{
    public List<SongDataModel> newlyUnlockedSongs = [];

    /// <summary>
    /// The songs the star total unlocked in going from <paramref name="oldStar"/> to <paramref name="newStar"/>: those
    /// that needed more than the old total and no more than the new one, leaving out songs already bought.
    /// </summary>
    public static NewlyUnlockedSongModel Between(IEnumerable<SongDataModel>? songs, int oldStar, int newStar, IReadOnlyCollection<string>? bought)
    {
        var model = new NewlyUnlockedSongModel();
        if (songs is null || oldStar >= newStar)
        {
            return model;
        }

        foreach (var song in songs)
        {
            if (song is not null && oldStar < song.starsToUnlock && song.starsToUnlock <= newStar && !IsBought(bought, song.storeID))
            {
                model.newlyUnlockedSongs.Add(song);
            }
        }

        return model;
    }

    private static bool IsBought(IReadOnlyCollection<string>? bought, string? storeID)
    {
        if (bought is null || storeID is null)
        {
            return false;
        }

        foreach (var id in bought)
        {
            if (string.Equals(id, storeID, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
