using System.Collections.Concurrent;
using Ovra.Utils;

namespace Ovra.Tessaro.Audio;

/// <summary>A sample the worker has finished: its frames in a lent buffer, or why it has none.</summary>
/// <param name="Frames">The first <see cref="PcmFormat.Length"/> values are the sample; null when it failed.
/// Hand it back with <see cref="BackgroundSampleDecoder.Return"/> once the frames are copied.</param>
public sealed record DecodedSample(int Id, int Batch, string Name, short[]? Frames, PcmFormat Format, string? Failure);

/// <summary>
/// Reads and decodes samples one after another on a worker thread of its own (or a few), into a few buffers it
/// lends to the taker and gets back: however many samples are loaded, the decoding holds only those buffers (each the size of
/// the longest sample) and the decoder's own scratch, instead of an array per sample that the collector must
/// reclaim. The worker waits while every buffer is out, so the taker sets the pace. The frame thread takes the
/// results and does nothing heavier than copying them on.
/// </summary>
public sealed class BackgroundSampleDecoder : IDisposable
{
    private readonly IResources resources;
    private readonly BlockingCollection<Request> requests = new(new ConcurrentQueue<Request>());
    private readonly BlockingCollection<short[]> free = new(new ConcurrentQueue<short[]>());
    private readonly ConcurrentQueue<DecodedSample> done = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Lock gate = new();
    private readonly int workers;
    private bool started;
    private volatile int batch;

    /// <param name="buffers">Samples that may be decoded ahead of the taker; one more than the workers keeps them busy while one is copied.</param>
    /// <param name="workers">Threads decoding side by side; each adds its decoder's scratch to what the loading holds.</param>
    public BackgroundSampleDecoder(IResources resources, int buffers = 2, int workers = 1)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentOutOfRangeException.ThrowIfLessThan(buffers, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        this.resources = resources;
        this.workers = workers;
        for (var i = 0; i < buffers; i++)
        {
            free.Add([]);
        }
    }

    /// <summary>The batch new requests belong to; <see cref="Cancel"/> starts the next one.</summary>
    public int Batch => batch;

    /// <summary>Queues a packaged sample for decoding; its result carries <paramref name="id"/> and the current batch.</summary>
    public void Enqueue(int id, string packagedPath)
    {
        ObjectDisposedException.ThrowIf(stop.IsCancellationRequested, this);
        StartWorker();
        requests.Add(new Request(id, batch, packagedPath));
    }

    /// <summary>A finished sample, if one is waiting; results of a cancelled batch are still handed out, marked by their batch.</summary>
    public bool TryTake(out DecodedSample sample) => done.TryDequeue(out sample!);

    /// <summary>Gives a result's buffer back to the worker.</summary>
    public void Return(DecodedSample sample)
    {
        ArgumentNullException.ThrowIfNull(sample);
        if (sample.Frames is not null && !stop.IsCancellationRequested)
        {
            free.Add(sample.Frames);
        }
    }

    /// <summary>Drops the requests not yet started and starts a new batch; the one in progress finishes under the old batch.</summary>
    public void Cancel()
    {
        Interlocked.Increment(ref batch);
        while (requests.TryTake(out _))
        {
        }
    }

    public void Dispose()
    {
        if (stop.IsCancellationRequested)
        {
            return;
        }

        // The worker is a background thread blocked on the token: it ends at once and never outlives the process.
        stop.Cancel();
        requests.CompleteAdding();
    }

    private void StartWorker()
    {
        lock (gate)
        {
            if (started)
            {
                return;
            }

            started = true;
            for (var i = 0; i < workers; i++)
            {
                new Thread(Run)
                {
                    IsBackground = true,
                    Name = "Sample decoding",
                    Priority = ThreadPriority.BelowNormal,
                }.Start();
            }
        }
    }

    private void Run()
    {
        try
        {
            while (true)
            {
                var request = requests.Take(stop.Token);
                if (request.Batch != batch)
                {
                    continue;
                }

                var buffer = free.Take(stop.Token);
                if (request.Batch != batch)
                {
                    // Cancelled while it waited for a buffer.
                    free.Add(buffer);
                    continue;
                }

                done.Enqueue(Decode(request, buffer));

                // The decoder's scratch (some 2 MB a sample) is all garbage by now. Swept here, it never builds up to
                // the young generation's budget, which on a large cache is tens of megabytes the process then keeps:
                // the collection finds almost nothing alive and costs a fraction of a millisecond.
                GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            }
        }
        catch (OperationCanceledException)
        {
            // Disposed.
        }
        catch (InvalidOperationException) when (requests.IsAddingCompleted)
        {
            // Disposed between two takes.
        }
    }

    private DecodedSample Decode(Request request, short[] buffer)
    {
        string failure;
        try
        {
            var bytes = resources.LoadBytes(request.Path);
            if (bytes is not null)
            {
                short[]? frames = buffer;
                var format = SampleDecoder.Shared.DecodeInto(request.Path, bytes, ref frames);
                return new DecodedSample(request.Id, request.Batch, request.Path, frames, format, null);
            }

            failure = "the file is gone";
        }
        catch (Exception e)
        {
            // Whatever a damaged file makes the decoder throw is that sample's failure, never the worker's end.
            failure = e.Message;
        }

        // The buffer goes straight back: a failed sample lends none.
        free.Add(buffer);
        return new DecodedSample(request.Id, request.Batch, request.Path, null, default, failure);
    }

    private readonly record struct Request(int Id, int Batch, string Path);
}
