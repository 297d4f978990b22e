using System.Text;

namespace Ovra.Utils;

/// <summary>Built-in content read from a folder: a name matches the file of that name, or the one whose name without extension is that name.</summary>
public sealed class FolderResources : IResources
{
    private readonly Dictionary<string, string> index = new(StringComparer.Ordinal);

    public FolderResources(string root)
    {
        Root = Path.GetFullPath(root);
        if (!Directory.Exists(Root))
        {
            return;
        }

        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
            index.TryAdd(relative, file);
            var dot = relative.LastIndexOf('.');
            if (dot > relative.LastIndexOf('/') + 1)
            {
                // The first file wins when two share a stem, so lookups never depend on directory order.
                index.TryAdd(relative[..dot], file);
            }
        }
    }

    public string Root { get; }

    /// <summary>The content folder copied next to the running binaries.</summary>
    public static FolderResources NextToBinaries() => new(Path.Combine(AppContext.BaseDirectory, "content"));

    public bool Exists(string name) => Resolve(name) is not null;

    public byte[]? LoadBytes(string name)
    {
        var path = Resolve(name);
        return path is null ? null : File.ReadAllBytes(path);
    }

    public string? LoadText(string name)
    {
        var bytes = LoadBytes(name);
        return bytes is null ? null : Encoding.UTF8.GetString(bytes.AsSpan().StartsWith(Utf8Bom) ? bytes.AsSpan(3) : bytes);
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private string? Resolve(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        return index.TryGetValue(name.Replace('\\', '/'), out var path) ? path : null;
    }
}
