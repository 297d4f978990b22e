namespace Ovra.Utils;

/// <summary>How <see cref="AnalyticsUploader"/> batches, queues and retries.</summary>
public sealed record AnalyticsUploadOptions
{
    /// <summary>A batch goes out as soon as this many events wait.</summary>
    public int BatchSize { get; init; } = 20;

    /// <summary>Fewer events go out once the oldest of them has waited this long.</summary>
    public double IntervalSeconds { get; init; } = 30;

    /// <summary>Events waiting beyond this many push out the oldest.</summary>
    public int QueueCapacity { get; init; } = 1000;

    /// <summary>Tries per batch, the first included, before the batch is given up.</summary>
    public int MaxAttempts { get; init; } = 3;

    /// <summary>The wait before the second try; it doubles for each try after.</summary>
    public double RetryDelaySeconds { get; init; } = 5;

    /// <summary>A request with no answer by then is abandoned and counts as a failed try.</summary>
    public double RequestTimeoutSeconds { get; init; } = 30;

    /// <summary>The server's answer is not used; more than this fails the try.</summary>
    public long MaxResponseBytes { get; init; } = 64 * 1024;
}
