using System.Runtime.CompilerServices;

namespace Ovra.Tessaro;

/// <summary>
/// The note-ons still waiting for their note-off, one stack per key, for one track at a time. Each stack is a ring
/// that keeps at most <see cref="MaxOpenPerKey"/> note-ons: a file of endless note-ons costs a fixed amount of
/// memory, and once grown the rings are reused, so a song costs no allocation here.
/// </summary>
internal sealed class OpenNoteStacks
{
    /// <summary>
    /// Note-ons of one key kept open at once. A pushed note-on beyond it drops the oldest, which could pair only
    /// after all the later ones had, and which no real song leaves waiting under so many.
    /// </summary>
    public const int MaxOpenPerKey = 128;

    private const int KeyCount = 128;
    private const int FirstRing = 4;

    [ThreadStatic]
    private static OpenNoteStacks? cached;

    private readonly OpenNote[][] rings = new OpenNote[KeyCount][];
    private readonly int[] top = new int[KeyCount];
    private readonly int[] count = new int[KeyCount];

    private OpenNoteStacks() => rings.AsSpan().Fill([]);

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
    public void Clear() => count.AsSpan().Clear();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Push(int key, ulong tick, byte velocity)
    {
        var ring = rings[key];
        int n = count[key];
        if (n == ring.Length)
        {
            PushFull(key, tick, velocity);
            return;
        }

        int at = (top[key] + 1) & (ring.Length - 1);
        ring[at] = new OpenNote(tick, velocity);
        top[key] = at;
        count[key] = n + 1;
    }

    /// <summary>Takes the latest open note-on of the key; false when the key has none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryPop(int key, out ulong tick, out byte velocity)
    {
        int n = count[key];
        if (n == 0)
        {
            tick = 0;
            velocity = 0;
            return false;
        }

        var ring = rings[key];
        int at = top[key];
        tick = ring[at].Tick;
        velocity = ring[at].Velocity;
        top[key] = (at - 1) & (ring.Length - 1);
        count[key] = n - 1;
        return true;
    }

    /// <summary>A push onto a full ring: a larger ring up to the bound, past it in place of the oldest.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PushFull(int key, ulong tick, byte velocity)
    {
        var ring = rings[key];
        if (ring.Length == MaxOpenPerKey)
        {
            Dropped++;
            int oldest = (top[key] + 1) & (MaxOpenPerKey - 1);
            ring[oldest] = new OpenNote(tick, velocity);
            top[key] = oldest;
            return;
        }

        // Oldest first from 0, so the ring's order survives the larger mask
        var larger = new OpenNote[Math.Max(FirstRing, ring.Length * 2)];
        int n = count[key];
        for (int i = 0; i < n; i++)
            larger[i] = ring[(top[key] - n + 1 + i) & (ring.Length - 1)];
        rings[key] = larger;
        top[key] = n - 1;
        Push(key, tick, velocity);
    }

    private readonly record struct OpenNote(ulong Tick, byte Velocity);
}
