/*
 * Imports one MIDI file in a single pass: arguments, input bytes, import, warning, output, summary
 * line. The output is written only once the import has succeeded, so a refused file leaves the
 * output path untouched.
 */
namespace Ovra.Tessaro.Tools;

/// <summary>Turns an ordinary MIDI file into the game's two-track form, through the game's own importer.</summary>
internal sealed class ImportCommand : ToolCommand
{
    public override string Name => "import";

    public override string Usage => "FILE.mid --out FILE.mid [--tick-per-tile N (default: a quarter note)] [--max-bytes N (default: 64 MB)]";

    public override int Run(ToolArguments args, TextWriter stdout, TextWriter stderr)
    {
        var input = args.SinglePositional("MIDI file");
        var output = args.Text("out") ?? throw new ToolException("missing --out FILE.mid");
        // Stays null when the option is absent, which leaves the tile length to the importer.
        var tickOption = args.Int("tick-per-tile", 1, 1 << 20);
        var limit = ToolInput.Limit(args, Ovra.Utils.InputFile.DefaultMidiLimit);
        args.RejectUnknown();
        var bytes = ToolInput.ReadBytes(input, limit);

        MidiImport imported;
        try
        {
            imported = MidiImporter.Import(bytes, tickOption);
        }
        catch (MidiImportException e)
        {
            // Program.Run turns a ToolException into one line on stderr and exit code 2; a
            // MidiImportException is not caught there by name, so it is converted here, with the
            // input path added.
            throw new ToolException($"{input}: {e.Message}");
        }

        MidiInput.WarnOfDroppedNoteOns(input, imported.DroppedNoteOns, stderr);
        OutputFile.WriteAllBytes(output, imported.Bytes);
        stdout.WriteLine($"{output}: {imported.Summary}");
        return 0;
    }
}
