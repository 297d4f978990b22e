using Ovra.Tessaro;

namespace Ovra.Utils;

public enum HouseCardKind
{
    /// <summary>A catalogue song the player has not played yet.</summary>
    Song,

    /// <summary>One of the game's features.</summary>
    Feature,
}

/// <summary>The game's features its own adverts tell of; following one opens where it lives.</summary>
public enum HouseFeature
{
    None,
    Crowns,
    Continue,
    Listen,
}

/// <summary>The picture of a card, drawn from shapes by the screens.</summary>
public enum HouseCardIcon
{
    Star,
    Crown,
    Diamond,
    List,
}

/// <summary>
/// One advert of the game's own, made from its content: texts as localisation keys, except a song's title and
/// author, which are the catalogue's.
/// </summary>
public sealed record HouseCard
{
    public const string KEY_SONG_HEADING = "house_song_heading";
    public const string KEY_FEATURE_HEADING = "house_feature_heading";
    public const string KEY_PLAY = "house_play";
    public const string KEY_LEVEL_EASY = "house_level_easy";
    public const string KEY_LEVEL_NORMAL = "house_level_normal";
    public const string KEY_LEVEL_HARD = "house_level_hard";

    /// <summary>Top tempos (beats a minute) up to which a song counts as easy, then normal; faster is hard.</summary>
    public const float EASY_BPM = 130f;
    public const float NORMAL_BPM = 155f;

    public required HouseCardKind Kind { get; init; }

    public SongDataModel? Song { get; init; }

    public HouseFeature Feature { get; init; }

    public required string HeadingKey { get; init; }

    /// <summary>A feature's title; a song's is <see cref="Title"/>.</summary>
    public string? TitleKey { get; init; }

    public string? Title { get; init; }

    public string? Subtitle { get; init; }

    public string? BodyKey { get; init; }

    /// <summary>How hard a song is; none for a feature.</summary>
    public string? LevelKey { get; init; }

    public required string ActionKey { get; init; }

    public HouseCardIcon Icon { get; init; }

    public static HouseCard OfSong(SongDataModel song)
    {
        ArgumentNullException.ThrowIfNull(song);
        return new HouseCard
        {
            Kind = HouseCardKind.Song,
            Song = song,
            HeadingKey = KEY_SONG_HEADING,
            Title = song.name ?? string.Empty,
            Subtitle = song.author ?? string.Empty,
            LevelKey = LevelOf(song.maxBPM),
            ActionKey = KEY_PLAY,
            Icon = HouseCardIcon.Star,
        };
    }

    public static HouseCard OfFeature(HouseFeature feature, string titleKey, string bodyKey, string actionKey, HouseCardIcon icon) => new()
    {
        Kind = HouseCardKind.Feature,
        Feature = feature,
        HeadingKey = KEY_FEATURE_HEADING,
        TitleKey = titleKey,
        BodyKey = bodyKey,
        ActionKey = actionKey,
        Icon = icon,
    };

    /// <summary>A catalogue's tempo is outside input: one that is no number reads as normal.</summary>
    public static string LevelOf(float maxBPM) =>
        !float.IsFinite(maxBPM) || maxBPM <= 0f ? KEY_LEVEL_NORMAL
        : maxBPM <= EASY_BPM ? KEY_LEVEL_EASY
        : maxBPM <= NORMAL_BPM ? KEY_LEVEL_NORMAL
        : KEY_LEVEL_HARD;
}
