using System.Globalization;

namespace Ovra.Tessaro.Tools.Scores;

/// <summary>
/// Reads pitches in the score's key: a letter with an optional accidental (else the key signature's) and an
/// optional octave (else the one nearest the voice's previous note), as a piano key number.
/// </summary>
internal sealed class ScorePitches
{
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

    private readonly Dictionary<char, int> keyAccidentals = [];
    private readonly ScoreErrors errors;

    private ScorePitches(ScoreErrors errors) => this.errors = errors;

    /// <summary>The pitches of a key such as "Bb" or "F#m"; an unknown key is refused at its line.</summary>
    public static ScorePitches ForKey(string keyName, int line, ScoreErrors errors)
    {
        if (!KeySignatures.TryGetValue(keyName, out var accidentals))
        {
            throw errors.At(line, $"unknown key '{keyName}' (use e.g. C, G, Bb, F#m, Dm)");
        }

        var pitches = new ScorePitches(errors);
        for (var i = 0; i < Math.Abs(accidentals); i++)
        {
            pitches.keyAccidentals[(accidentals > 0 ? SharpOrder : FlatOrder)[i][0]] = Math.Sign(accidentals);
        }

        return pitches;
    }

    /// <summary>The key of one pitch; the voice's reference note moves to it.</summary>
    public int Key(string text, int line, VoiceState state)
    {
        var t = text.ToLowerInvariant();
        if (t.Length == 0 || t[0] < 'a' || t[0] > 'g')
        {
            throw errors.At(line, $"cannot read the pitch '{text}'");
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
                throw errors.At(line, $"cannot read the pitch '{text}' (octave 0 to 8)");
            }
        }
        else
        {
            if (state.Reference is not { } reference)
            {
                throw errors.At(line, $"the first note of voice '{state.Voice}' in a section needs an octave: '{text}'");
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
        return key is >= 21 and <= 108 ? key : throw errors.At(line, $"'{text}' is outside the piano's 88 keys");
    }
}
