namespace Ovra.Tessaro.Tools;

/// <summary>Reads a MIDI file named on the command line, or explains in one line why it cannot.</summary>
internal static class MidiInput
{
    /// <summary>The file and what the game reads of it; a file whose endless note-ons were let go gets one warning line.</summary>
    public static (byte[] Bytes, MidiData Data) Read(string path, long limit, TextWriter stderr)
    {
        var bytes = ToolInput.ReadBytes(path, limit);
        if (!MidiParser.TryParseNotesData(bytes, out var data))
        {
            throw new ToolException($"not a readable MIDI file: {path}");
        }

        WarnOfDroppedNoteOns(path, data.droppedNoteOns, stderr);
        return (bytes, data);
    }

    public static void WarnOfDroppedNoteOns(string path, int dropped, TextWriter stderr)
    {
        if (dropped > 0)
        {
            stderr.WriteLine($"warning: {path}: {MidiParser.DroppedNoteOnsWarning(dropped)}");
        }
    }
}
