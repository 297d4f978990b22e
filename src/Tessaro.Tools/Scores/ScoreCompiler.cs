using System.Globalization;

namespace Ovra.Tessaro.Tools.Scores;

/// <summary>Reads the text score format of content/scores/README.md and turns it into notes and a chart.</summary>
internal sealed class ScoreCompiler
{
    private const int DefaultVelocityMelody = 90;
    private const int DefaultVelocityOther = 62;
    private const int DownbeatAccent = 6;

    private static readonly string[] SharpOrder = ["f", "c", "g", "d", "a", "e", "b"];
    private static readonly string[] FlatOrder = ["b", "e", "a", "d", "g", "c", "f"];
    private static readonly Dictionary<string, int> KeySignatures = new(StringComparer.OrdinalIgnoreCase)
    {
        ["C"] = 0,
        ["G"] = 1,
        ["D"] = 2,
        ["A"] = 3,
        ["E"] = 4,
        ["B"] = 5,
        ["F#"] = 6,
        ["C#"] = 7,
        ["F"] = -1,
        ["Bb"] = -2,
        ["Eb"] = -3,
        ["Ab"] = -4,
        ["Db"] = -5,
        ["Gb"] = -6,
        ["Cb"] = -7,
        ["Am"] = 0,
        ["Em"] = 1,
        ["Bm"] = 2,
        ["F#m"] = 3,
        ["C#m"] = 4,
        ["G#m"] = 5,
        ["D#m"] = 6,
        ["A#m"] = 7,
        ["Dm"] = -1,
        ["Gm"] = -2,
        ["Cm"] = -3,
        ["Fm"] = -4,
        ["Bbm"] = -5,
        ["Ebm"] = -6,
        ["Abm"] = -7,
    };

    private static readonly int[] LetterSemitone = [9, 11, 0, 2, 4, 5, 7]; // a b c d e f g

    private readonly string fileName;
    private readonly Dictionary<string, (string Value, int Line)> header = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Section> sections = [];
    private readonly Dictionary<char, int> keyAccidentals = [];
    private readonly Dictionary<string, int> velocities = new(StringComparer.Ordinal);
    private int division;
    private long barTicks;

    private ScoreCompiler(string fileName) => this.fileName = fileName;

    public static CompiledScore Compile(string text, string fileName) => new ScoreCompiler(fileName).Run(text);

    private CompiledScore Run(string text)
    {
        ReadLines(text);
        var title = Required("title");
        var composer = Required("composer");
        division = header.TryGetValue("division", out var d) ? ParseInt(d.Value, d.Line, 24, 0x7FFF) : 480;
        var tempoText = Required("tempo");
        if (!double.TryParse(tempoText, NumberStyles.Float, CultureInfo.InvariantCulture, out var tempo) || tempo < 10 || tempo > 400)
        {
            throw Error(header["tempo"].Line, $"tempo must be quarter notes per minute from 10 to 400, not '{tempoText}'");
        }

        var (num, den) = ParseMeter(Required("meter"), header["meter"].Line);
        barTicks = (long)num * division * 4 / den;
        var keyName = header.TryGetValue("key", out var k) ? k.Value : "C";
        if (!KeySignatures.TryGetValue(keyName, out var accidentals))
        {
            throw Error(k.Line, $"unknown key '{keyName}' (use e.g. C, G, Bb, F#m, Dm)");
        }

        for (var i = 0; i < Math.Abs(accidentals); i++)
        {
            keyAccidentals[(accidentals > 0 ? SharpOrder : FlatOrder)[i][0]] = Math.Sign(accidentals);
        }

        var tileText = Required("tile");
        var tile = ParseDuration(tileText, header["tile"].Line);
        if (sections.Count == 0)
        {
            throw Error(0, "the score has no [section]");
        }

        var chartVoices = (header.TryGetValue("chart", out var cv) ? cv.Value : "melody").Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
        var form = FormSections();

        var sound = new List<ScoreNote>();
        var marks = new Dictionary<long, ChartMark>();
        long tick = 0;
        var bars = 0;
        foreach (var section in form)
        {
            var length = CompileSection(section, tick, sound, marks, chartVoices, ref bars);
            tick += length;
        }

        var anchor = form[0].Pickup;
        var chart = ChartDeriver.Derive(sound.Where(n => chartVoices.Contains(n.Voice)).ToList(), sound, marks, tile, anchor, barTicks, division, out var problem);
        if (problem is not null)
        {
            throw Error(0, problem);
        }

        return new CompiledScore
        {
            Title = title,
            Composer = composer,
            Tempo = tempo,
            MeterNumerator = num,
            MeterDenominator = den,
            Division = division,
            TickPerTile = (int)tile,
            Bars = bars,
            Sound = sound,
            Chart = chart,
        };
    }

    private void ReadLines(string text)
    {
        Section? current = null;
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
                    throw Error(lineNo, $"a section line looks like [NAME] or [NAME pickup=4], not '{line}'");
                }

                current = ParseSectionHeader(line[1..^1].Trim(), lineNo);
                if (sections.Exists(s => s.Name == current.Name))
                {
                    throw Error(lineNo, $"section [{current.Name}] given twice");
                }

                sections.Add(current);
                continue;
            }

            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0)
            {
                throw Error(lineNo, $"expected 'name: value', not '{line}'");
            }

            var name = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            if (current is null)
            {
                if (!header.TryAdd(name, (value, lineNo)))
                {
                    throw Error(lineNo, $"header '{name}' given twice");
                }
            }
            else
            {
                current.Lines.Add((name, value, lineNo));
            }
        }
    }

    private Section ParseSectionHeader(string text, int line)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            throw Error(line, "a section needs a name");
        }

        var section = new Section(parts[0], line);
        foreach (var p in parts.Skip(1))
        {
            if (p.StartsWith("pickup=", StringComparison.Ordinal))
            {
                section.PickupText = p["pickup=".Length..];
            }
            else
            {
                throw Error(line, $"unknown section option '{p}'");
            }
        }

        return section;
    }

    private List<Section> FormSections()
    {
        foreach (var s in sections)
        {
            if (s.PickupText is not null)
            {
                s.Pickup = ParseDuration(s.PickupText, s.Line);
                if (s.Pickup >= barTicks)
                {
                    throw Error(s.Line, "a pickup must be shorter than a bar");
                }
            }
        }

        if (!header.TryGetValue("form", out var form))
        {
            return sections;
        }

        var list = new List<Section>();
        foreach (var name in form.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            list.Add(sections.Find(s => s.Name == name) ?? throw Error(form.Line, $"form names section '{name}', which the score lacks"));
        }

        return list.Count > 0 ? list : throw Error(form.Line, "form is empty");
    }

    private long CompileSection(Section section, long start, List<ScoreNote> sound, Dictionary<long, ChartMark> marks, HashSet<string> chartVoices, ref int bars)
    {
        var lengths = new Dictionary<string, (long Length, int Line)>(StringComparer.Ordinal);
        var sectionBars = 0;
        foreach (var voice in section.Lines.Select(l => l.Voice).Distinct(StringComparer.Ordinal))
        {
            var state = new VoiceState(voice, start) { Duration = division };
            state.Velocity = velocities.TryGetValue(voice, out var v) ? v : chartVoices.Contains(voice) ? DefaultVelocityMelody : DefaultVelocityOther;
            foreach (var (_, text, line) in section.Lines.Where(l => l.Voice == voice))
            {
                foreach (var token in Tokenize(text, line))
                {
                    CompileToken(token, line, state, section, sound, marks, chartVoices.Contains(voice));
                }
            }

            if (state.Tick != state.BarStart)
            {
                CloseBar(state, section.Lines.Last(l => l.Voice == voice).Line);
            }

            CheckBars(state, section);

            velocities[voice] = state.Velocity;
            lengths[voice] = (state.Tick - start, section.Lines.First(l => l.Voice == voice).Line);
            sectionBars = Math.Max(sectionBars, state.Bars);
        }

        if (lengths.Count == 0)
        {
            throw Error(section.Line, $"section [{section.Name}] is empty");
        }

        var longest = lengths.Values.Max(l => l.Length);
        foreach (var (voice, (length, line)) in lengths)
        {
            if (length != longest)
            {
                throw Error(line, $"voice '{voice}' of [{section.Name}] lasts {Beats(length)} beats, the longest voice {Beats(longest)}");
            }
        }

        bars += sectionBars;
        return longest;
    }

    private string Beats(long ticks) => (ticks / (double)division).ToString("0.###", CultureInfo.InvariantCulture);

    private IEnumerable<string> Tokenize(string text, int line)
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
                i = close < 0 ? throw Error(line, "a chord '<' has no '>'") : close + 1;
            }

            while (i < text.Length && !char.IsWhiteSpace(text[i]) && text[i] != '|' && text[i] != '<')
            {
                i++;
            }

            yield return text[start..i];
        }
    }

    private void CompileToken(string token, int line, VoiceState state, Section section, List<ScoreNote> sound, Dictionary<long, ChartMark> marks, bool isChartVoice)
    {
        if (token == "|")
        {
            CloseBar(state, line);
            return;
        }

        if (token.Length > 1 && token[0] == 'v' && char.IsAsciiDigit(token[1]))
        {
            state.Velocity = ParseInt(token[1..], line, 1, 127);
            return;
        }

        string pitches;
        var rest = token;
        if (token[0] == '<')
        {
            var close = token.IndexOf('>', StringComparison.Ordinal);
            pitches = token[1..close];
            rest = token[(close + 1)..];
        }
        else
        {
            var end = 0;
            while (end < token.Length && token[end] is not ('/' or '~' or '!' or '?'))
            {
                end++;
            }

            pitches = token[..end];
            rest = token[end..];
        }

        var mark = ChartMark.None;
        if (rest.EndsWith('!'))
        {
            mark = ChartMark.Force;
            rest = rest[..^1];
        }
        else if (rest.EndsWith('?'))
        {
            mark = ChartMark.Skip;
            rest = rest[..^1];
        }

        var tie = rest.EndsWith('~');
        if (tie)
        {
            rest = rest[..^1];
        }

        if (rest.Length > 0)
        {
            if (rest[0] != '/')
            {
                throw Error(line, $"cannot read '{token}'");
            }

            state.Duration = ParseDuration(rest[1..], line);
        }

        var duration = state.Duration;
        if (pitches is "r" or "R")
        {
            if (tie || mark != ChartMark.None)
            {
                throw Error(line, $"a rest takes no tie or chart mark: '{token}'");
            }

            state.Ties.Clear();
            state.Tick += duration;
            return;
        }

        var keys = new List<int>();
        (int Octave, int Step)? chordFirst = null;
        foreach (var p in pitches.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            keys.Add(ParsePitch(p, line, state));
            chordFirst ??= state.Reference;
        }

        if (keys.Count == 0)
        {
            throw Error(line, $"empty chord '{token}'");
        }

        // As on paper, the next note is read relative to the chord's first note.
        state.Reference = chordFirst;

        var ties = new Dictionary<int, int>();
        var newNotes = 0;
        foreach (var key in keys)
        {
            if (state.Ties.TryGetValue(key, out var index) && sound[index].Tick + sound[index].Duration == state.Tick)
            {
                sound[index] = sound[index] with { Duration = sound[index].Duration + duration };
                if (tie)
                {
                    ties[key] = index;
                }

                continue;
            }

            var downbeat = state.Tick == state.BarStart && !(state.Bars == 0 && section.Pickup > 0);
            var accent = downbeat ? DownbeatAccent : 0;
            sound.Add(new ScoreNote(state.Tick, key, duration, Math.Min(127, state.Velocity + accent), state.Voice));
            newNotes++;
            if (tie)
            {
                ties[key] = sound.Count - 1;
            }
        }

        if (isChartVoice && mark != ChartMark.None)
        {
            marks[state.Tick] = newNotes > 0 ? mark : throw Error(line, $"a chart mark on a tied note: '{token}'");
        }

        state.Ties = ties;
        state.Tick += duration;
    }

    private void CloseBar(VoiceState state, int line)
    {
        var length = state.Tick - state.BarStart;
        if (length == 0)
        {
            throw Error(line, "an empty bar");
        }

        state.BarLengths.Add((length, line));
        state.Bars++;
        state.BarStart = state.Tick;
    }

    /// <summary>Every bar is whole, except a pickup's first bar and the bar that completes it at the section's end.</summary>
    private void CheckBars(VoiceState state, Section section)
    {
        for (var i = 0; i < state.BarLengths.Count; i++)
        {
            var (length, line) = state.BarLengths[i];
            var ok = length == barTicks
                || (section.Pickup > 0 && i == 0 && length == section.Pickup)
                || (section.Pickup > 0 && i == state.BarLengths.Count - 1 && i > 0 && length == barTicks - section.Pickup);
            if (!ok)
            {
                throw Error(line, $"bar {i + 1} of voice '{state.Voice}' in [{section.Name}] lasts {Beats(length)} beats, not {Beats(barTicks)}");
            }
        }
    }

    private int ParsePitch(string text, int line, VoiceState state)
    {
        var t = text.ToLowerInvariant();
        if (t.Length == 0 || t[0] < 'a' || t[0] > 'g')
        {
            throw Error(line, $"cannot read the pitch '{text}'");
        }

        var letter = t[0];
        var i = 1;
        int? accidental = null;
        if (t[i..].StartsWith("##", StringComparison.Ordinal)) { accidental = 2; i += 2; }
        else if (t[i..].StartsWith("bb", StringComparison.Ordinal)) { accidental = -2; i += 2; }
        else if (i < t.Length && t[i] == '#') { accidental = 1; i++; }
        else if (i < t.Length && t[i] == 'b') { accidental = -1; i++; }
        else if (i < t.Length && t[i] == 'n') { accidental = 0; i++; }

        var step = (letter - 'a' + 5) % 7; // c = 0 ... b = 6
        int octave;
        if (i < t.Length)
        {
            if (!int.TryParse(t[i..], NumberStyles.Integer, CultureInfo.InvariantCulture, out octave) || octave < 0 || octave > 8)
            {
                throw Error(line, $"cannot read the pitch '{text}' (octave 0 to 8)");
            }
        }
        else
        {
            if (state.Reference is not { } reference)
            {
                throw Error(line, $"the first note of voice '{state.Voice}' in a section needs an octave: '{text}'");
            }

            // The octave that puts the note within a fourth (three letter steps) of the previous one.
            var refSteps = (reference.Octave * 7) + reference.Step;
            octave = reference.Octave;
            var best = int.MaxValue;
            for (var o = reference.Octave - 1; o <= reference.Octave + 1; o++)
            {
                var distance = Math.Abs((o * 7) + step - refSteps);
                if (distance < best || (distance == best && (o * 7) + step > refSteps))
                {
                    best = distance;
                    octave = o;
                }
            }
        }

        state.Reference = (octave, step);

        var semis = LetterSemitone[letter - 'a'] + (accidental ?? keyAccidentals.GetValueOrDefault(letter));
        var key = ((octave + 1) * 12) + semis;
        return key is >= 21 and <= 108 ? key : throw Error(line, $"'{text}' is outside the piano's 88 keys");
    }

    private long ParseDuration(string text, int line)
    {
        var i = 0;
        while (i < text.Length && char.IsAsciiDigit(text[i]))
        {
            i++;
        }

        if (i == 0 || !int.TryParse(text[..i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value is not (1 or 2 or 4 or 8 or 16 or 32))
        {
            throw Error(line, $"a length is 1, 2, 4, 8, 16 or 32 with optional dots and 't', not '{text}'");
        }

        var ticks = division * 4L / value;
        var result = ticks;
        var dots = 0;
        while (i < text.Length && text[i] == '.')
        {
            dots++;
            result += ticks >> dots;
            i++;
        }

        if (i < text.Length && text[i] == 't')
        {
            if (result * 2 % 3 != 0)
            {
                throw Error(line, $"the triplet '{text}' does not divide the division {division}");
            }

            result = result * 2 / 3;
            i++;
        }

        return i == text.Length && dots <= 2 ? result : throw Error(line, $"cannot read the length '{text}'");
    }

    private (int, int) ParseMeter(string text, int line)
    {
        var parts = text.Split('/');
        if (parts.Length != 2)
        {
            throw Error(line, $"meter looks like 3/4, not '{text}'");
        }

        var num = ParseInt(parts[0], line, 1, 32);
        var den = ParseInt(parts[1], line, 1, 32);
        return (den & (den - 1)) == 0 ? (num, den) : throw Error(line, "a meter's lower number is a power of two");
    }

    private int ParseInt(string text, int line, int min, int max) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v
            : throw Error(line, $"expected a whole number from {min} to {max}, not '{text}'");

    private string Required(string name) =>
        header.TryGetValue(name, out var v) && v.Value.Length > 0 ? v.Value : throw Error(0, $"the header lacks '{name}:'");

    private ToolException Error(int line, string message) =>
        new(line > 0 ? $"{fileName}:{line}: {message}" : $"{fileName}: {message}");

    private sealed class Section(string name, int line)
    {
        public string Name { get; } = name;
        public int Line { get; } = line;
        public string? PickupText { get; set; }
        public long Pickup { get; set; }
        public List<(string Voice, string Text, int Line)> Lines { get; } = [];
    }

    private sealed class VoiceState(string voice, long start)
    {
        public string Voice { get; } = voice;
        public long Tick { get; set; } = start;
        public long BarStart { get; set; } = start;
        public int Bars { get; set; }
        public long Duration { get; set; }
        public int Velocity { get; set; }
        public (int Octave, int Step)? Reference { get; set; }
        public Dictionary<int, int> Ties { get; set; } = [];
        public List<(long Length, int Line)> BarLengths { get; } = [];
    }
}

/// <summary>A score's own say on whether a melody onset makes a chart note.</summary>
internal enum ChartMark
{
    None,
    Force,
    Skip,
}
