using System.Text;

namespace Ovra.Utils;

/// <summary>
/// The key-to-text table of the interface. Loaded from CSV bytes: a header "KEY" followed by one column per
/// language name, then one row per key. Texts come in the current language; an empty cell falls back to the first
/// language, an unknown key shows the key itself.
/// </summary>
public sealed class Localization
{
    private readonly Dictionary<string, string[]> texts = new(StringComparer.Ordinal);
    private readonly List<string> languages = [];
    private int current;

    /// <summary>Raised after the current language changed.</summary>
    public event Action<string>? LanguageChanged;

    public IReadOnlyList<string> Languages => languages;

    public int Count => texts.Count;

    /// <summary>The current language's name; empty while nothing is loaded. Setting an unknown name is ignored.</summary>
    public string Language
    {
        get => languages.Count == 0 ? string.Empty : languages[current];
        set
        {
            var index = languages.IndexOf(value);
            if (index < 0 || index == current)
            {
                return;
            }

            current = index;
            LanguageChanged?.Invoke(languages[current]);
        }
    }

    /// <summary>Replaces the whole table; keeps the current language when the new table has it. False for bytes that hold no table.</summary>
    public bool Load(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0)
        {
            return false;
        }

        var rows = CsvReader.ReadAll(Encoding.UTF8.GetString(bytes));
        if (rows.Count == 0 || rows[0].Count < 2)
        {
            return false;
        }

        var previous = Language;
        languages.Clear();
        texts.Clear();
        for (var i = 1; i < rows[0].Count; i++)
        {
            languages.Add(rows[0][i].Trim());
        }

        for (var r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            var key = row[0].Trim();
            if (key.Length == 0)
            {
                continue;
            }

            var values = new string[languages.Count];
            for (var i = 0; i < values.Length; i++)
            {
                values[i] = i + 1 < row.Count ? row[i + 1] : string.Empty;
            }

            texts[key] = values;
        }

        var keep = languages.IndexOf(previous);
        current = keep < 0 ? 0 : keep;
        return true;
    }

    public bool Has(string key) => texts.ContainsKey(key);

    /// <summary>The text of a key in the current language.</summary>
    public string Get(string key)
    {
        if (!texts.TryGetValue(key, out var values))
        {
            return key;
        }

        var text = values[current];
        return text.Length > 0 ? text : values[0];
    }

    /// <summary>The text of a key in a named language, or null when the table lacks either.</summary>
    public string? Get(string key, string language)
    {
        var index = languages.IndexOf(language);
        return index >= 0 && texts.TryGetValue(key, out var values) ? values[index] : null;
    }

    /// <summary>
    /// The text that follows a count, in the current language: the key's "_one" or "_few" row where the language's
    /// plural rule asks for it and the table has a text there, otherwise the key's own (the many-form) text.
    /// </summary>
    public string GetCount(string key, long count)
    {
        if (PluralSuffix(Language, count) is { } suffix && texts.TryGetValue(key + suffix, out var values) && values[current].Length > 0)
        {
            return values[current];
        }

        return Get(key);
    }

    /// <summary>"_one", "_few" or null (the key's own text) for a count in a language.</summary>
    public static string? PluralSuffix(string language, long count)
    {
        var n = Math.Abs(count);
        if (!string.Equals(language, "Russian", StringComparison.OrdinalIgnoreCase))
        {
            return n == 1 ? "_one" : null;
        }

        var (last, lastTwo) = (n % 10, n % 100);
        return last == 1 && lastTwo != 11 ? "_one"
            : last is >= 2 and <= 4 && lastTwo is < 12 or > 14 ? "_few"
            : null;
    }
}
