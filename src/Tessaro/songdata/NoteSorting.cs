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

        var keyed = new (float Time, int Index, NoteData Note)[notes.Count];
        for (var i = 0; i < keyed.Length; i++)
        {
            keyed[i] = (notes[i].timeAppear, i, notes[i]);
        }

        Array.Sort(keyed, static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Index.CompareTo(b.Index));
        for (var i = 0; i < keyed.Length; i++)
        {
            notes[i] = keyed[i].Note;
        }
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
