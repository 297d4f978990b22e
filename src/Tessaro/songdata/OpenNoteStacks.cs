using System.Runtime.CompilerServices;

namespace Ovra.Tessaro;

/// <summary>
/// The note-ons still waiting for their note-off, one stack per key, for one track at a time. The stacks are
/// linked lists threaded through one array so that a song costs no allocation once the array has grown.
/// </summary>
internal sealed class OpenNoteStacks
{
    private const int KeyCount = 128;
    private const int InitialCapacity = 256;
    // A damaged file can leave thousands of notes open; do not keep that much memory for the next song
    private const int RetainedCapacity = 4096;

    [ThreadStatic]
    private static OpenNoteStacks? cached;

    private readonly int[] top = new int[KeyCount];
    private OpenNote[] entries = new OpenNote[InitialCapacity];
    private int used;
    private int free;

    private OpenNoteStacks() => Clear();

    /// <summary>Takes this thread's instance (or a new one when it is in use); give it back with <see cref="Return"/>.</summary>
    public static OpenNoteStacks Rent()
    {
        var stacks = cached ?? new OpenNoteStacks();
        cached = null;
        stacks.Clear();
        return stacks;
    }

    public static void Return(OpenNoteStacks stacks)
    {
        if (stacks.entries.Length > RetainedCapacity)
            stacks.entries = new OpenNote[InitialCapacity];
        cached = stacks;
    }

    public void Clear()
    {
        top.AsSpan().Fill(-1);
        used = 0;
        free = -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Push(int key, ulong tick, byte velocity)
    {
        int index;
        if (free >= 0)
        {
            index = free;
            free = entries[index].below;
        }
        else
        {
            if (used == entries.Length)
                Grow();
            index = used++;
        }
        ref var entry = ref entries[index];
        entry.tick = tick;
        entry.velocity = velocity;
        entry.below = top[key];
        top[key] = index;
    }

    /// <summary>Takes the latest open note-on of the key; false when the key has none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryPop(int key, out ulong tick, out byte velocity)
    {
        int index = top[key];
        if (index < 0)
        {
            tick = 0;
            velocity = 0;
            return false;
        }
        ref var entry = ref entries[index];
        tick = entry.tick;
        velocity = entry.velocity;
        top[key] = entry.below;
        entry.below = free;
        free = index;
        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow() => Array.Resize(ref entries, entries.Length * 2);

    private struct OpenNote
    {
        public ulong tick;
        public int below;
        public byte velocity;
    }
}
