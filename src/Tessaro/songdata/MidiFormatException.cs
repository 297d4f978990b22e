namespace Ovra.Tessaro;

/// <summary>
/// The bytes are not a Standard MIDI File this game can read: a damaged or truncated download, a file in a
/// timing the game does not support (SMPTE division), or not a MIDI file at all.
/// </summary>
public sealed class MidiFormatException : Exception
{
    public MidiFormatException()
    {
    }

    public MidiFormatException(string message)
        : base(message)
    {
    }

    public MidiFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
