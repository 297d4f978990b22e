namespace Ovra.Tessaro.Tools.Scores;

/// <summary>
/// A score's text read into its header lines and its sections' voice lines, comments and blank lines gone; each
/// value keeps its line number for the faults found later.
/// </summary>
internal sealed class ScoreSource
{
    private readonly Dictionary<string, (string Value, int Line)> header = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<ScoreSection> sections = [];
    private readonly ScoreErrors errors;

    private ScoreSource(ScoreErrors errors) => this.errors = errors;

    public IReadOnlyDictionary<string, (string Value, int Line)> Header => header;

    /// <summary>The sections in the order the file gives them.</summary>
    public List<ScoreSection> Sections => sections;

    public static ScoreSource Read(string text, ScoreErrors errors)
    {
        var source = new ScoreSource(errors);
        source.ReadLines(text);
        return source;
    }

    /// <summary>The words of a voice line: bar lines, chords in '&lt;' '&gt;' with what follows them, and single tokens.</summary>
    public static IEnumerable<string> Tokenize(string text, int line, ScoreErrors errors)
    {
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }

            if (c == '|')
            {
                i++;
                yield return "|";
                continue;
            }

            var start = i;
            if (c == '<')
            {
                var close = text.IndexOf('>', i);
                i = close < 0 ? throw errors.At(line, "a chord '<' has no '>'") : close + 1;
            }

            while (i < text.Length && !char.IsWhiteSpace(text[i]) && text[i] != '|' && text[i] != '<')
            {
                i++;
            }

            yield return text[start..i];
        }
    }

    public string Required(string name) =>
        header.TryGetValue(name, out var v) && v.Value.Length > 0 ? v.Value : throw errors.At(0, $"the header lacks '{name}:'");

    private void ReadLines(string text)
    {
        ScoreSection? current = null;
        var lines = text.Replace("\r", "", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNo = i + 1;
            var line = lines[i];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            // "#" is also a sharp: a comment starts only at a "#" with nothing but spaces before it or a space before it.
            while (hash > 0 && !char.IsWhiteSpace(line[hash - 1]))
            {
                hash = line.IndexOf('#', hash + 1);
            }

            if (hash >= 0)
            {
                line = line[..hash];
            }

            line = line.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            if (line.StartsWith('['))
            {
                if (!line.EndsWith(']'))
                {
                    throw errors.At(lineNo, $"a section line looks like [NAME] or [NAME pickup=4], not '{line}'");
                }

                current = ParseSectionHeader(line[1..^1].Trim(), lineNo);
                if (sections.Exists(s => s.Name == current.Name))
                {
                    throw errors.At(lineNo, $"section [{current.Name}] given twice");
                }

                sections.Add(current);
                continue;
            }

            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0)
            {
                throw errors.At(lineNo, $"expected 'name: value', not '{line}'");
            }

            var name = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            if (current is null)
            {
                if (!header.TryAdd(name, (value, lineNo)))
                {
                    throw errors.At(lineNo, $"header '{name}' given twice");
                }
            }
            else
            {
                current.Lines.Add((name, value, lineNo));
            }
        }
    }

    private ScoreSection ParseSectionHeader(string text, int line)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            throw errors.At(line, "a section needs a name");
        }

        var section = new ScoreSection(parts[0], line);
        foreach (var p in parts.Skip(1))
        {
            if (p.StartsWith("pickup=", StringComparison.Ordinal))
            {
                section.PickupText = p["pickup=".Length..];
            }
            else
            {
                throw errors.At(line, $"unknown section option '{p}'");
            }
        }

        return section;
    }
}

/// <summary>One [section] of a score: its voices' lines, and its pickup once the score's lengths are known.</summary>
internal sealed class ScoreSection(string name, int line)
{
    public string Name { get; } = name;
    public int Line { get; } = line;
    public string? PickupText { get; set; }
    public long Pickup { get; set; }
    public List<(string Voice, string Text, int Line)> Lines { get; } = [];
}
