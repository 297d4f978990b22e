using Xunit;

namespace Tessaro.Tests.Architecture;

/// <summary>The game library's layers point one way: no file names a type of a layer above its own, nor of one beside it unless listed here.</summary>
public class LayeringTests
{
    /// <summary>
    /// What each folder of the library may use besides itself. The four middle layers stand side by side; the few
    /// uses between them are listed and must never make a circle.
    /// </summary>
    public static readonly Dictionary<string, string[]> Allowed = new(StringComparer.Ordinal)
    {
        ["platform"] = [],
        ["core"] = ["platform"],
        ["songdata"] = ["platform", "core"],
        ["progression"] = ["platform", "core", "songdata"],
        ["content"] = ["platform", "core", "songdata", "progression"], // the profile's file is the content manager's
        ["gameplay"] = ["platform", "core", "songdata", "content"], // the configuration record
        ["audio"] = ["platform", "core", "songdata", "gameplay"], // the piano is the run's piano output
        ["ads"] = ["platform", "core", "songdata", "progression", "content", "gameplay", "audio"],
        ["screens"] = ["platform", "core", "songdata", "progression", "content", "gameplay", "audio", "ads"], // screens report to analytics
    };

    [SourceFact]
    public void NoLayerNamesATypeOfALayerItMayNotUse()
    {
        var library = Path.Combine(SourceFactAttribute.Repository!, "src", "Tessaro");
        var folders = Directory.EnumerateDirectories(library).Select(Path.GetFileName).Where(f => f is not ("bin" or "obj")).Order(StringComparer.Ordinal);
        Assert.Equal(Allowed.Keys.Order(StringComparer.Ordinal), folders!);
        Assert.Empty(Directory.EnumerateFiles(library, "*.cs"));

        var files = Allowed.Keys.SelectMany(layer => Directory
            .EnumerateFiles(Path.Combine(library, layer), "*.cs", SearchOption.AllDirectories)
            .Select(f => (layer, Path.GetRelativePath(library, f), File.ReadAllText(f))));

        var uses = LayerScan.FindForbiddenUses(files, Allowed);
        Assert.True(uses.Count == 0, string.Join("\n", uses));
    }

    [Fact]
    public void TheListedUsesMakeNoCircle()
    {
        var done = new HashSet<string>(StringComparer.Ordinal);
        var path = new List<string>();
        foreach (var layer in Allowed.Keys)
        {
            Visit(layer);
        }

        void Visit(string layer)
        {
            Assert.False(path.Contains(layer), "a circle: " + string.Join(" -> ", path.Append(layer)));
            if (!done.Add(layer))
            {
                return;
            }

            path.Add(layer);
            foreach (var used in Allowed[layer])
            {
                Visit(used);
            }

            path.RemoveAt(path.Count - 1);
        }
    }

    [Fact]
    public void OnlyCodeCountsAsAUseCommentsAndTextDoNot()
    {
        var files = new (string, string, string)[]
        {
            ("gameplay", "gameplay/Run.cs", "public sealed class Run { public enum Step { Go } }\npublic enum Mood { }\npublic delegate void Played(int n);"),
            ("content", "content/Manager.cs", "public sealed record Manager(int Lives);"),
            ("songdata", "songdata/Loader.cs", """"
                // A Run is never named here, nor a Manager.
                /* Mood */
                public sealed class Loader
                {
                    private string a = "Run";
                    private string b = @"Mood ""Played"" Run";
                    private string c = $"{Manager.Instance.Lives} lives, {{Mood}}";
                    private string d = $$"""{Run} {{new Played(null)}}""";
                    private char e = '"';
                    private object f = Ovra.Tessaro.Mood.Calm;
                    private int Step => 2;
                }
                """"),
        };

        // What is left: the holes of the interpolated strings and the qualified name; a nested type is only reached through its outer one.
        Assert.Equal(
            ["songdata/Loader.cs uses Manager of content", "songdata/Loader.cs uses Mood of gameplay", "songdata/Loader.cs uses Played of gameplay"],
            LayerScan.FindForbiddenUses(files, Allowed).Select(u => u.ToString()));
    }
}

/// <summary>A test that reads the game's source files; it skips where the repository is not above the test binaries.</summary>
public sealed class SourceFactAttribute : FactAttribute
{
    public static readonly string? Repository = Find();

    public SourceFactAttribute()
    {
        if (Repository is null)
        {
            Skip = "the repository (Tessaro.slnx) is not above " + AppContext.BaseDirectory + ", so there are no source files to read";
        }
    }

    private static string? Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tessaro.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
