/*
 * Drives AnalyticsUploader through its queue, its batches and its retries with a fake network and
 * a clock that the tests advance by hand. Events enter through Send and wait in the queue until a
 * batch is taken from it and posted; the test then answers the request with Succeed or Fail, and a
 * later Pump acts on that answer. Pump or Step has to follow an answer or a clock change, because
 * neither has an effect on the uploader by itself. Two tests use SystemHttp instead, one against a
 * loopback server and one with a file address.
 */
using System.Net;
using System.Text;
using Ovra.Utils;
using Tessaro.Tests.SongData;
using Xunit;

namespace Tessaro.Tests.Ads;

public sealed class AnalyticsUploaderTests
{
    private const string Endpoint = "https://collect.example.org/events";

    private readonly FakeHttp http = new();
    private readonly ManualClock clock = new(AnalyticsFolder.Start);
    private readonly MemoryLog log = new();

    /// <summary>
    /// Body(0, 1) gives the JSON for events e0 and e1 at AnalyticsFolder.Start, without parameters,
    /// which is what Send below hands over.
    /// </summary>
    private static string Body(params int[] events) => "{\"events\": [" + string.Join(", ", events.Select(i => AnalyticsFolder.Line("e" + i))) + "]}";

    [Fact]
    public void ABatchGoesOutWhenFullOrWhenItsOldestEventHasWaitedTheInterval()
    {
        var uploader = Create(new AnalyticsUploadOptions { BatchSize = 3, IntervalSeconds = 30 });
        Send(uploader, 0, 1);
        Assert.Empty(http.Posts);
        // The third event fills the batch, and the post happens within Send, with no Pump or Step
        // needed.
        Send(uploader, 2);
        var full = Assert.Single(http.Posts);
        Assert.Equal((Endpoint, Body(0, 1, 2), "application/json; charset=utf-8"), (full.Address, full.Body, full.ContentType));
        full.Succeed();

        Send(uploader, 3);
        // The wait is measured on the clock, not by adding up step lengths: 29.9 s brings no post
        // although Step is given 0.1, and the next 0.1 s reaches the 30 s interval.
        clock.Advance(29.9);
        uploader.Step(0.1f);
        Assert.Single(http.Posts);
        clock.Advance(0.1);
        uploader.Step(0.1f);
        Assert.Equal(Body(3), http.Last.Body);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void OneBatchTravelsAtATimeAndTheNextWaitsInTheQueue()
    {
        var uploader = Create(new AnalyticsUploadOptions { BatchSize = 2 });
        Send(uploader, 0, 1, 2, 3, 4);
        // Events 0 and 1 are on their way, so 2, 3 and 4 wait although they would fill another
        // batch.
        Assert.Equal((1, 2, 3), (http.Posts.Count, uploader.BatchCount, uploader.WaitingCount));

        http.Last.Succeed();
        uploader.Pump();
        Assert.True(http.Posts[0].IsDisposed);
        uploader.Pump();
        Assert.Equal([Body(0, 1), Body(2, 3)], http.Posts.Select(p => p.Body));
        // The second batch is posted but not answered, so it is not counted; event 4 still waits
        // alone, below the batch size.
        Assert.Equal(1, uploader.SentBatches);
    }

    [Fact]
    public void AFailedBatchIsTriedAgainAfterGrowingPausesThenGivenUpAndTheNextOneGoes()
    {
        var uploader = Create(new AnalyticsUploadOptions { BatchSize = 2, MaxAttempts = 3, RetryDelaySeconds = 5 });
        Send(uploader, 0, 1, 2, 3);
        http.Last.Fail("HTTP/1.1 503 Service Unavailable");
        uploader.Pump();
        foreach (var pause in new[] { 5.0, 10.0 })
        {
            // Three tries leave two pauses, 5 s and then 10 s. Each is checked just short of its
            // end, where no post may appear, and again at its end.
            var before = http.Posts.Count;
            clock.Advance(pause - 0.01);
            uploader.Pump();
            Assert.Equal(before, http.Posts.Count);
            clock.Advance(0.01);
            uploader.Pump();
            Assert.Equal(Body(0, 1), http.Last.Body);
            http.Last.Fail("HTTP/1.1 503 Service Unavailable");
            uploader.Pump();
        }

        uploader.Pump();
        Assert.Equal([Body(0, 1), Body(0, 1), Body(0, 1), Body(2, 3)], http.Posts.Select(p => p.Body));
        // DroppedCount counts events, not batches: the abandoned batch held two.
        Assert.Equal(2, uploader.DroppedCount);
        Assert.Equal(
            [
                "Analytics upload to " + Endpoint + " failed (HTTP/1.1 503 Service Unavailable); trying 2 events again in 5 s",
                "Analytics upload to " + Endpoint + " failed (HTTP/1.1 503 Service Unavailable); trying 2 events again in 10 s",
                "Analytics upload to " + Endpoint + " failed (HTTP/1.1 503 Service Unavailable); gave up on 2 events after 3 tries",
            ],
            log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void ARequestWithNoAnswerIsAbandonedAndCountsAsAFailedTry()
    {
        var uploader = Create(new AnalyticsUploadOptions { BatchSize = 1, RequestTimeoutSeconds = 30, RetryDelaySeconds = 1 });
        Send(uploader, 0);
        // The clock reaches exactly 30 s, which already counts as too long; the request is
        // disposed and the batch goes out again after the 1 s retry delay.
        clock.Advance(30);
        uploader.Pump();

        Assert.True(http.Last.IsDisposed);
        Assert.Contains("no answer within 30 s", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
        clock.Advance(1);
        uploader.Pump();
        Assert.Equal(2, http.Posts.Count);
    }

    [Fact]
    public void AFullQueueDropsTheOldestEventsWithOneWarning()
    {
        var uploader = Create(new AnalyticsUploadOptions { BatchSize = 100, QueueCapacity = 5, IntervalSeconds = 30 });
        // A batch size of 100 keeps these eight events from being sent by count. With room for
        // five, events 0, 1 and 2 are dropped, yet the three drops give one warning.
        Send(uploader, 0, 1, 2, 3, 4, 5, 6, 7);
        Assert.Equal((5, 3), (uploader.WaitingCount, uploader.DroppedCount));
        Assert.Equal(new LogLine(LogLevel.Warning, "Analytics upload queue is full (5 events): the oldest events are dropped"), Assert.Single(log.Lines));

        clock.Advance(30);
        uploader.Pump();
        Assert.Equal(Body(3, 4, 5, 6, 7), Assert.Single(http.Posts).Body);
    }

    [Fact]
    public void DisposingAbandonsTheBatchOnItsWayAndSendsNothingMore()
    {
        var uploader = Create(new AnalyticsUploadOptions { BatchSize = 1 });
        Send(uploader, 0);
        uploader.Dispose();
        // After Dispose, a Send is ignored without an exception, although a batch size of 1 would
        // otherwise post at once.
        Send(uploader, 1);
        clock.Advance(60);
        uploader.Pump();

        Assert.True(Assert.Single(http.Posts).IsDisposed);
        Assert.Equal((0, 0), (uploader.WaitingCount, uploader.BatchCount));
    }

    [Theory]
    [InlineData("ftp://collect.example.org/events")]
    [InlineData("file:///tmp/events")]
    [InlineData("javascript:alert(1)")]
    [InlineData("collect.example.org/events")]
    [InlineData("http://")]
    public void AnAddressThatIsNotHttpOrHttpsIsRefusedWithAWarning(string address)
    {
        Assert.Null(AnalyticsUploader.Create(address, http, clock, log));
        Assert.Equal(
            new LogLine(LogLevel.Warning, "Analytics uploads are off: the address " + address + " is not an http or https address"),
            Assert.Single(log.Lines));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void NoAddressMeansNoUploaderAndNoWarning(string? address)
    {
        Assert.Null(AnalyticsUploader.Create(address, http, clock, log));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public async Task ABatchReachesARealServerAsOnePostOfJson()
    {
        // Asynchronous continuations keep the awaiting test from running inside the server's
        // handler when the result is set.
        var received = new TaskCompletionSource<(string Method, string? Type, string Body)>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LoopbackServer(
            async (context, token) =>
            {
                using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                received.TrySetResult((context.Request.HttpMethod, context.Request.ContentType, await reader.ReadToEndAsync(token)));
                context.Response.StatusCode = (int)HttpStatusCode.NoContent;
            },
            maxRequests: 1);
        var realClock = new SystemClock();
        var uploader = AnalyticsUploader.Create(server.Url("collect"), SystemHttp.Shared, realClock, log, new AnalyticsUploadOptions { BatchSize = 2 })!;

        Send(uploader, 0, 1);

        // A real answer arrives at an unknown time and SentBatches changes when Pump collects it,
        // so the loop pumps until then, for at most ten seconds.
        Assert.True(SpinWait.SpinUntil(
            () =>
            {
                uploader.Pump();
                return uploader.SentBatches == 1;
            },
            TimeSpan.FromSeconds(10)));
        Assert.Equal(("POST", "application/json; charset=utf-8", Body(0, 1)), await received.Task);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void PostingToAFileAddressFailsAsAnInvalidAddress()
    {
        var path = Path.Combine(Path.GetTempPath(), "tessaro-never-" + Guid.NewGuid().ToString("N"));
        using var request = SystemHttp.Shared.Post("file://" + path, [1, 2, 3], "application/json", 1024);
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(10)));

        Assert.Equal("Invalid address: file://" + path, request.Error);
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// The null-forgiving mark holds because Endpoint is an https address; Create returns null for
    /// a blank or refused one.
    /// </summary>
    private AnalyticsUploader Create(AnalyticsUploadOptions options) => AnalyticsUploader.Create(Endpoint, http, clock, log, options)!;

    private static void Send(AnalyticsUploader uploader, params int[] events)
    {
        foreach (var i in events)
        {
            uploader.Send(AnalyticsFolder.Start, "e" + i, []);
        }
    }
}
