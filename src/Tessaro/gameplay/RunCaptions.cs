using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The words the run shows: the start tile, the endless label, the listen-mode stop, the best-score line, listen.</summary>
public sealed record RunCaptions(string Start, string Endless, string Stop, string Best, string Listen)
{
    public const string KEY_START = "run_start";
    public const string KEY_ENDLESS = "run_endless";
    public const string KEY_STOP = "run_stop";
    public const string KEY_BEST = "run_best";
    public const string KEY_LISTEN = "run_listen";

    /// <summary>What a run shows without a table: a song played on its own, or a table that lacks a key.</summary>
    public static readonly RunCaptions English = new("START", "ENDLESS", "STOP", "Best", "Listen");

    /// <summary>The captions in the table's current language; a key the table lacks keeps its English word.</summary>
    public static RunCaptions From(Localization? texts) => texts is null
        ? English
        : new(
            Text(texts, KEY_START, English.Start),
            Text(texts, KEY_ENDLESS, English.Endless),
            Text(texts, KEY_STOP, English.Stop),
            Text(texts, KEY_BEST, English.Best),
            Text(texts, KEY_LISTEN, English.Listen));

    private static string Text(Localization texts, string key, string english) => texts.Has(key) ? texts.Get(key) : english;
}
