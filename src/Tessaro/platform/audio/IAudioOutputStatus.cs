namespace Ovra.Utils;

/// <summary>The sound output as it runs, for the settings: its buffer and what its period really is.</summary>
public interface IAudioOutputStatus
{
    /// <summary>Frames per mixing period the output was opened with.</summary>
    int PeriodFrames { get; }

    int Frequency { get; }

    /// <summary>The period as measured from the device's own clock, in milliseconds; null until a measurement ended.</summary>
    double? MeasuredPeriodMilliseconds { get; }

    /// <summary>Audio buffered ahead of the speaker as the device reports it, in milliseconds; NaN when it cannot tell.</summary>
    double ReportedLatencyMilliseconds { get; }

    /// <summary>Starts a measurement off the frame thread; one running already goes on.</summary>
    void StartMeasuring();
}
