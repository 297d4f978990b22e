using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The language the player chose, kept in the preferences so that the next launch starts in it rather than in the
/// table's first language.
/// </summary>
public static class LanguagePreference
{
    public const string LANGUAGE_KEY = "language";

    /// <summary>The kept language, or null when none was chosen yet.</summary>
    public static string? Kept(IPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        var kept = preferences.HasKey(LANGUAGE_KEY) ? preferences.GetString(LANGUAGE_KEY) : string.Empty;
        return kept.Length == 0 ? null : kept;
    }

    public static void Keep(IPreferences preferences, string language)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        if (string.IsNullOrEmpty(language) || preferences.GetString(LANGUAGE_KEY) == language)
        {
            return;
        }

        preferences.SetString(LANGUAGE_KEY, language);
        preferences.Save();
    }

    /// <summary>
    /// Selects the kept language in a freshly loaded table (letter case aside; a name the table no longer has is
    /// ignored) and points the font at the current language's face.
    /// </summary>
    public static void Apply(Localization table, IPreferences preferences, GameManager content)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(content);
        if (Kept(preferences) is { } kept && table.Languages.FirstOrDefault(l => string.Equals(l, kept, StringComparison.OrdinalIgnoreCase)) is { } known)
        {
            table.Language = known;
        }

        content.SetupGameFont(table.Language);
    }
}
