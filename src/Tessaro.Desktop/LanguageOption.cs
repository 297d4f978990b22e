using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>The language the command line asked for, checked against the languages of the game's own texts.</summary>
internal static class LanguageOption
{
    /// <summary>
    /// The table's own spelling of <paramref name="asked"/> (letter case aside), or null with the reason in
    /// <paramref name="error"/>: an unknown name, or texts that cannot be read.
    /// </summary>
    public static string? Resolve(string asked, IResources resources, out string? error)
    {
        ArgumentNullException.ThrowIfNull(asked);
        ArgumentNullException.ThrowIfNull(resources);
        var table = new Localization();
        if (!table.Load(resources.LoadBytes(GameManager.LOCALIZATION_DATA_FILE)) || table.Languages.Count == 0)
        {
            error = "--language: the game's texts (" + GameManager.LOCALIZATION_DATA_FILE + ") could not be read";
            return null;
        }

        var known = table.Languages.FirstOrDefault(l => string.Equals(l, asked, StringComparison.OrdinalIgnoreCase));
        error = known is null ? "--language needs one of " + string.Join(", ", table.Languages) + ", not '" + LabelText.Fit(asked) + "'" : null;
        return known;
    }
}
