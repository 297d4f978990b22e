/*
 * Tests the hold that large batches place on the garbage collector through the runtime's no-GC
 * region. That region belongs to the whole process, so most tests end by checking that the latency
 * mode has gone back, and some also start a new hold on another thread to show that nothing is
 * left behind. The cases cover parallel parses, a batch that throws, a size the runtime cannot
 * reserve, a collection forced midway, and a second batch started during the first.
 */
using System.Runtime;
using Ovra;
using Ovra.Tessaro;
using Tessaro.Tests.SongData;
using Xunit;

namespace Tessaro.Tests.Core;

/// <summary>
/// The collector held off for large batches is process-wide: a hold must never outlive its batch, nest into another,
/// or stop a second thread for good.
/// </summary>
public sealed class LargeBatchAllocationTests
{
    /// <summary>
    /// Bounds the waits on other threads, so a hold that blocks them fails the test instead of
    /// hanging the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    // Three tracks of 20,000 notes: well past the size at which a parse holds the collector
    private static readonly byte[] LargeFile = ThreeTracks(20_000);

    /// <summary>
    /// Tracks start at keys 40, 52 and 64 and use twelve keys each, so their ranges do not meet.
    /// </summary>
    private static byte[] ThreeTracks(int notesPerTrack)
    {
        var file = new MidiFileBuilder();
        for (int t = 0; t < 3; t++)
        {
            int key = 40 + (t * 12);
            file.Track(track =>
            {
                // Note i starts at tick 24i and ends 12 ticks later, so notes never overlap. The
                // velocity runs from 1 to 127 and skips 0, which MIDI reads as a note-off.
                for (int i = 0; i < notesPerTrack; i++)
                    track.On(i * 24L, key + (i % 12), 1 + (i % 127)).Off((i * 24L) + 12, key + (i % 12));
            });
        }
        return file.Build();
    }

    /// <summary>
    /// Reduces a parse to one comparable line: tracks sorted by key, each with its note count and
    /// the sum of its notes' numeric fields.
    /// </summary>
    private static string Summary(MidiData data) => string.Join(
        " | ",
        data.notesData.OrderBy(t => t.Key).Select(t => $"{t.Key}: {t.Value.Count} notes, {t.Value.Sum(n => (double)n.timeAppear + n.duration + n.volume + n.nodeID + n.tickAppear + n.durationInTick):F3}"));

    [Fact]
    public void LargeParsesOnSeveralThreadsAtOnceAllGiveTheSameNotes()
    {
        // 60,000 × 48 = 2,880,000. If the threshold rose above that, the parses would no longer
        // hold the collector and the test would prove nothing.
        Assert.True(60_000 * 48L > LargeBatchAllocation.SmallestHeld, "the fixture must be large enough to hold the collector");
        Assert.True(MidiParser.TryParseNotesData(LargeFile, out var alone));
        var expected = Summary(alone);

        // Four workers parse the same bytes four times each, giving the 16 summaries compared
        // below.
        var summaries = Enumerable.Range(0, 4)
            .AsParallel()
            .WithDegreeOfParallelism(4)
            .SelectMany(_ => Enumerable.Range(0, 4).Select(_ => MidiParser.TryParseNotesData(LargeFile, out var data) ? Summary(data) : "unreadable"))
            .ToList();

        Assert.Equal(Enumerable.Repeat(expected, 16), summaries);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Fact]
    public async Task ABatchThatThrowsLetsTheNextOneHoldOnAnotherThread()
    {
        static void FailingBatch()
        {
            // The using declaration releases the hold while the exception unwinds.
            using var hold = LargeBatchAllocation.For(8L << 20);
            throw new InvalidOperationException("the batch failed");
        }

        Assert.Throws<InvalidOperationException>(FailingBatch);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

        Assert.True(await HoldsOnAnotherThread());
    }

    /// <summary>
    /// Started tells that this batch got the hold itself; the latency mode confirms that the
    /// runtime is really in the region.
    /// </summary>
    private static Task<bool> HoldsOnAnotherThread() => Task.Run(() =>
    {
        using var hold = LargeBatchAllocation.For(8L << 20);
        return hold.Started && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;
    }).WaitAsync(Patience);

    [Fact]
    public void MoreThanTheRuntimeCanSetAsideAllocatesAsUsual()
    {
        // Far more than a no-GC region can cover: the request must neither throw nor keep the
        // block from allocating.
        using (LargeBatchAllocation.For(long.MaxValue / 4))
        {
            var made = new object[1000];
            Assert.NotNull(made);
        }
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Fact]
    public async Task ACollectionForcedDuringAHoldEndsItQuietly()
    {
        using (LargeBatchAllocation.For(8L << 20))
        {
            // A forced collection ends the no-GC region early. Ending it again throws in the
            // runtime, so leaving the block must cope with a region that is already gone.
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        }
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        Assert.True(await HoldsOnAnotherThread());
    }

    [Fact]
    public void ABatchMadeWhileAnotherHoldsNeitherWaitsNorEndsTheHold()
    {
        // The hold belongs to this thread: the other batch runs on a thread of its own, joined, not awaited
        using (LargeBatchAllocation.For(8L << 20))
        {
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            // Stays null if the thread never gets as far as its answer, and Assert.False fails on
            // null too.
            bool? otherHeld = null;
            var other = new Thread(() =>
            {
                using var hold = LargeBatchAllocation.For(8L << 20);
                // The mode is process-wide and reads as held here as well, so Started is what
                // tells the two batches apart.
                otherHeld = GCSettings.LatencyMode == GCLatencyMode.NoGCRegion && hold.Started;
            });
            other.Start();
            Assert.True(other.Join(Patience), "a batch made meanwhile waited for the hold");
            Assert.False(otherHeld);
            // The inner batch has been disposed by now, and the outer hold must still be in force.
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }
}
