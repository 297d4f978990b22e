using System.Text;
using System.Text.RegularExpressions;

namespace Tessaro.Tests.Architecture;

/// <summary>
/// Which types of other layers the source files of each layer name. The game's namespaces are shared by the layers,
/// so a layer is a folder: the types declared in a folder's files belong to that layer, and a file that names a type
/// declared only in layers it may not use is reported. Comments and the text of strings are not code and are left
/// out; the code inside an interpolated string's holes is kept.
/// </summary>
internal static partial class LayerScan
{
    /// <summary>One file's use of a type of a layer it may not use.</summary>
    public readonly record struct Use(string File, string Type, string Layer)
    {
        public override string ToString() => $"{File} uses {Type} of {Layer}";
    }

    /// <param name="files">Each file as (layer, path shown in the report, text).</param>
    /// <param name="allowed">The layers each layer may use besides itself.</param>
    public static List<Use> FindForbiddenUses(IEnumerable<(string Layer, string Path, string Text)> files, IReadOnlyDictionary<string, string[]> allowed)
    {
        var code = files.Select(f => (f.Layer, f.Path, Code: CodeOnly(f.Text))).ToList();
        var owners = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var (layer, _, text) in code)
        {
            foreach (var name in TopLevelTypes(text))
            {
                (owners.TryGetValue(name, out var set) ? set : owners[name] = []).Add(layer);
            }
        }

        var uses = new List<Use>();
        foreach (var (layer, path, text) in code)
        {
            var mayUse = allowed[layer].Append(layer).ToHashSet(StringComparer.Ordinal);
            foreach (var name in Names(text).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
            {
                // A name declared in a layer this one may use is taken to be that one.
                if (owners.TryGetValue(name, out var of) && !of.Overlaps(mayUse))
                {
                    uses.Add(new Use(path, name, string.Join("/", of.Order(StringComparer.Ordinal))));
                }
            }
        }

        return uses;
    }

    /// <summary>The text with comments and the literal parts of strings and characters blanked out.</summary>
    public static string CodeOnly(string text)
    {
        var into = new StringBuilder(text.Length);
        var i = 0;
        Code(text, ref i, into, inHole: false);
        return into.ToString();
    }

    /// <summary>
    /// The types a file declares outside any other type: a nested one is only reached through its outer type's
    /// name. The braces of a block namespace do not count.
    /// </summary>
    private static IEnumerable<string> TopLevelTypes(string code)
    {
        int depth = 0, scanned = 0;
        foreach (Match m in Declaration().Matches(code))
        {
            for (; scanned < m.Index; scanned++)
            {
                depth += code[scanned] switch { '{' => 1, '}' => -1, _ => 0 };
            }

            if (depth == BlockNamespace().Matches(code, 0).Count(n => n.Index < m.Index))
            {
                yield return m.Groups["name"].Value;
            }
        }
    }

    /// <summary>The identifiers used: not members reached through a dot, except for names qualified by the game's namespace.</summary>
    private static IEnumerable<string> Names(string code)
    {
        foreach (Match m in Identifier().Matches(code))
        {
            yield return m.Groups[1].Value;
        }

        foreach (Match m in Qualified().Matches(code))
        {
            foreach (var segment in m.Groups[1].Value.Split('.', StringSplitOptions.RemoveEmptyEntries))
            {
                yield return segment;
            }
        }
    }

    private static void Code(string s, ref int i, StringBuilder into, bool inHole)
    {
        var depth = 0;
        while (i < s.Length)
        {
            var c = s[i];
            var next = i + 1 < s.Length ? s[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                i = s.IndexOf('\n', i) is var end and >= 0 ? end : s.Length;
            }
            else if (c == '/' && next == '*')
            {
                i = s.IndexOf("*/", i + 2, StringComparison.Ordinal) is var end and >= 0 ? end + 2 : s.Length;
                into.Append(' ');
            }
            else if (c == '\'')
            {
                i += next == '\\' ? 2 : 1;
                i = s.IndexOf('\'', i + 1) is var end and >= 0 ? end + 1 : s.Length;
                into.Append("' '");
            }
            else if (StringStart(s, i) is { } start)
            {
                i = start.Quote;
                String(s, ref i, into, start.Dollars, start.Verbatim);
            }
            else
            {
                if (inHole && c == '{')
                {
                    depth++;
                }
                else if (inHole && c == '}' && depth-- == 0)
                {
                    return;
                }

                into.Append(c);
                i++;
            }
        }
    }

    /// <summary>Where a string starts at <paramref name="i"/>: its prefix of $ and @, then its first quote.</summary>
    private static (int Quote, int Dollars, bool Verbatim)? StringStart(string s, int i)
    {
        if (i > 0 && (char.IsLetterOrDigit(s[i - 1]) || s[i - 1] == '_'))
        {
            return null;
        }

        int dollars = 0, j = i;
        var verbatim = false;
        for (; j < s.Length && s[j] is '$' or '@'; j++)
        {
            dollars += s[j] == '$' ? 1 : 0;
            verbatim |= s[j] == '@';
        }

        return j < s.Length && s[j] == '"' ? (j, dollars, verbatim) : null;
    }

    private static void String(string s, ref int i, StringBuilder into, int dollars, bool verbatim)
    {
        var quotes = 0;
        while (i + quotes < s.Length && s[i + quotes] == '"')
        {
            quotes++;
        }

        var raw = quotes >= 3;
        var closing = raw ? new string('"', quotes) : "\"";
        var holeBraces = raw ? Math.Max(dollars, 1) : 1;
        i += raw ? quotes : 1;
        into.Append("\" ");
        while (i < s.Length)
        {
            var c = s[i];
            if (!raw && !verbatim && c == '\\')
            {
                i += 2;
            }
            else if (!raw && verbatim && c == '"' && i + 1 < s.Length && s[i + 1] == '"')
            {
                i += 2;
            }
            else if (string.CompareOrdinal(s, i, closing, 0, closing.Length) == 0)
            {
                i += closing.Length;
                into.Append('"');
                return;
            }
            else if (dollars > 0 && c == '{' && IsHole(s, i, holeBraces, raw))
            {
                i += holeBraces;
                into.Append(' ');
                Code(s, ref i, into, inHole: true);
                into.Append(' ');
            }
            else
            {
                i++;
            }
        }
    }

    private static bool IsHole(string s, int i, int braces, bool raw)
    {
        for (var k = 0; k < braces; k++)
        {
            if (i + k >= s.Length || s[i + k] != '{')
            {
                return false;
            }
        }

        // In an ordinary interpolated string a doubled brace is a brace of the text.
        return raw || i + 1 >= s.Length || s[i + 1] != '{';
    }

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record)\s+@?(?<name>[A-Za-z_]\w*)(?=\s*(?:[{<(:;]|where\b))|\bdelegate\s+[\w<>\[\],.?\s]+?\s@?(?<name>[A-Za-z_]\w*)\s*[<(]")]
    private static partial Regex Declaration();

    [GeneratedRegex(@"\bnamespace\s+[\w.]+\s*\{")]
    private static partial Regex BlockNamespace();

    [GeneratedRegex(@"(?<![.\w@])@?([A-Za-z_]\w*)")]
    private static partial Regex Identifier();

    [GeneratedRegex(@"\bOvra((?:\.[A-Za-z_]\w*)+)")]
    private static partial Regex Qualified();
}
