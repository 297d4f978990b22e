using Xunit;

namespace Tessaro.Tests.Desktop;

/// <summary>A file dropped on the window joins the player's songs, or the game says why it does not.</summary>
public sealed class DropSongTests
{
    [WindowFact]
    public async Task ADroppedMidiFileIsAddedAndADroppedDeviceIsRefused()
    {
        var song = Path.Combine(AppContext.BaseDirectory, "Fixtures", "midi", "two-tempos.mid");
        var run = await DesktopProcess.RunAsync("--drop", "20:" + song, "--drop", "30:/dev/zero", "--frames", "60");

        Assert.True(run.ExitCode == 0, run.Log);
        Assert.Contains("[info] Added to the player's songs: two-tempos (my-", run.Log, StringComparison.Ordinal);
        Assert.Contains("[warning] A song could not be added: /dev/zero is a device, not a regular file", run.Log, StringComparison.Ordinal);
    }
}
