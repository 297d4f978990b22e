using System.Diagnostics;
using Ovra.Utils;

namespace Ovra.Tessaro.Audio;

/// <summary>
/// The device output for the settings: the period it was opened with, and the one it really runs at, measured off
/// the frame thread by waiting out a few steps of the device's own clock (it moves once per mix).
/// </summary>
internal sealed class OpenAlOutputStatus(OpenAlSamplePlayer device, int periodFrames) : IAudioOutputStatus
{
    private const int Steps = 8;
    private static readonly TimeSpan Limit = TimeSpan.FromMilliseconds(600);

    private readonly Lock gate = new();
    private double? measured;
    private Task? running;

    public int PeriodFrames => periodFrames;

    public int Frequency => device.OutputFrequency;

    public double? MeasuredPeriodMilliseconds
    {
        get
        {
            lock (gate)
            {
                return measured;
            }
        }
    }

    public double ReportedLatencyMilliseconds => device.ReportedLatencyMilliseconds();

    public void StartMeasuring()
    {
        lock (gate)
        {
            if (running is { IsCompleted: false })
            {
                return;
            }

            running = Task.Run(Measure);
        }
    }

    // Falls back to the period the device reports when it has no clock or the clock does not move in time.
    private void Measure()
    {
        var result = device.ReportedPeriodMilliseconds;
        var first = device.DeviceClockNanoseconds();
        if (first >= 0)
        {
            var started = Stopwatch.GetTimestamp();
            var last = first;
            var steps = 0;
            var start = -1L;
            while (steps < Steps && Stopwatch.GetElapsedTime(started) < Limit)
            {
                var now = device.DeviceClockNanoseconds();
                if (now != last)
                {
                    // The first change lines up with a mix; the steps are counted from there.
                    if (start < 0)
                    {
                        start = now;
                    }
                    else
                    {
                        steps++;
                    }

                    last = now;
                }
                else
                {
                    Thread.SpinWait(64);
                }
            }

            if (steps > 0)
            {
                result = (last - start) / 1e6 / steps;
            }
        }

        lock (gate)
        {
            measured = result;
        }
    }
}
