namespace Ovra.Utils;

/// <summary>
/// Which stream of a fixed pool a new sound takes: a free one first; when all are busy, the one of lowest priority,
/// the oldest among equals. A sound of lower priority than every busy stream does not play.
/// Every sample player uses it, so the device, the null output and the offline renderer steal alike.
/// </summary>
public sealed class StreamPool
{
    private readonly int[] priorities;
    private readonly long[] serials;
    private readonly int[] streamIds;
    private long nextSerial;
    private int nextStreamId;

    public StreamPool(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        priorities = new int[size];
        serials = new long[size];
        streamIds = new int[size];
    }

    public int Size => priorities.Length;

    /// <summary>The slot a sound of this priority takes given which slots are still sounding, or -1 when it must not play.</summary>
    public int Choose(ReadOnlySpan<bool> busy, int priority)
    {
        var victim = -1;
        for (var i = 0; i < priorities.Length; i++)
        {
            if (!busy[i])
            {
                return i;
            }

            if (victim < 0 || priorities[i] < priorities[victim] || (priorities[i] == priorities[victim] && serials[i] < serials[victim]))
            {
                victim = i;
            }
        }

        return priority < priorities[victim] ? -1 : victim;
    }

    /// <summary>Gives the slot to a new sound; returns its stream id (never 0).</summary>
    public int Assign(int slot, int priority)
    {
        priorities[slot] = priority;
        serials[slot] = ++nextSerial;
        nextStreamId = nextStreamId == int.MaxValue ? 1 : nextStreamId + 1;
        streamIds[slot] = nextStreamId;
        return nextStreamId;
    }

    /// <summary>The slot still holding this stream, or -1 once another sound took it.</summary>
    public int SlotOf(int streamId)
    {
        if (streamId == 0)
        {
            return -1;
        }

        return Array.IndexOf(streamIds, streamId);
    }
}
