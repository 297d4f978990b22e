/*
 * Plays a built-in song to a losing end in one process of the game, replays the kept run in
 * another, and expects both logs to report the same outcome. The processes are linked through one
 * data folder, which the constructor creates and seeds and Dispose deletes. Order matters: the
 * replay with nothing kept goes first, because the autoplayed run then leaves the file that the
 * last process reads.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Desktop;

/// <summary>A best run kept by the window and watched again from the command line, in real windows.</summary>
public sealed class ReplayWindowTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "tessaro-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayWindowTests()
    {
        Directory.CreateDirectory(data);
        // Written before the first process starts, so the three runs find a reward entry dated
        // today in their preferences.
        var taken = DailyRewardProgress.Format(new SystemClock().LocalNow, 0);
        File.WriteAllText(Path.Combine(data, FilePreferences.FileName), "{\"ints\":{},\"strings\":{\"" + DailyRewardProgress.PREF_KEY + "\":\"" + taken + "\"}}");
    }

    public void Dispose() => Directory.Delete(data, recursive: true);

    [WindowFact]
    public async Task TheBestRunOfAWindowIsWatchedWithTheSameOutcomeAndWithoutOneTheWindowSaysSo()
    {
        var env = new[] { ("TESSARO_DATA_DIR", data) };
        var none = await DesktopProcess.RunAsync(env, "--replay", "fur-elise", "--frames", "120");
        Assert.True(none.ExitCode == 0, none.Log);
        Assert.Contains(ReplayFile.MESSAGE_NONE, none.Log, StringComparison.Ordinal);

        // Autoplayed, a wrong key ends the run; Finish goes to the results, which keep it as the song's best.
        var played = await DesktopProcess.RunAsync(env, "--play", "fur-elise", "--autoplay", "--key", "300:D", "--click", "760:270,676", "--frames", "1000");
        Assert.True(played.ExitCode == 0, played.Log);
        Assert.True(File.Exists(Path.Combine(data, ReplayStore.FOLDER, "fur-elise" + ReplayStore.EXTENSION)), played.Log);
        var over = Line(played.Log, "Run over: ");

        var watched = await DesktopProcess.RunAsync(env, "--replay", "fur-elise", "--frames", "420");
        Assert.True(watched.ExitCode == 0, watched.Log);
        Assert.Equal(over, Line(watched.Log, "Run over: "));
    }

    /// <summary>
    /// With no match it returns the whole log, so a failed comparison shows what the process
    /// printed.
    /// </summary>
    private static string Line(string log, string start) =>
        log.Split('\n').FirstOrDefault(l => l.Contains(start, StringComparison.Ordinal)) ?? "no line with " + start + " in:\n" + log;
}
