using System.Globalization;
using System.Text;

namespace Ovra.Utils;

/// <summary>
/// Posts analytics events in batches to a collecting server as <c>{"events": [event, …]}</c>, each event in the
/// local log's form. Runs on the frame thread without ever waiting: <see cref="Send"/> only queues, and each frame
/// starts a batch or looks at the one on its way. One batch travels at a time; a failed one is retried a few times
/// with growing pauses, then given up. Events still queued when the game ends are not sent (the local log has them).
/// </summary>
public sealed class AnalyticsUploader : IAnalyticsSink, IFrameSystem, IDisposable
{
    private const string ContentType = "application/json; charset=utf-8";

    private readonly IHttp http;
    private readonly IClock clock;
    private readonly ILog log;
    private readonly Queue<QueuedEvent> waiting = new();
    private readonly List<string> batch = [];
    private readonly StringBuilder body = new(1024);
    private IHttpRequest? request;
    private double requestStarted;
    private double nextTryAt;
    private int failedTries;
    private bool warnedFull;
    private bool disposed;

    private AnalyticsUploader(string address, IHttp http, IClock clock, ILog log, AnalyticsUploadOptions options)
    {
        Address = address;
        this.http = http;
        this.clock = clock;
        this.log = log;
        Options = options;
    }

    public string Address { get; }

    public AnalyticsUploadOptions Options { get; }

    /// <summary>Events queued and not yet on their way.</summary>
    public int WaitingCount => waiting.Count;

    /// <summary>Events in the batch on its way or waiting for its next try.</summary>
    public int BatchCount => batch.Count;

    /// <summary>Events pushed out of a full queue or given up after the last try, in this session.</summary>
    public int DroppedCount { get; private set; }

    /// <summary>Batches the server accepted in this session.</summary>
    public int SentBatches { get; private set; }

    /// <summary>
    /// An uploader for <paramref name="address"/>, or null: quietly when no address is set, with a warning when the
    /// address is not an "http://" or "https://" one.
    /// </summary>
    public static AnalyticsUploader? Create(string? address, IHttp http, IClock clock, ILog log, AnalyticsUploadOptions? options = null)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            return null;
        }

        var trimmed = address.Trim();
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            log.Warning("Analytics uploads are off: the address " + trimmed + " is not an http or https address");
            return null;
        }

        options ??= new AnalyticsUploadOptions();
        return new AnalyticsUploader(uri.AbsoluteUri, http, clock, log, options with
        {
            BatchSize = Math.Max(1, options.BatchSize),
            QueueCapacity = Math.Max(1, options.QueueCapacity),
            MaxAttempts = Math.Max(1, options.MaxAttempts),
        });
    }

    public void Send(DateTime utcTime, string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> parameters)
    {
        if (disposed)
        {
            return;
        }

        if (waiting.Count >= Options.QueueCapacity)
        {
            waiting.Dequeue();
            DroppedCount++;
            if (!warnedFull)
            {
                warnedFull = true;
                log.Warning("Analytics upload queue is full (" + Options.QueueCapacity.ToString(CultureInfo.InvariantCulture) + " events): the oldest events are dropped");
            }
        }

        waiting.Enqueue(new QueuedEvent(clock.RealtimeSinceStartup, AnalyticsJson.Event(utcTime, name, parameters)));
        Pump();
    }

    public void Step(float deltaTime) => Pump();

    /// <summary>Forgets the events not yet on their way: the player has turned analytics off.</summary>
    public void DiscardWaiting()
    {
        waiting.Clear();
        batch.Clear();
        failedTries = 0;
    }

    /// <summary>Starts a batch when one is due and looks at the one on its way; returns at once either way.</summary>
    public void Pump()
    {
        if (disposed)
        {
            return;
        }

        var now = clock.RealtimeSinceStartup;
        if (request is not null)
        {
            if (request.IsDone)
            {
                var error = request.Error;
                request.Dispose();
                request = null;
                if (error is null)
                {
                    Delivered();
                }
                else
                {
                    Failed(error, now);
                }
            }
            else if (now - requestStarted >= Options.RequestTimeoutSeconds)
            {
                request.Dispose();
                request = null;
                Failed("no answer within " + Options.RequestTimeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s", now);
            }

            return;
        }

        if (batch.Count > 0)
        {
            if (now >= nextTryAt)
            {
                Post(now);
            }

            return;
        }

        if (waiting.Count == 0 || (waiting.Count < Options.BatchSize && now - waiting.Peek().Queued < Options.IntervalSeconds))
        {
            return;
        }

        while (batch.Count < Options.BatchSize && waiting.TryDequeue(out var next))
        {
            batch.Add(next.Json);
        }

        Post(now);
    }

    public void Dispose()
    {
        disposed = true;
        request?.Dispose();
        request = null;
        batch.Clear();
        waiting.Clear();
    }

    private void Post(double now)
    {
        body.Clear().Append("{\"events\": [");
        for (var i = 0; i < batch.Count; i++)
        {
            body.Append(i > 0 ? ", " : string.Empty).Append(batch[i]);
        }

        body.Append("]}");
        requestStarted = now;
        request = http.Post(Address, Encoding.UTF8.GetBytes(body.ToString()), ContentType, Options.MaxResponseBytes);
    }

    private void Delivered()
    {
        SentBatches++;
        failedTries = 0;
        batch.Clear();
    }

    private void Failed(string error, double now)
    {
        failedTries++;
        var events = batch.Count.ToString(CultureInfo.InvariantCulture) + " events";
        if (failedTries >= Options.MaxAttempts)
        {
            log.Warning("Analytics upload to " + Address + " failed (" + error + "); gave up on " + events + " after " + failedTries.ToString(CultureInfo.InvariantCulture) + " tries");
            DroppedCount += batch.Count;
            batch.Clear();
            failedTries = 0;
            return;
        }

        var delay = Options.RetryDelaySeconds * Math.Pow(2, failedTries - 1);
        nextTryAt = now + delay;
        log.Warning("Analytics upload to " + Address + " failed (" + error + "); trying " + events + " again in " + delay.ToString(CultureInfo.InvariantCulture) + " s");
    }

    private readonly record struct QueuedEvent(double Queued, string Json);
}
