namespace Ovra.Tessaro;

/// <summary>Which songs a rise of the star total unlocks.</summary>
public static class StarUnlocks
{
    /// <summary>
    /// Every song, in catalogue order, whose star threshold lies above <paramref name="oldStars"/> and at most
    /// <paramref name="newStars"/>, leaving out songs already bought (those were playable before). Free songs and songs
    /// that can only be bought never count: their thresholds are not above any total.
    /// </summary>
    public static List<SongDataModel> SongsBetween(IReadOnlyList<SongDataModel>? catalogue, int oldStars, int newStars, IReadOnlyList<string>? bought)
    {
        var found = new List<SongDataModel>();
        if (catalogue is null || newStars <= oldStars)
        {
            return found;
        }

        foreach (var song in catalogue)
        {
            if (song is not null && song.starsToUnlock > oldStars && song.starsToUnlock <= newStars && !IsBought(song.storeID, bought))
            {
                found.Add(song);
            }
        }

        return found;
    }

    private static bool IsBought(string? storeID, IReadOnlyList<string>? bought)
    {
        if (storeID is null || bought is null)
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
