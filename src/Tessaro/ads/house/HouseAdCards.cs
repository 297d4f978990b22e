using Ovra.Tessaro;

namespace Ovra.Utils;

/// <summary>
/// The cards the game's own network shows, made from its content as it is now: each catalogue song the player may
/// play and has not played yet, in catalogue order, taking turns with the game's features.
/// </summary>
public sealed class HouseAdCards
{
    public const string KEY_CROWNS_TITLE = "house_crowns_title";
    public const string KEY_CROWNS_TEXT = "house_crowns_text";
    public const string KEY_CONTINUE_TITLE = "house_continue_title";
    public const string KEY_CONTINUE_TEXT = "house_continue_text";
    public const string KEY_LISTEN_TITLE = "house_listen_title";
    public const string KEY_LISTEN_TEXT = "house_listen_text";
    public const string KEY_OPEN_SONGS = "house_open_songs";
    public const string KEY_GET_DIAMONDS = "house_get_diamonds";

    public static readonly IReadOnlyList<HouseCard> DefaultFeatures =
    [
        HouseCard.OfFeature(HouseFeature.Crowns, KEY_CROWNS_TITLE, KEY_CROWNS_TEXT, KEY_OPEN_SONGS, HouseCardIcon.Crown),
        HouseCard.OfFeature(HouseFeature.Continue, KEY_CONTINUE_TITLE, KEY_CONTINUE_TEXT, KEY_GET_DIAMONDS, HouseCardIcon.Diamond),
        HouseCard.OfFeature(HouseFeature.Listen, KEY_LISTEN_TITLE, KEY_LISTEN_TEXT, KEY_OPEN_SONGS, HouseCardIcon.List),
    ];

    private readonly Func<StoreDataModel?> catalogue;
    private readonly Func<ProfileHelper?> profile;
    private readonly IReadOnlyList<HouseCard> features;
    private readonly List<SongDataModel> unplayed = new(16);
    private int songTurn;
    private int featureTurn;
    private bool songNext = true;

    /// <param name="catalogue">The catalogue as it is now; none gives features only.</param>
    /// <param name="profile">Whose songs count as played; none: no song has been.</param>
    /// <param name="features">The feature cards; the game's own by default.</param>
    public HouseAdCards(Func<StoreDataModel?> catalogue, Func<ProfileHelper?> profile, IReadOnlyList<HouseCard>? features = null)
    {
        this.catalogue = catalogue ?? throw new ArgumentNullException(nameof(catalogue));
        this.profile = profile ?? throw new ArgumentNullException(nameof(profile));
        this.features = features ?? DefaultFeatures;
    }

    /// <summary>The unlock rule of the song cards (stars or bought); unset, every song counts as playable.</summary>
    public Func<SongDataModel, bool>? IsPlayable { get; set; }

    public IReadOnlyList<HouseCard> Features => features;

    public bool HasAny => features.Count > 0 || UnplayedSongs().Count > 0;

    /// <summary>The next card: a song and a feature by turns, whichever there is when the other has none.</summary>
    public HouseCard? Next()
    {
        var first = songNext ? NextSong() : NextFeature();
        songNext = !songNext;
        return first ?? (songNext ? NextSong() : NextFeature());
    }

    /// <summary>The next song not played yet, going round the catalogue; null when every playable song has been played.</summary>
    public HouseCard? NextSong()
    {
        var songs = UnplayedSongs();
        if (songs.Count == 0)
        {
            return null;
        }

        var song = songs[songTurn % songs.Count];
        songTurn = (songTurn + 1) % songs.Count;
        return HouseCard.OfSong(song);
    }

    public HouseCard? NextFeature()
    {
        if (features.Count == 0)
        {
            return null;
        }

        var card = features[featureTurn % features.Count];
        featureTurn = (featureTurn + 1) % features.Count;
        return card;
    }

    /// <summary>The catalogue's playable songs without a record of the player's, each once; rows without an id or title are skipped.</summary>
    public IReadOnlyList<SongDataModel> UnplayedSongs()
    {
        unplayed.Clear();
        var songs = catalogue()?.listAllSongs;
        if (songs is null)
        {
            return unplayed;
        }

        var records = profile()?.ListHighScore;
        foreach (var song in songs)
        {
            if (song is null || string.IsNullOrEmpty(song.storeID) || string.IsNullOrWhiteSpace(song.name)
                || unplayed.Exists(s => s.storeID == song.storeID)
                || (records is not null && records.Exists(r => r.itemName == song.storeID))
                || IsPlayable?.Invoke(song) == false)
            {
                continue;
            }

            unplayed.Add(song);
        }

        return unplayed;
    }
}
