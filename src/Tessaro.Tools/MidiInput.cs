namespace Ovra.Tessaro.Tools;

/// <summary>Reads a MIDI file named on the command line, or explains in one line why it cannot.</summary>
internal static class MidiInput
{
    public static (byte[] Bytes, MidiData Data) Read(string path, long limit)
    {
        var bytes = ToolInput.ReadBytes(path, limit);
        if (!MidiParser.TryParseNotesData(bytes, out var data))
        {
            throw new ToolException($"not a readable MIDI file: {path}");
        }

        return (bytes, data);
    }

    /// <summary>Writes to the file (see <see cref="OutputFile"/>), or to standard output without one.</summary>
    public static void WriteOutput(string? outPath, byte[] bytes, TextWriter stdout)
    {
        if (outPath is null)
        {
            stdout.Write(System.Text.Encoding.UTF8.GetString(bytes));
            stdout.Flush();
            return;
        }

        OutputFile.WriteAllBytes(outPath, bytes);
    }
}
