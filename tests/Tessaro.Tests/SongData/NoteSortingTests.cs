/*
 * Turns each list of times into notes whose nodeID is their starting index, sorts them in place
 * and compares the resulting ids with those from LINQ. Because the ids are distinct, two notes of
 * equal time that changed places show up as a difference.
 */
using Ovra.Tessaro;
using Xunit;

namespace Tessaro.Tests.SongData;

/// <summary>Notes sorted by time, checked against an ordinary stable sort of the same list.</summary>
public sealed class NoteSortingTests
{
    public static TheoryData<string, float[]> Times() => new()
    {
        { "already in order", [0f, 0.5f, 0.5f, 1f] },
        { "reversed with ties", [3f, 2f, 2f, 1f, 1f, 0f] },
        { "negative times and both zeros", [0f, -0f, -1.5f, 2f, -0f, 0f, -3f] },
        { "figures that are no numbers", [1f, float.NaN, float.NegativeInfinity, float.PositiveInfinity, float.NaN, 0f, float.MaxValue, float.Epsilon] },
        { "random with many ties", [.. RandomTimes(5000, 50, seed: 1)] },
        { "random, almost all different", [.. RandomTimes(5000, 1_000_000, seed: 2)] },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void NotesComeInTimeOrderKeepingTheFilesOrderAmongEqualTimes(string what, float[] times)
    {
        var notes = times.Select((t, i) => new NoteData { timeAppear = t, nodeID = i }).ToList();
        // OrderBy is stable, treats 0 and -0 as equal and puts NaN before negative infinity, so it
        // settles the odd cases too. ToList runs it now, before the in-place sort changes the
        // list.
        var expected = notes.OrderBy(n => n.timeAppear).Select(n => n.nodeID).ToList();

        NoteSorting.SortByTime(notes);

        Assert.True(expected.SequenceEqual(notes.Select(n => n.nodeID)), what);
    }

    private static IEnumerable<float> RandomTimes(int count, int distinct, int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            // With 50 distinct values, 5000 notes share each time about a hundredfold.
            yield return random.Next(distinct) * 0.01f;
        }
    }
}
