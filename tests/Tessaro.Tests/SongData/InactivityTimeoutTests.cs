/*
 * Feeds InactivityTimeout rows of samples with made-up clock times, so the stall rule is checked
 * to a tenth of a second without any waiting.
 */
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.SongData;

/// <summary>The stall rule on its own: what counts as activity, and the edge of the limit.</summary>
public sealed class InactivityTimeoutTests
{
    private const float Limit = 15f;

    [Fact]
    public void OnlyARiseOfProgressOrBytesRestartsTheCount()
    {
        // Each sample is (progress, bytes received, seconds since start, expired as seen then).
        var cases = new (string Name, (float Progress, long Bytes, double Now, bool Expired)[] Samples)[]
        {
            ("nothing arrives: the limit is reached, not passed", [(0f, 0, 0, false), (0f, 0, 14.9, false), (0f, 0, 15, true)]),
            ("unknown length: bytes alone keep it going", [(0f, 100, 10, false), (0f, 200, 24, false), (0f, 300, 38, false), (0f, 300, 52.9, false), (0f, 300, 53, true)]),
            ("progress alone keeps it going", [(0.1f, 0, 10, false), (0.2f, 0, 24, false), (0.2f, 0, 39, true)]),
            ("progress falling back is no activity", [(0.5f, 500, 10, false), (0.3f, 500, 20, false), (0.3f, 500, 25, true)]),
            ("fewer bytes than before is no activity", [(0f, 500, 10, false), (0f, 200, 20, false), (0f, 400, 25, true)]),
            ("the same sample again is no activity", [(0.4f, 400, 5, false), (0.4f, 400, 19.9, false), (0.4f, 400, 20, true)]),
        };
        // Rises are measured against the highest value so far: in the row with fewer bytes, 400
        // after 200 does not count because 500 was seen at 10 s, so it expires at 10 + 15 = 25.
        foreach (var (name, samples) in cases)
        {
            // Expired remembers what it has seen, so each row needs its own instance and its
            // samples must be fed in time order.
            var stall = new InactivityTimeout(Limit, start: 0);
            foreach (var (progress, bytes, now, expired) in samples)
            {
                Assert.True(stall.Expired(progress, bytes, now) == expired, name + ": at " + now + " s expected expired = " + expired);
            }
        }
    }
}
