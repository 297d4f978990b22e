using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ovra.Tessaro;

/// <summary>
/// The note-ons still waiting for their note-off, one stack per key, for one track at a time. Each stack is a ring
/// that keeps at most <see cref="MaxOpenPerKey"/> note-ons: a file of endless note-ons costs a fixed amount of
/// memory. All the rings share one block made once per thread, so a song costs no allocation here.
/// </summary>
internal sealed class OpenNoteStacks
{
    /// <summary>
    /// Note-ons of one key kept open at once. A pushed note-on beyond it drops the oldest, which could pair only
    /// after all the later ones had, and which no real song leaves waiting under so many.
    /// </summary>
    public const int MaxOpenPerKey = 128;

    private const int KeyCount = 128;
    private const int RingMask = MaxOpenPerKey - 1;

    [ThreadStatic]
    private static OpenNoteStacks? cached;

    // Key k's ring is rings[k * MaxOpenPerKey ..]; keys are data bytes, below 128, checked by the reader
    private readonly OpenNote[] rings = new OpenNote[KeyCount * MaxOpenPerKey];
    private readonly KeyState[] keys = new KeyState[KeyCount];

    private OpenNoteStacks()
    {
    }

    /// <summary>Note-ons dropped for the bound since the instance was rented.</summary>
    public int Dropped { get; private set; }

    /// <summary>Takes this thread's instance (or a new one when it is in use); give it back with <see cref="Return"/>.</summary>
    public static OpenNoteStacks Rent()
    {
        var stacks = cached ?? new OpenNoteStacks();
        cached = null;
        stacks.Clear();
        stacks.Dropped = 0;
        return stacks;
    }

    public static void Return(OpenNoteStacks stacks) => cached = stacks;

    /// <summary>Empties every stack, for the next track.</summary>
    public void Clear() => keys.AsSpan().Clear();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Push(int key, ulong tick, byte velocity)
    {
        ref var state = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(keys), key & (KeyCount - 1));
        int at = (state.Top + 1) & RingMask;
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(rings), (key & (KeyCount - 1)) * MaxOpenPerKey + at) = new OpenNote(tick, velocity);
        state.Top = at;
        // A full ring has just lost its oldest note-on to this one
        if (state.Count == MaxOpenPerKey)
            Dropped++;
        else
            state.Count++;
    }

    /// <summary>Takes the latest open note-on of the key; false when the key has none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryPop(int key, out ulong tick, out byte velocity)
    {
        ref var state = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(keys), key & (KeyCount - 1));
        int n = state.Count;
        if (n == 0)
        {
            tick = 0;
            velocity = 0;
            return false;
        }

        int at = state.Top;
        ref readonly var note = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(rings), (key & (KeyCount - 1)) * MaxOpenPerKey + at);
        tick = note.Tick;
        velocity = note.Velocity;
        state.Top = (at - 1) & RingMask;
        state.Count = n - 1;
        return true;
    }

    private struct KeyState
    {
        public int Top;
        public int Count;
    }

    private readonly record struct OpenNote(ulong Tick, byte Velocity);
}
