using System.Globalization;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The settings' sound output rows: the buffer size, stepped through the sizes on offer and used from the next
/// start (the output is opened once), and the period the output runs at now, measured from its own clock.
/// </summary>
public sealed class AudioBufferSettings(PlayerSettings choices, IAudioOutputStatus output, Action changed)
{
    public const string KEY_SECTION = "settings_section_audio";
    public const string KEY_BUFFER = "settings_audio_buffer";
    public const string KEY_BUFFER_NOTE = "settings_audio_buffer_note";
    public const string KEY_NEXT_START = "settings_audio_next_start";
    public const string KEY_MEASURED = "settings_audio_measured";
    public const string KEY_MEASURING = "settings_audio_measuring";

    private double? shown;

    public void Step(int direction)
    {
        var periods = PlayerSettings.AudioPeriods;
        var index = Math.Clamp(IndexOf(choices.AudioPeriodFrames) + Math.Sign(direction), 0, periods.Count - 1);
        choices.AudioPeriodFrames = periods[index];
        changed();
    }

    /// <summary>Starts measuring the output, when the rows come into view.</summary>
    public void Measure() => output.StartMeasuring();

    /// <summary>Each frame: tells the rows when a measurement has ended.</summary>
    public void Poll()
    {
        if (output.MeasuredPeriodMilliseconds != shown)
        {
            shown = output.MeasuredPeriodMilliseconds;
            changed();
        }
    }

    public IEnumerable<SettingItem> Items()
    {
        yield return new SettingItem("AudioHeading", SettingKind.Heading, KEY_SECTION);
        yield return new SettingItem("AudioBuffer", SettingKind.Stepper, KEY_BUFFER)
        {
            Value = () => Milliseconds(choices.AudioPeriodFrames * 1000.0 / Math.Max(1, output.Frequency)),
            Step = Step,
            NoteKey = () => choices.AudioPeriodFrames == output.PeriodFrames ? KEY_BUFFER_NOTE : KEY_NEXT_START,
        };
        yield return new SettingItem("AudioMeasured", SettingKind.Info, KEY_MEASURED)
        {
            Value = () => output.MeasuredPeriodMilliseconds is { } ms ? Milliseconds(ms) + Latency() : "\u2026",
            NoteKey = () => output.MeasuredPeriodMilliseconds is null ? KEY_MEASURING : null,
        };
    }

    public static string Milliseconds(double ms) => ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms";

    private string Latency() =>
        double.IsFinite(output.ReportedLatencyMilliseconds) ? " / " + Milliseconds(output.ReportedLatencyMilliseconds) : string.Empty;

    private static int IndexOf(int frames)
    {
        var periods = PlayerSettings.AudioPeriods;
        for (var i = 0; i < periods.Count; i++)
        {
            if (periods[i] == frames)
            {
                return i;
            }
        }

        return 0;
    }
}
