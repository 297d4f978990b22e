using System.Diagnostics;
using System.Globalization;

namespace Ovra.Tessaro.Desktop;

/// <summary>The cost of each frame on the host: the game's tick without drawing, the renderer's submission, and the whole frame.</summary>
internal sealed class FrameStats
{
    private readonly double[] draw;
    private readonly double[] tick;
    private readonly double[] interval;
    private readonly long[] allocatedBefore;
    private int count;
    private long allocatedAtWarm = -1;
    private int framesAtWarm;
    private long drawStart;
    private double drawnThisFrame;

    private const int WarmFrames = 20;

    public FrameStats(int capacity = 4096)
    {
        draw = new double[capacity];
        tick = new double[capacity];
        interval = new double[capacity];
        allocatedBefore = new long[capacity];
    }

    public void BeginDraw() => drawStart = Stopwatch.GetTimestamp();

    public void EndDraw() => drawnThisFrame = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;

    /// <summary>
    /// Records a frame whose whole tick, drawing included, took <paramref name="tickMilliseconds"/>, and the real
    /// time since the frame before (presenting and waiting included).
    /// </summary>
    public void EndFrame(double tickMilliseconds, double intervalMilliseconds)
    {
        if (count == WarmFrames)
        {
            allocatedAtWarm = GC.GetAllocatedBytesForCurrentThread();
            framesAtWarm = count;
        }

        var i = count++ % draw.Length;
        allocatedBefore[i] = GC.GetAllocatedBytesForCurrentThread();
        interval[i] = intervalMilliseconds;
        draw[i] = drawnThisFrame;
        tick[i] = tickMilliseconds - drawnThisFrame;
        drawnThisFrame = 0;
    }

    public string Summary(int items)
    {
        var n = Math.Min(count, draw.Length);
        if (n == 0)
        {
            return "no frames drawn";
        }

        // The first frames warm the glyph atlas and shape textures; they are left out when there are enough others.
        var skip = n > 2 * WarmFrames ? WarmFrames : 0;
        var allocated = allocatedAtWarm < 0 || count == framesAtWarm ? 0.0 : (GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarm) / (double)(count - framesAtWarm);

        // The frames still in the record are the latest ones: what a run allocates once under way, start-up and
        // the closing left out.
        var oldest = count > draw.Length ? count % draw.Length : 0;
        var recent = n < 2 ? 0.0 : (allocatedBefore[(count - 1) % draw.Length] - allocatedBefore[oldest]) / (double)(n - 1);
        var drawn = draw.AsSpan(skip, n - skip).ToArray();
        var ticked = tick.AsSpan(skip, n - skip).ToArray();
        var frames = interval.AsSpan(skip, n - skip).ToArray();
        Array.Sort(drawn);
        Array.Sort(ticked);
        var whole = new double[ticked.Length];
        for (var k = 0; k < whole.Length; k++)
        {
            whole[k] = draw[(skip + k) % draw.Length] + tick[(skip + k) % draw.Length];
        }

        Array.Sort(whole);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"draw per frame: mean {Mean(drawn):0.000} ms, median {drawn[drawn.Length / 2]:0.000} ms, p95 {drawn[(int)(drawn.Length * 0.95)]:0.000} ms over {drawn.Length} frames of {items} items; game tick mean {Mean(ticked):0.000} ms; frame interval mean {Mean(frames):0.000} ms; whole tick p99 {whole[(int)(whole.Length * 0.99)]:0.000} ms, worst {whole[^1]:0.000} ms; {allocated:0} bytes allocated per frame, {recent:0.0} over the last {n - 1} frames; {GC.CollectionCount(0)} collections in all");
    }

    private static double Mean(double[] values)
    {
        var sum = 0.0;
        foreach (var v in values)
        {
            sum += v;
        }

        return sum / values.Length;
    }
}
