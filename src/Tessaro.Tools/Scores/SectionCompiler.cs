/*
 * Lays out a score's sections in ticks and collects their notes and chart marks. Compile takes one
 * voice at a time from the section's start, feeds its tokens to CompileToken, closes and checks
 * its bars, and finally demands that the voices end together. A voice's position lives in a
 * VoiceState made anew for each section, so octave reference, length and ties start over, while
 * velocities, Sound and Marks persist across calls. Sections must be compiled in playing order,
 * with their pickups already set.
 */
namespace Ovra.Tessaro.Tools.Scores;

/// <summary>
/// The score's musical rules, section by section: notes, rests, chords and ties laid out in ticks, velocities and
/// downbeat accents, whole bars (but for a pickup), voices of one length, and the chart marks of the chart voices.
/// Velocities carry on from one section to the next, as the notes do.
/// </summary>
internal sealed class SectionCompiler(int division, long barTicks, HashSet<string> chartVoices, ScorePitches pitches, ScoreErrors errors)
{
    private const int DefaultVelocityMelody = 90;
    private const int DefaultVelocityOther = 62;
    private const int DownbeatAccent = 6;

    /// <summary>
    /// The velocity each voice ended its last section with; a repeated section therefore starts
    /// from what was played just before it, not from the level of its first pass.
    /// </summary>
    private readonly Dictionary<string, int> velocities = new(StringComparer.Ordinal);

    /// <summary>Every voice's notes so far, in the order they were written.</summary>
    public List<ScoreNote> Sound { get; } = [];

    /// <summary>The chart voices' marks by onset tick.</summary>
    public Dictionary<long, ChartMark> Marks { get; } = [];

    /// <summary>Lays the section out from <paramref name="start"/>; its length in ticks, its bars added to <paramref name="bars"/>.</summary>
    public long Compile(ScoreSection section, long start, ref int bars)
    {
        var lengths = new Dictionary<string, (long Length, int Line)>(StringComparer.Ordinal);
        var sectionBars = 0;
        foreach (var voice in section.Lines.Select(l => l.Voice).Distinct(StringComparer.Ordinal))
        {
            var state = new VoiceState(voice, start) { Duration = division };
            state.Velocity = velocities.TryGetValue(voice, out var v) ? v : chartVoices.Contains(voice) ? DefaultVelocityMelody : DefaultVelocityOther;
            foreach (var (_, text, line) in section.Lines.Where(l => l.Voice == voice))
            {
                foreach (var token in ScoreSource.Tokenize(text, line, errors))
                {
                    CompileToken(token, line, state, section, chartVoices.Contains(voice));
                }
            }

            // The last bar line is optional: a bar still open is closed here, but after a written
            // '|' nothing is open and CloseBar would throw.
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
            throw errors.At(section.Line, $"section [{section.Name}] is empty");
        }

        var longest = lengths.Values.Max(l => l.Length);
        // The next section starts at one tick for the whole score, so a shorter voice must be
        // filled out with rests.
        foreach (var (voice, (length, line)) in lengths)
        {
            if (length != longest)
            {
                throw errors.At(line, $"voice '{voice}' of [{section.Name}] lasts {Beats(length)} beats, the longest voice {Beats(longest)}");
            }
        }

        bars += sectionBars;
        return longest;
    }

    private string Beats(long ticks) => ScoreValues.Beats(ticks, division);

    private void CompileToken(string token, int line, VoiceState state, ScoreSection section, bool isChartVoice)
    {
        if (token == "|")
        {
            CloseBar(state, line);
            return;
        }

        // No pitch begins with 'v', so "v80" can only be a velocity; it takes no time and holds
        // until the voice's next one.
        if (token.Length > 1 && token[0] == 'v' && char.IsAsciiDigit(token[1]))
        {
            state.Velocity = ScoreValues.Int(token[1..], line, 1, 127, errors);
            return;
        }

        string pitchText;
        var rest = token;
        if (token[0] == '<')
        {
            var close = token.IndexOf('>', StringComparison.Ordinal);
            pitchText = token[1..close];
            rest = token[(close + 1)..];
        }
        else
        {
            var end = 0;
            while (end < token.Length && token[end] is not ('/' or '~' or '!' or '?'))
            {
                end++;
            }

            pitchText = token[..end];
            rest = token[end..];
        }

        var mark = ChartMark.None;
        // Suffixes are taken off from the end, which fixes their order as length, tie, mark:
        // "c5/8~!" is read, "c5/8!~" is refused.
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
                throw errors.At(line, $"cannot read '{token}'");
            }

            // The length stays for the voice's later notes and rests: in "c4/8 d e" the three
            // notes are eighths.
            state.Duration = ScoreValues.Duration(rest[1..], line, division, errors);
        }

        var duration = state.Duration;
        if (pitchText is "r" or "R")
        {
            if (tie || mark != ChartMark.None)
            {
                throw errors.At(line, $"a rest takes no tie or chart mark: '{token}'");
            }

            state.Ties.Clear();
            state.Tick += duration;
            return;
        }

        var keys = new List<int>();
        (int Octave, int Step)? chordFirst = null;
        // Key moves the reference, so inside a chord each pitch is read against the one before it;
        // the first is kept for what follows. After "<c4 e g>" a plain c is c4, where reading it
        // against the g would give c5.
        foreach (var p in pitchText.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            keys.Add(pitches.Key(p, line, state));
            chordFirst ??= state.Reference;
        }

        if (keys.Count == 0)
        {
            throw errors.At(line, $"empty chord '{token}'");
        }

        // As on paper, the next note is read relative to the chord's first note.
        state.Reference = chordFirst;

        var sound = Sound;
        // Ties open for the next token, from key to the note's index in Sound. Indexes stay valid
        // because notes are only appended or replaced in place.
        var ties = new Dictionary<int, int>();
        var newNotes = 0;
        foreach (var key in keys)
        {
            // A tied key lengthens the earlier note instead of striking again: at division 480,
            // "c4/4~ c4/8" is one note of 720 ticks, with its first velocity.
            if (state.Ties.TryGetValue(key, out var index) && sound[index].Tick + sound[index].Duration == state.Tick)
            {
                sound[index] = sound[index] with { Duration = sound[index].Duration + duration };
                if (tie)
                {
                    ties[key] = index;
                }

                continue;
            }

            // The first bar of a section with a pickup gets no accent; elsewhere notes on a bar's
            // first tick go from 90 to 96, and 125 stops at 127.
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
            // A chord passes if at least one of its notes is struck anew. A later mark at the same
            // tick replaces the earlier one.
            Marks[state.Tick] = newNotes > 0 ? mark : throw errors.At(line, $"a chart mark on a tied note: '{token}'");
        }

        state.Ties = ties;
        state.Tick += duration;
    }

    private void CloseBar(VoiceState state, int line)
    {
        var length = state.Tick - state.BarStart;
        if (length == 0)
        {
            throw errors.At(line, "an empty bar");
        }

        state.BarLengths.Add((length, line));
        state.Bars++;
        state.BarStart = state.Tick;
    }

    /// <summary>Every bar is whole, except a pickup's first bar and the bar that completes it at the section's end.</summary>
    private void CheckBars(VoiceState state, ScoreSection section)
    {
        // In 3/4 at division 480 with a pickup of 480, the first bar may last 480 and the last
        // 960, besides the full 1440. The test i > 0 keeps a lone bar from counting as the
        // completing one.
        for (var i = 0; i < state.BarLengths.Count; i++)
        {
            var (length, line) = state.BarLengths[i];
            var ok = length == barTicks
                || (section.Pickup > 0 && i == 0 && length == section.Pickup)
                || (section.Pickup > 0 && i == state.BarLengths.Count - 1 && i > 0 && length == barTicks - section.Pickup);
            if (!ok)
            {
                throw errors.At(line, $"bar {i + 1} of voice '{state.Voice}' in [{section.Name}] lasts {Beats(length)} beats, not {Beats(barTicks)}");
            }
        }
    }
}

/// <summary>Where one voice has got within a section, and what its next note is read against.</summary>
internal sealed class VoiceState(string voice, long start)
{
    public string Voice { get; } = voice;
    public long Tick { get; set; } = start;
    public long BarStart { get; set; } = start;
    public int Bars { get; set; }
    public long Duration { get; set; }
    public int Velocity { get; set; }
    /// <summary>
    /// Null until the voice's first pitch in the section, which must therefore give its octave.
    /// </summary>
    public (int Octave, int Step)? Reference { get; set; }
    public Dictionary<int, int> Ties { get; set; } = [];
    public List<(long Length, int Line)> BarLengths { get; } = [];
}
