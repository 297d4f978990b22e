using System.Text;

namespace Ovra.Tessaro;

/// <summary>The events of one track of a MIDI file being written, in any order; <see cref="MidiFileWriter"/> sorts them.</summary>
public sealed class MidiTrackBuilder
{
    // At one tick: meta events first, then note-offs (so a repeated key closes before it opens again), then other
    // channel messages, then note-ons, then the offs of zero-length notes (which must follow their own on).
    private const int OrderMeta = 0;
    private const int OrderNoteOff = 1;
    private const int OrderChannel = 2;
    private const int OrderNoteOn = 3;
    private const int OrderZeroLengthOff = 4;

    private readonly List<Event> events = [];

    /// <summary>Number of events added so far (a note counts twice: its on and its off).</summary>
    public int EventCount => events.Count;

    /// <summary>The tick of the last event, where the track ends.</summary>
    public long EndTick { get; private set; }

    public MidiTrackBuilder Note(long tick, int key, long durationInTicks, int velocity, int channel = 0)
    {
        CheckTick(tick);
        ArgumentOutOfRangeException.ThrowIfNegative(durationInTicks);
        CheckRange(key, 0, 127, nameof(key));
        CheckRange(velocity, 1, 127, nameof(velocity));
        CheckRange(channel, 0, 15, nameof(channel));
        Add(tick, OrderNoteOn, [(byte)(0x90 | channel), (byte)key, (byte)velocity]);
        Add(tick + durationInTicks, durationInTicks == 0 ? OrderZeroLengthOff : OrderNoteOff, [(byte)(0x80 | channel), (byte)key, 0x40]);
        return this;
    }

    public MidiTrackBuilder ProgramChange(long tick, int program, int channel = 0)
    {
        CheckTick(tick);
        CheckRange(program, 0, 127, nameof(program));
        CheckRange(channel, 0, 15, nameof(channel));
        Add(tick, OrderChannel, [(byte)(0xC0 | channel), (byte)program]);
        return this;
    }

    /// <summary>A tempo meta event: microseconds per quarter note (1 to 16,777,215).</summary>
    public MidiTrackBuilder Tempo(long tick, int microsecondsPerQuarterNote)
    {
        CheckTick(tick);
        CheckRange(microsecondsPerQuarterNote, 1, 0xFFFFFF, nameof(microsecondsPerQuarterNote));
        var us = microsecondsPerQuarterNote;
        Add(tick, OrderMeta, [0xFF, 0x51, 3, (byte)(us >> 16), (byte)(us >> 8), (byte)us]);
        return this;
    }

    /// <summary>A time signature meta event; the denominator is a power of two (2 = quarter note, 3 = eighth note).</summary>
    public MidiTrackBuilder TimeSignature(long tick, int numerator, int denominatorExponent)
    {
        CheckTick(tick);
        CheckRange(numerator, 1, 255, nameof(numerator));
        CheckRange(denominatorExponent, 0, 7, nameof(denominatorExponent));
        // 24 MIDI clocks per metronome click and 8 thirty-seconds per quarter: the usual values.
        Add(tick, OrderMeta, [0xFF, 0x58, 4, (byte)numerator, (byte)denominatorExponent, 24, 8]);
        return this;
    }

    /// <summary>A track name meta event at tick 0 (UTF-8).</summary>
    public MidiTrackBuilder TrackName(string name) => TextMeta(0, 0x03, name);

    /// <summary>A text meta event (UTF-8), e.g. a credit line.</summary>
    public MidiTrackBuilder Text(long tick, string text) => TextMeta(tick, 0x01, text);

    private MidiTrackBuilder TextMeta(long tick, byte type, string text)
    {
        CheckTick(tick);
        var bytes = Encoding.UTF8.GetBytes(text);
        var data = new List<byte>(bytes.Length + 6) { 0xFF, type };
        MidiFileWriter.AppendVariableLength(data, (uint)bytes.Length);
        data.AddRange(bytes);
        Add(tick, OrderMeta, [.. data]);
        return this;
    }

    /// <summary>The events sorted by tick and by their order at one tick; equal events keep the order they were added in.</summary>
    internal List<Event> SortedEvents()
    {
        var sorted = new List<Event>(events);
        sorted.Sort(static (a, b) =>
        {
            var c = a.Tick.CompareTo(b.Tick);
            if (c == 0)
            {
                c = a.Order.CompareTo(b.Order);
            }

            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        });
        return sorted;
    }

    private void Add(long tick, int order, byte[] bytes)
    {
        if (tick > uint.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(tick), tick, "a track may not run past 2^32 ticks");
        }

        events.Add(new Event(tick, order, events.Count, bytes));
        EndTick = Math.Max(EndTick, tick);
    }

    private static void CheckTick(long tick) => ArgumentOutOfRangeException.ThrowIfNegative(tick);

    private static void CheckRange(int value, int min, int max, string name)
    {
        if (value < min || value > max)
        {
            throw new ArgumentOutOfRangeException(name, value, $"must be from {min} to {max}");
        }
    }

    internal readonly record struct Event(long Tick, int Order, int Sequence, byte[] Bytes);
}
