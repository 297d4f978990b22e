using System.Text;

namespace Ovra.Tessaro.Tools;

/// <summary>Prints what the game reads from a MIDI file: tempo figures and each track's notes.</summary>
internal sealed class NotesCommand : ToolCommand
{
    public override string Name => "notes";

    public override string Usage => "FILE.mid [--max-bytes N (default: 64 MB)]";

    public override int Run(ToolArguments args, TextWriter stdout, TextWriter stderr)
    {
        var path = args.SinglePositional("MIDI file");
        var limit = ToolInput.Limit(args, Ovra.Utils.InputFile.DefaultMidiLimit);
        args.RejectUnknown();
        var (_, data) = MidiInput.Read(path, limit, stderr);
        var result = new NotesResult
        {
            beatsPerMinute = data.beatsPerMinute,
            deltaTickPerQuarterNote = data.deltaTickPerQuarterNote,
            denominator = data.denominator,
            notesData = data.notesData,
        };
        MidiInput.WriteOutput(null, Encoding.UTF8.GetBytes(GameJson.Serialize(result) + "\n"), stdout);
        return 0;
    }

    internal sealed class NotesResult
    {
        public float beatsPerMinute;
        public float deltaTickPerQuarterNote;
        public int denominator;
        public Dictionary<int, List<NoteData>> notesData = [];
    }
}
