namespace Ovra.Tessaro;

/// <summary>One event of a track, valid until the next read from the same track.</summary>
internal ref struct MidiEvent
{
    /// <summary>Ticks from the start of the track: the running sum of the delta times.</summary>
    public ulong Tick;
    public MidiEventKind Kind;

    /// <summary>The status byte: a channel status, 0xFF for meta events, 0xF0 or 0xF7 for SysEx.</summary>
    public byte Status;

    /// <summary>First data byte of a channel event (the key of a note), or the type of a meta event.</summary>
    public byte Data1;

    /// <summary>Second data byte of a channel event (the velocity of a note); 0 when the message has one.</summary>
    public byte Data2;

    /// <summary>The data of a meta or SysEx event.</summary>
    public ReadOnlySpan<byte> Payload;

    public const byte MetaEndOfTrack = 0x2F;
    public const byte MetaTempo = 0x51;
    public const byte MetaTimeSignature = 0x58;

    public readonly bool IsChannelEvent => Kind <= MidiEventKind.OtherChannel;

    public readonly int Channel => Status & 0x0F;

    /// <summary>Microseconds per quarter note of a tempo event; the reader has checked its length and value.</summary>
    public readonly uint TempoMicroseconds => (uint)((Payload[0] << 16) | (Payload[1] << 8) | Payload[2]);

    /// <summary>The denominator of a time signature event as a power of two (2 = quarter note).</summary>
    public readonly byte TimeSignatureDenominatorExponent => Payload[1];
}
