namespace Ovra.Tessaro;

public static class NoteSorting
{
    /// <summary>
    /// Sorts by ascending start time, keeping the file's order among notes that start together, so the same
    /// file always gives the same tiles.
    /// </summary>
    public static void SortByTime(List<NoteData>? notes)
    {
        if (notes is null || notes.Count < 2 || IsSorted(notes))
        {
            return;
        }

        // One primitive sort of (time, index) keys: stable, and no comparer or tuple sort to compile on a first call.
        var count = notes.Count;
        var keys = new ulong[count];
        var order = new NoteData[count];
        for (var i = 0; i < count; i++)
        {
            var note = notes[i];
            order[i] = note;
            keys[i] = ((ulong)OrderedBits(note.timeAppear) << 32) | (uint)i;
        }

        Array.Sort(keys);
        for (var i = 0; i < count; i++)
        {
            notes[i] = order[(int)(uint)keys[i]];
        }
    }

    /// <summary>Bits that order as the times do: NaN first (as a float comparison puts it), then -∞ up to +∞, -0 as 0.</summary>
    private static uint OrderedBits(float time)
    {
        if (float.IsNaN(time))
        {
            return 0;
        }

        var bits = BitConverter.SingleToUInt32Bits(time + 0f);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }

    private static bool IsSorted(List<NoteData> notes)
    {
        for (var i = 1; i < notes.Count; i++)
        {
            if (notes[i].timeAppear < notes[i - 1].timeAppear)
            {
                return false;
            }
        }

        return true;
    }
}
