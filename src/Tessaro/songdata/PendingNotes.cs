using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ovra.Tessaro;

/// <summary>
/// The paired notes of one parse with their times still in ticks, in a pooled buffer, until the tempo that
/// turns ticks into seconds is known.
/// </summary>
internal struct PendingNotes : IDisposable
{
    // Every note takes at least six bytes of a file: two events of a one-byte delta and two data bytes
    private const int MinimumBytesPerNote = 6;
    private const int LargestFirstBuffer = 1 << 18;

    /// <summary>The last tick a note may reach: <see cref="NoteData.tickAppear"/> and its length are ints.</summary>
    public const ulong LastTick = int.MaxValue;

    // Each velocity's volume, the very quotients a division gives, without a division per note
    private static readonly float[] Volumes = [.. Enumerable.Range(0, 128).Select(v => v / 127f)];

    private PendingNote[] items;

    public PendingNotes(int fileLength) =>
        items = ArrayPool<PendingNote>.Shared.Rent(Math.Clamp((fileLength / MinimumBytesPerNote) + 1, 16, LargestFirstBuffer));

    public int Count { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(byte key, ulong onTick, ulong offTick, byte velocity)
    {
        // A note counts its ticks in an int: past that it would wrap, so the file is refused instead
        if (offTick > LastTick)
            PastLastTick(offTick);
        if (Count == items.Length)
            Grow();
        // Checked above: both ticks, and so the length, fit an int
        ref var note = ref items[Count++];
        note.OnTick = (int)onTick;
        note.Ticks = (int)(offTick - onTick);
        note.Key = key;
        note.Velocity = velocity;
    }

    /// <summary>
    /// Fills <paramref name="notes"/>, made with its capacity set to its number of notes, from the notes that
    /// start at <paramref name="first"/>; returns where the next list's notes start.
    /// </summary>
    public readonly int MoveTimed(int first, List<NoteData> notes, float secondsPerTick)
    {
        int count = notes.Capacity;
        CollectionsMarshal.SetCount(notes, count);
        var target = CollectionsMarshal.AsSpan(notes);
        var source = items.AsSpan(first, count);
        for (int i = 0; i < target.Length && i < source.Length; i++)
        {
            ref readonly var note = ref source[i];
            float ticks = note.Ticks;
            target[i] = new NoteData
            {
                timeAppear = secondsPerTick * note.OnTick,
                nodeID = note.Key,
                duration = ticks > 0 ? secondsPerTick * ticks : 0f,
                durationInTick = (int)ticks,
                tickAppear = note.OnTick,
                volume = Volumes[note.Velocity & 0x7F],
            };
        }
        return first + count;
    }

    public void Dispose()
    {
        if (items.Length > 0)
            ArrayPool<PendingNote>.Shared.Return(items);
        items = [];
    }

    /// <summary>The refusal of a note past <see cref="LastTick"/>, in the words the tools use too.</summary>
    public static string PastLastTickMessage(ulong offTick) => string.Create(
        System.Globalization.CultureInfo.InvariantCulture, $"a note ends at tick {offTick:N0}, past the last tick the game counts ({LastTick:N0})");

    [DoesNotReturn]
    private static void PastLastTick(ulong offTick) =>
        throw new MidiFormatException("Unreadable MIDI file: " + PastLastTickMessage(offTick) + ".");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow()
    {
        var larger = ArrayPool<PendingNote>.Shared.Rent(items.Length * 2);
        items.AsSpan().CopyTo(larger);
        ArrayPool<PendingNote>.Shared.Return(items);
        items = larger;
    }

    private struct PendingNote
    {
        public int OnTick;
        public int Ticks;
        public byte Key;
        public byte Velocity;
    }
}
