using Ovra.Tessaro.Audio;
using Ovra.Utils;

namespace Tessaro.Bench.Audio;

/// <summary>The desktop's device path, or a clear stop when the machine has none.</summary>
internal static class BenchDevice
{
    public static (DesktopAudioPorts Ports, OpenAlSamplePlayer Device) Open(IResources resources, ILog log)
    {
        var ports = DesktopAudio.Create(log, resources, new SystemClock());
        if (ports.SamplePlayer is not OpenAlSamplePlayer device)
        {
            ports.Dispose();
            throw new InvalidOperationException("no sound device (" + ports.Description + "); run with ALSOFT_DRIVERS=null for OpenAL Soft's null output");
        }

        return (ports, device);
    }
}
