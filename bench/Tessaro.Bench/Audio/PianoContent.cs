using Ovra.Utils;

namespace Tessaro.Bench.Audio;

/// <summary>The built-in content of the repository: benchmarks run from a generated project far below it.</summary>
internal static class PianoContent
{
    public static FolderResources Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, "Piano", "60.ogg")))
            {
                return new FolderResources(content);
            }
        }

        throw new InvalidOperationException("no content/Piano above " + AppContext.BaseDirectory);
    }
}
