/*
 * Holds numbers and texts in two dictionaries. Save only counts its calls here, while
 * FilePreferences overrides it to write both dictionaries to disk.
 */
namespace Ovra.Utils;

public class MemoryPreferences : IPreferences
{
    protected Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    protected Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => Ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        // The last write decides a key's type: after SetString("a", "x"), SetInt("a", 3) makes
        // GetString("a") return its default.
        Strings.Remove(key);
        Ints[key] = value;
    }

    public string GetString(string key, string defaultValue = "") => Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        Ints.Remove(key);
        Strings[key] = value;
    }

    public bool HasKey(string key) => Ints.ContainsKey(key) || Strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        Ints.Remove(key);
        Strings.Remove(key);
    }

    public virtual void Save() => SaveCount++;
}
