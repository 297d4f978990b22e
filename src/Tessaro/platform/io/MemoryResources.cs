/*
 * Serves byte arrays from a dictionary and asks the optional fallback for names it lacks, so an
 * added item hides the fallback's one. Without a fallback, an unknown name loads as null.
 */
using System.Text;

namespace Ovra.Utils;

/// <summary>Built-in content held in memory, for tests that need a resource the shipped content lacks.</summary>
public sealed class MemoryResources(IResources? fallback = null) : IResources
{
    private readonly Dictionary<string, byte[]> items = new(StringComparer.Ordinal);

    public void Add(string name, string text) => items[name] = Encoding.UTF8.GetBytes(text);

    public void Add(string name, byte[] bytes) => items[name] = bytes;

    /// <summary>
    /// Touches only the items held here; a fallback item of that name shows again.
    /// </summary>
    public bool Remove(string name) => items.Remove(name);

    public bool Exists(string name) => items.ContainsKey(name) || (fallback?.Exists(name) ?? false);

    public byte[]? LoadBytes(string name) => items.TryGetValue(name, out var b) ? b : fallback?.LoadBytes(name);

    public string? LoadText(string name)
    {
        var bytes = LoadBytes(name);
        return bytes is null ? null : Encoding.UTF8.GetString(bytes);
    }
}
