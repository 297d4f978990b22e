namespace Ovra.Tessaro;

internal enum MidiEventKind : byte
{
    /// <summary>A note-off, or a note-on with velocity 0.</summary>
    NoteOff,
    NoteOn,

    /// <summary>Any other channel message: aftertouch, controller, program change, pitch bend.</summary>
    OtherChannel,
    Meta,

    /// <summary>An F0 or F7 event; its bytes are in the payload.</summary>
    SysEx,
}
