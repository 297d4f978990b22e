using System.Globalization;

namespace Ovra.Tessaro;

/// <summary>An ordinary MIDI file made into the game's two-track form, and what was made of it.</summary>
public sealed class MidiImport
{
    public required byte[] Bytes { get; init; }

    public required int SoundingNotes { get; init; }

    public required int ChartNotes { get; init; }

    public required long TickPerTile { get; init; }

    /// <summary>The one tempo of the song, in beats a minute.</summary>
    public required double BeatsPerMinute { get; init; }

    /// <summary>Tempo changes of the file whose notes were re-timed to the one tempo.</summary>
    public required int RetimedTempoChanges { get; init; }

    /// <summary>Note-ons let go unended because the bound of open notes of their key and channel was full.</summary>
    public required int DroppedNoteOns { get; init; }

    /// <summary>One line of what was made, after the file's name.</summary>
    public string Summary => string.Create(CultureInfo.InvariantCulture, $"{SoundingNotes} sounding notes, {ChartNotes} chart notes; tickPerTile {TickPerTile}")
        + (RetimedTempoChanges > 0
            ? string.Create(CultureInfo.InvariantCulture, $"; {RetimedTempoChanges} tempo change(s) re-timed to one tempo of {BeatsPerMinute:0.##} beats a minute")
            : "");
}

/// <summary>Why a file cannot be imported, in words for the player or the tool's user.</summary>
public sealed class MidiImportException(string message) : Exception(message);
