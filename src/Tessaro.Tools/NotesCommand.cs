using System.Text.Json;

namespace Ovra.Tessaro.Tools;

/// <summary>Prints what the game reads from a MIDI file: tempo figures and each track's notes.</summary>
internal sealed class NotesCommand : ToolCommand
{
    // Written out whenever this much is pending, so the output is never held whole
    private const int FlushBytes = 32 * 1024;

    public override string Name => "notes";

    public override string Usage => "FILE.mid [--max-bytes N (default: 64 MB)]";

    public override int Run(ToolArguments args, TextWriter stdout, TextWriter stderr)
    {
        var path = args.SinglePositional("MIDI file");
        var limit = ToolInput.Limit(args, Ovra.Utils.InputFile.DefaultMidiLimit);
        args.RejectUnknown();
        var (_, data) = MidiInput.Read(path, limit, stderr);
        using (var output = new TextWriterStream(stdout))
        {
            Write(data, output);
        }

        stdout.Write('\n');
        stdout.Flush();
        return 0;
    }

    /// <summary>The form <see cref="GameJson"/> gives these fields, written note by note.</summary>
    internal static void Write(MidiData data, Stream output)
    {
        using var json = new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = GameJson.Options.Encoder, SkipValidation = true });
        json.WriteStartObject();
        Number(json, "beatsPerMinute", data.beatsPerMinute);
        Number(json, "deltaTickPerQuarterNote", data.deltaTickPerQuarterNote);
        json.WriteNumber("denominator", data.denominator);
        json.WriteStartObject("notesData");
        foreach (var (track, notes) in data.notesData)
        {
            json.WriteStartArray(track.ToString(System.Globalization.CultureInfo.InvariantCulture));
            foreach (var n in notes)
            {
                json.WriteStartObject();
                Number(json, "timeAppear", n.timeAppear);
                json.WriteNumber("nodeID", n.nodeID);
                Number(json, "duration", n.duration);
                json.WriteNumber("durationInTick", n.durationInTick);
                json.WriteNumber("tickAppear", n.tickAppear);
                Number(json, "volume", n.volume);
                json.WriteEndObject();
                if (json.BytesPending > FlushBytes)
                {
                    json.Flush();
                }
            }

            json.WriteEndArray();
        }

        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>As the serializer writes a float: a number, or the name of one that is not finite.</summary>
    private static void Number(Utf8JsonWriter json, string name, float value)
    {
        if (float.IsFinite(value))
        {
            json.WriteNumber(name, value);
        }
        else
        {
            json.WriteString(name, float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        }
    }
}
