using System.Globalization;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// What every song card reads besides its song: the player's star total, bought songs and records, and the texts
/// its labels show. The texts a row needs (its position, its price, the stars it lacks) are made once per value and
/// language and kept, so a list that rebinds rows while it scrolls allocates nothing.
/// </summary>
public sealed class SongItemContext
{
    public const string KEY_DEFICIENT_STARS = "deficientstarunlocksongs";
    public const string KEY_BEST_SCORE = "maingame_highscore";

    /// <summary>What a song that stars never unlock says beside its lock: only its price opens it.</summary>
    public const string KEY_BUY_TO_UNLOCK = "songlist_buy_to_unlock";

    private readonly Dictionary<int, string> indexTexts = [];
    private readonly Dictionary<int, string> priceTexts = [];
    private readonly Dictionary<int, string> deficientTexts = [];
    private readonly Dictionary<int, string> bestTexts = [];
    private string? textsLanguage;

    public SongItemContext(Localization? texts)
    {
        Texts = texts;
    }

    public Localization? Texts { get; }

    /// <summary>The per-song ranking button; null leaves the button without effect.</summary>
    public Action<SongDataModel>? ShowLevelRanking { get; set; }

    /// <summary>Whether a song has a best run to watch; null: none has.</summary>
    public Func<SongDataModel, bool>? HasBestRun { get; set; }

    /// <summary>The per-song watch button; null leaves it without effect.</summary>
    public Action<SongDataModel>? WatchBestRun { get; set; }

    /// <summary>The per-song practice button; null leaves it without effect.</summary>
    public Action<SongDataModel>? Practice { get; set; }

    public static int TotalStars => HighScoreManager.Instance.TotalStars;

    /// <summary>Whether the song's store identifier is in the player's bought songs; none are before the profile is read.</summary>
    public static bool IsBought(string? storeID)
    {
        var bought = ProfileHelper.Instance.ListBoughtSongs;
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

    public static int GetHighScore(string? storeID, ScoreType type) => storeID is null ? 0 : HighScoreManager.Instance.GetHighScore(storeID, type);

    /// <summary>A position in the list, counted from 1.</summary>
    public string IndexText(int index) => Cached(indexTexts, index, static n => n.ToString(CultureInfo.InvariantCulture));

    /// <summary>"x " and the price in diamonds.</summary>
    public string PriceText(int price) => Cached(priceTexts, price, static n => "x " + n.ToString(CultureInfo.InvariantCulture));

    /// <summary>The stars still missing followed directly by the text that says what they unlock.</summary>
    public string DeficientText(int missing)
    {
        ForgetOtherLanguage();
        if (!deficientTexts.TryGetValue(missing, out var text))
        {
            text = missing.ToString(CultureInfo.InvariantCulture) + (Texts?.GetCount(KEY_DEFICIENT_STARS, missing) ?? KEY_DEFICIENT_STARS);
            deficientTexts[missing] = text;
        }

        return text;
    }

    /// <summary>What unlocks a locked song: the stars it still lacks, or for a song stars never unlock its price.</summary>
    public string UnlockText(int starsToUnlock, int totalStars) =>
        starsToUnlock < 0 ? Text(KEY_BUY_TO_UNLOCK) : DeficientText(starsToUnlock - totalStars);

    /// <summary>The best score after its caption and a space.</summary>
    public string BestScoreText(int score)
    {
        ForgetOtherLanguage();
        if (!bestTexts.TryGetValue(score, out var text))
        {
            text = Text(KEY_BEST_SCORE) + " " + score.ToString(CultureInfo.InvariantCulture);
            bestTexts[score] = text;
        }

        return text;
    }

    private string Text(string key) => Texts?.Get(key) ?? key;

    private void ForgetOtherLanguage()
    {
        var language = Texts?.Language;
        if (!ReferenceEquals(language, textsLanguage))
        {
            deficientTexts.Clear();
            bestTexts.Clear();
            textsLanguage = language;
        }
    }

    private static string Cached(Dictionary<int, string> cache, int value, Func<int, string> make)
    {
        if (!cache.TryGetValue(value, out var text))
        {
            text = make(value);
            cache[value] = text;
        }

        return text;
    }
}
