/*
 * Checks the arguments, the track, its length and the samples in turn, and only then opens the
 * output, so a refusal at any of these steps writes nothing. PianoRenderer then renders the notes
 * into the stream OutputFile provides, and its result supplies the figures of the closing line.
 */
using System.Globalization;
using Ovra.Tessaro.Audio;
using Ovra.Utils;

namespace Ovra.Tessaro.Tools;

/// <summary>Renders one track of a MIDI file through the game's piano to a WAV file, to hear a song as a run plays it.</summary>
internal sealed class RenderCommand(ISampleDecoder? decoder = null) : ToolCommand
{
    /// <summary>Longest song rendered; a stray note far out would otherwise make a file of gigabytes.</summary>
    public const double MaxSeconds = 1800;

    /// <summary>
    /// The decoder on the right is the constructor's parameter, not this field; without one the
    /// shared decoder serves.
    /// </summary>
    private readonly ISampleDecoder decoder = decoder ?? SampleDecoder.Shared;

    public override string Name => "render";

    public override string Usage => "FILE.mid --out FILE.wav [--track N] [--samples DIR] [--max-bytes N (default: 64 MB)]   (DIR holds Piano/21.ogg..108.ogg; default: the built-in set)";

    public override int Run(ToolArguments args, TextWriter stdout, TextWriter stderr)
    {
        var input = args.SinglePositional("MIDI file");
        var output = args.Text("out") ?? throw new ToolException("missing --out FILE.wav");
        // Track 0 is rendered when none is named; a number the file lacks is refused below.
        var track = args.Int("track", 0, ushort.MaxValue) ?? 0;
        var folder = args.Text("samples");
        var limit = ToolInput.Limit(args, InputFile.DefaultMidiLimit);
        args.RejectUnknown();

        var (_, song) = MidiInput.Read(input, limit, stderr);
        if (!song.notesData.TryGetValue(track, out var notes))
        {
            throw new ToolException($"{input} has no track {track} (it has {song.notesData.Count})");
        }

        if (notes.Count == 0)
        {
            throw new ToolException($"track {track} of {input} holds no notes");
        }

        // Takes the latest note start, not its end: a last note starting at exactly 1800 s still
        // passes, and its sound may run on beyond that. Max would throw on an empty list, so the
        // count is checked first.
        var last = notes.Max(n => n.timeAppear);
        if (last > MaxSeconds)
        {
            throw new ToolException(FormattableString.Invariant($"track {track} of {input} runs to {last:0} s, longer than {MaxSeconds:0} s"));
        }

        var resources = folder is null ? FolderResources.NextToBinaries() : new FolderResources(folder);
        var renderer = new PianoRenderer(resources, decoder);
        if (renderer.AvailableKeys() == 0)
        {
            throw new ToolException($"no piano samples in {Path.Combine(resources.Root, MidiPlayer.PIANO_FOLDER)}");
        }

        var result = Write(renderer, notes, output);
        stdout.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{output}: {result.Seconds:0.00} s, {result.NotesPlayed} notes, {result.NotesSilent} without a sample, peak {PeakDb(result.Peak):0.0} dBFS, {result.ClippedSamples} samples clipped"));
        return 0;
    }

    // A failed render never leaves half a file under the output's name.
    private static PianoRenderResult Write(PianoRenderer renderer, List<NoteData> notes, string output)
    {
        // InvalidDataException is not an IOException, so Program.Run would let it through; as a
        // ToolException it becomes an ordinary error line.
        try
        {
            return OutputFile.Write(output, stream => renderer.Render(notes, stream));
        }
        catch (InvalidDataException e)
        {
            throw new ToolException(e.Message);
        }
    }

    /// <summary>
    /// Decibels relative to a full scale of 1: a peak of 1 gives 0, a peak of 0.5 about -6.0, and
    /// silence negative infinity.
    /// </summary>
    private static double PeakDb(float peak) => peak > 0f ? 20 * Math.Log10(peak) : double.NegativeInfinity;
}
