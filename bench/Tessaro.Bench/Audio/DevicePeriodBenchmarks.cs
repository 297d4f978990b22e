using BenchmarkDotNet.Attributes;
using Ovra.Tessaro.Audio;
using Ovra.Utils;

namespace Tessaro.Bench.Audio;

/// <summary>
/// The device path's real output period: one operation waits from one step of the device clock to the next, so the
/// mean is the time between two mixes of OpenAL Soft. Needs a device; without a sound card run it with
/// ALSOFT_DRIVERS=null, OpenAL Soft's paced null output, set before the process starts.
/// </summary>
public class DevicePeriodBenchmarks
{
    private DesktopAudioPorts ports = null!;
    private OpenAlSamplePlayer device = null!;
    private long last;

    [GlobalSetup]
    public void Setup()
    {
        (ports, device) = BenchDevice.Open(new MemoryResources(), new ConsoleLog());
        Console.WriteLine(FormattableString.Invariant(
            $"// {ports.Description}; ALC_REFRESH {device.OutputRefresh} Hz, reported latency {device.ReportedLatencyMilliseconds():0.00} ms"));
        device.MakePool(5);
        last = device.DeviceClockNanoseconds();
        if (last < 0)
        {
            throw new InvalidOperationException("the device has no clock (ALC_SOFT_device_clock)");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => ports.Dispose();

    [Benchmark]
    public long WaitForNextMix()
    {
        long now;
        while ((now = device.DeviceClockNanoseconds()) == last)
        {
            Thread.SpinWait(64);
        }

        var step = now - last;
        last = now;
        return step;
    }
}
