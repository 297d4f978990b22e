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
    private const int MaxDenominatorExponent = 31;

    private readonly ReadOnlySpan<byte> data;
    private readonly int fileOffset;
    private int position;
    private ulong tick;
    private byte runningStatus;

    public MidiTrackReader(ReadOnlySpan<byte> chunk, int fileOffset)
    {
        data = chunk;
        this.fileOffset = fileOffset;
    }

    /// <summary>Reads the next event; false at the end of the track.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Next(out MidiEvent e)
    {
        // Channel messages are nearly every event of a song: they are read here on locals, and nothing is handed
        // the reader's address, so that once inlined its state can stay in registers. Everything else goes to
        // static methods out of line.
        ReadOnlySpan<byte> bytes = data;
        int at = position;
        if ((uint)at >= (uint)bytes.Length)
        {
            e = default;
            return false;
        }

        uint delta = bytes[at];
        if (delta < 0x80)
        {
            at++;
        }
        else
        {
            delta = ReadLongQuantity(bytes, fileOffset, at, out int next);
            at = next;
        }
        ulong now = tick + delta;
        tick = now;
        if ((uint)at >= (uint)bytes.Length)
            Fail(fileOffset, at, "the track ends after a delta time");

        byte status = bytes[at];
        if (status >= 0x80)
        {
            if (status >= 0xF0)
            {
                position = ReadSystemEvent(bytes, fileOffset, status, at + 1, now, out var system);
                e = system;
                return true;
            }
            at++;
            runningStatus = status;
        }
        else if (runningStatus != 0)
        {
            status = runningStatus;
        }
        else
        {
            Fail(fileOffset, at, "a data byte comes without a status");
        }

        int kind = status & 0xF0;
        byte d1;
        byte d2;
        // Program change and channel pressure carry one data byte, the others two
        if (kind is 0xC0 or 0xD0)
        {
            if ((uint)at >= (uint)bytes.Length)
                Fail(fileOffset, at, "the track ends inside a channel message");
            d1 = bytes[at];
            d2 = 0;
            if (d1 >= 0x80)
                Fail(fileOffset, at, "a channel message has a data byte above 127");
            at++;
        }
        else
        {
            if ((uint)(at + 1) >= (uint)bytes.Length)
                Fail(fileOffset, at, "the track ends inside a channel message");
            d1 = bytes[at];
            d2 = bytes[at + 1];
            if (((d1 | d2) & 0x80) != 0)
                Fail(fileOffset, at, "a channel message has a data byte above 127");
            at += 2;
        }
        position = at;

        e.Tick = now;
        e.Kind = kind == 0x90 ? (d2 != 0 ? MidiEventKind.NoteOn : MidiEventKind.NoteOff)
            : kind == 0x80 ? MidiEventKind.NoteOff : MidiEventKind.OtherChannel;
        e.Status = status;
        e.Data1 = d1;
        e.Data2 = d2;
        e.Payload = default;
        return true;
    }

    /// <summary>
    /// A meta or SysEx event whose status byte ends just before <paramref name="at"/>; returns where the next
    /// event starts, or the end of the chunk after End of Track.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int ReadSystemEvent(ReadOnlySpan<byte> data, int fileOffset, byte status, int at, ulong tick, out MidiEvent e)
    {
        e = default;
        e.Tick = tick;
        e.Status = status;
        if (status == 0xFF)
        {
            if (at >= data.Length)
                Fail(fileOffset, at, "the track ends inside a meta event");
            byte type = data[at];
            e.Kind = MidiEventKind.Meta;
            e.Data1 = type;
            e.Payload = ReadPayload(data, fileOffset, ref at);
            CheckMeta(fileOffset, at, type, e.Payload);
            return type == MidiEvent.MetaEndOfTrack ? data.Length : at;
        }
        if (status is 0xF0 or 0xF7)
        {
            e.Kind = MidiEventKind.SysEx;
            at--;
            e.Payload = ReadPayload(data, fileOffset, ref at);
            return at;
        }
        Fail(fileOffset, at, $"status 0x{status:X2} has no place in a MIDI file");
        return at;
    }

    private static void CheckMeta(int fileOffset, int at, byte type, ReadOnlySpan<byte> payload)
    {
        switch (type)
        {
            case MidiEvent.MetaTempo:
                if (payload.Length < 3)
                    Fail(fileOffset, at, "a tempo event is shorter than 3 bytes");
                // Zero microseconds per quarter note would make every time zero and the tempo infinite
                if ((payload[0] | payload[1] | payload[2]) == 0)
                    Fail(fileOffset, at, "a tempo event gives 0 microseconds per quarter note");
                break;
            case MidiEvent.MetaTimeSignature:
                if (payload.Length < 2)
                    Fail(fileOffset, at, "a time signature event is shorter than 2 bytes");
                // No note is that short; further on (2^104) the beats per minute would be infinite
                if (payload[1] > MaxDenominatorExponent)
                    Fail(fileOffset, at, $"a time signature's denominator of 2^{payload[1]} is shorter than any note (2^{MaxDenominatorExponent} at most)");
                break;
        }
    }

    /// <summary>The length quantity after the byte at <paramref name="at"/> and the bytes it counts; moves past them.</summary>
    private static ReadOnlySpan<byte> ReadPayload(ReadOnlySpan<byte> data, int fileOffset, scoped ref int at)
    {
        int start = at + 1;
        uint length = start < data.Length && data[start] < 0x80 ? data[start++] : ReadLongQuantity(data, fileOffset, start, out start);
        if (length > (uint)(data.Length - start))
            Fail(fileOffset, start, $"an event of {length} bytes runs past the end of its track");
        at = start + (int)length;
        return data.Slice(start, (int)length);
    }

    /// <summary>A variable-length quantity: at most four bytes, so at most 0x0FFFFFFF.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static uint ReadLongQuantity(ReadOnlySpan<byte> data, int fileOffset, int at, out int next)
    {
        uint value = 0;
        for (int i = 0; i < MaxQuantityBytes; i++)
        {
            if (at >= data.Length)
                Fail(fileOffset, at, "the track ends inside a variable-length quantity");
            byte b = data[at++];
            value = (value << 7) | (uint)(b & 0x7F);
            if (b < 0x80)
            {
                next = at;
                return value;
            }
        }
        Fail(fileOffset, at, "a variable-length quantity is longer than 4 bytes");
        next = at;
        return 0;
    }

    // Not kept from inlining: the JIT then sees that it never returns and drops the bounds checks it guards
    [DoesNotReturn]
    private static void Fail(int fileOffset, int at, string what) =>
        throw new MidiFormatException($"Unreadable MIDI track at byte {fileOffset + at}: {what}.");
}
