using Xunit;

namespace Tessaro.Tests.Desktop;

/// <summary>Ctrl+C, a kill or the terminal closing: the window closes the normal way, so the game goes to the background and saves.</summary>
public sealed class SignalTests
{
    // The song list the window opens reports itself to the analytics log, which is kept too.
    private static readonly string[] SavedFiles = ["analytics.jsonl", "player", "preferences.json", "state"];

    [WindowTheory]
    [InlineData("INT")] // Ctrl+C in the terminal
    [InlineData("TERM")] // a kill, or the session ending
    [InlineData("HUP")] // the terminal went away
    public async Task ASignalClosesTheWindowSoTheGameSavesFirst(string signal)
    {
        var run = await DesktopProcess.SignalAsync(signal);

        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + ": " + run.Log);
        Assert.Contains("[info] Window closing: the game goes to the background", run.Log, StringComparison.Ordinal);
        Assert.Equal(SavedFiles, run.DataFiles.Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [WindowFact]
    public async Task ClosingTheWindowMidRunKeepsTheLifeTheRunTookAndTheProfileAndState()
    {
        var song = Path.Combine(AppContext.BaseDirectory, "Fixtures", "midi", "two-track.mid");
        var run = await DesktopProcess.RunAsync("--play", song, "--key", "90:Space", "--frames", "200");

        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + ": " + run.Log);
        Assert.Contains("[info] Window closing: the game goes to the background; the run: score 0, Playing", run.Log, StringComparison.Ordinal);
        using var player = System.Text.Json.JsonDocument.Parse(run.Saved["player"]);
        Assert.Equal(19, player.RootElement.GetProperty("life").GetInt32());
        Assert.True(player.RootElement.GetProperty("timeStartCountdown").GetDouble() > 0, "the recharge of the life spent goes on while the game is closed");
        Assert.Contains("\"numStart\":1", run.Saved["state"], StringComparison.Ordinal);
    }

    [TerminalFact]
    public async Task ClosingTheTerminalTheGameRunsInStillSavesIt()
    {
        // The log goes to the terminal that is gone: writing it fails, and that must not cost the save.
        var files = await DesktopProcess.CloseTerminalAsync();

        Assert.Equal(SavedFiles, files.Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}

/// <summary>A window test that needs a terminal to close: util-linux's script on Linux.</summary>
public sealed class TerminalFactAttribute : FactAttribute
{
    public TerminalFactAttribute() => Skip = WindowProbe.SkipReason ?? TerminalReason();

    private static string? TerminalReason() =>
        !OperatingSystem.IsLinux() ? "a terminal is opened with util-linux's script, on Linux only"
        : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "script"))) ? null
        : "util-linux's script is not installed: there is no terminal to close";
}
