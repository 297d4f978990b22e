using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Ovra.Tessaro;

/// <summary>
/// Walks the events of one MTrk chunk in file order. Running status is kept across meta and SysEx events, as
/// real files need; a note-on with velocity 0 is delivered as a note-off. The walk ends at End of Track or at
/// the end of the chunk.
/// </summary>
internal ref struct MidiTrackReader
{
    private const int MaxQuantityBytes = 4;

    private readonly ReadOnlySpan<byte> data;
    private readonly int fileOffset;
    private int position;
    private ulong tick;
    private byte runningStatus;
    private bool ended;

    public MidiTrackReader(ReadOnlySpan<byte> chunk, int fileOffset)
    {
        data = chunk;
        this.fileOffset = fileOffset;
    }

    /// <summary>Reads the next event; false at the end of the track.</summary>
    public bool Next(out MidiEvent e)
    {
        e = default;
        if (ended || position >= data.Length)
            return false;

        tick += ReadQuantity();
        e.Tick = tick;
        if (position >= data.Length)
            Fail("the track ends after a delta time");

        byte status = data[position];
        if (status >= 0x80)
            position++;
        else if (runningStatus != 0)
            status = runningStatus;
        else
            Fail("a data byte comes without a status");
        e.Status = status;

        if (status < 0xF0)
        {
            runningStatus = status;
            e.Kind = ReadChannelMessage(status, out e.Data1, out e.Data2);
        }
        else if (status == 0xFF)
        {
            if (position >= data.Length)
                Fail("the track ends inside a meta event");
            byte type = data[position++];
            e.Kind = MidiEventKind.Meta;
            e.Data1 = type;
            e.Payload = ReadPayload();
            CheckMeta(type, e.Payload);
        }
        else if (status is 0xF0 or 0xF7)
        {
            e.Kind = MidiEventKind.SysEx;
            e.Payload = ReadPayload();
        }
        else
        {
            Fail($"status 0x{status:X2} has no place in a MIDI file");
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private MidiEventKind ReadChannelMessage(byte status, out byte d1, out byte d2)
    {
        int kind = status & 0xF0;
        // Program change and channel pressure carry one data byte, the others two
        int length = kind is 0xC0 or 0xD0 ? 1 : 2;
        if (data.Length - position < length)
            Fail("the track ends inside a channel message");
        d1 = data[position];
        d2 = length == 2 ? data[position + 1] : (byte)0;
        if (((d1 | d2) & 0x80) != 0)
            Fail("a channel message has a data byte above 127");
        position += length;
        return kind switch
        {
            0x90 when d2 != 0 => MidiEventKind.NoteOn,
            0x90 or 0x80 => MidiEventKind.NoteOff,
            _ => MidiEventKind.OtherChannel,
        };
    }

    private void CheckMeta(byte type, scoped ReadOnlySpan<byte> payload)
    {
        switch (type)
        {
            case MidiEvent.MetaEndOfTrack:
                ended = true;
                break;
            case MidiEvent.MetaTempo:
                if (payload.Length < 3)
                    Fail("a tempo event is shorter than 3 bytes");
                // Zero microseconds per quarter note would make every time zero and the tempo infinite
                if ((payload[0] | payload[1] | payload[2]) == 0)
                    Fail("a tempo event gives 0 microseconds per quarter note");
                break;
            case MidiEvent.MetaTimeSignature:
                if (payload.Length < 2)
                    Fail("a time signature event is shorter than 2 bytes");
                break;
        }
    }

    private ReadOnlySpan<byte> ReadPayload()
    {
        uint length = ReadQuantity();
        if (length > (uint)(data.Length - position))
            Fail($"an event of {length} bytes runs past the end of its track");
        var payload = data.Slice(position, (int)length);
        position += (int)length;
        return payload;
    }

    /// <summary>A variable-length quantity: at most four bytes, so at most 0x0FFFFFFF.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint ReadQuantity()
    {
        if (position < data.Length)
        {
            byte b = data[position];
            if (b < 0x80)
            {
                position++;
                return b;
            }
        }
        return ReadLongQuantity();
    }

    private uint ReadLongQuantity()
    {
        uint value = 0;
        for (int i = 0; i < MaxQuantityBytes; i++)
        {
            if (position >= data.Length)
                Fail("the track ends inside a variable-length quantity");
            byte b = data[position++];
            value = (value << 7) | (uint)(b & 0x7F);
            if (b < 0x80)
                return value;
        }
        Fail("a variable-length quantity is longer than 4 bytes");
        return 0;
    }

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private readonly void Fail(string what) =>
        throw new MidiFormatException($"Unreadable MIDI track at byte {fileOffset + position}: {what}.");
}
