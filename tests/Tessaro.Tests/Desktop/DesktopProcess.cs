using System.Diagnostics;
using System.Globalization;
using System.Text;
using Ovra.Tessaro;
using Ovra.Utils;
using StbImageSharp;

namespace Tessaro.Tests.Desktop;

/// <summary>Runs the built desktop host as a child process, offscreen and with silent audio, and reads its screenshot.</summary>
internal static class DesktopProcess
{
    public static string Binary => Path.Combine(AppContext.BaseDirectory, "Tessaro.Desktop.dll");

    public static Task<Result> RunAsync(params string[] args) => RunAsync([], args);

    /// <summary>Runs the host with some variables of its environment changed from the tests' defaults.</summary>
    public static Task<Result> RunAsync((string Name, string Value)[] environment, params string[] args) =>
        RunAsync(environment, null, args);

    /// <summary>Runs the host until its window is up, then sends it a signal (INT, TERM, HUP) as a terminal or the system would.</summary>
    public static Task<Result> SignalAsync(string signal, params string[] args) => RunAsync([], signal, args);

    /// <summary>
    /// Runs the host in a terminal of its own (util-linux's script gives it one) and closes that terminal once the
    /// window is up, as a user closing the terminal window does; waits for the host to end and returns the data
    /// files it left. Nothing the host writes after the terminal is gone can be seen.
    /// </summary>
    public static async Task<string[]> CloseTerminalAsync(params string[] args)
    {
        var data = NewDataFolder();
        var pidFile = data + ".pid";
        var start = Start("script", [], data);
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.ArgumentList.Add("-qfec");
        start.ArgumentList.Add("echo $$ > " + Quote(pidFile) + "; exec dotnet " + string.Join(' ', new[] { Binary }.Concat(args).Select(Quote)));
        start.ArgumentList.Add("/dev/null");
        int? game = null;
        try
        {
            using (var terminal = Process.Start(start)!)
            {
                _ = terminal.StandardError.ReadToEndAsync();
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
                var shown = new StringBuilder();
                while (await terminal.StandardOutput.ReadLineAsync(timeout.Token) is { } line && !IsWindowUp(line))
                {
                    shown.AppendLine(line);
                }

                game = int.Parse(File.ReadAllText(pidFile).Trim(), CultureInfo.InvariantCulture);
                if (timeout.IsCancellationRequested || terminal.HasExited)
                {
                    throw new InvalidOperationException("The window never came up: " + shown);
                }

                // The terminal's own program dies: its side of the terminal closes, and the system hangs the other side up.
                terminal.Kill();
            }

            for (var waited = 0; IsRunning(game.Value); waited += 100)
            {
                if (waited > 90_000)
                {
                    throw new TimeoutException("The desktop host did not end after its terminal closed");
                }

                await Task.Delay(100);
            }

            return Directory.Exists(data) ? Directory.GetFiles(data) : [];
        }
        finally
        {
            if (game is { } id && IsRunning(id))
            {
                using var left = Process.GetProcessById(id);
                left.Kill();
            }

            File.Delete(pidFile);
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    /// <summary>The teal of the start tile.</summary>
    public static bool IsStartTile((byte R, byte G, byte B) c) => c.R < 40 && c.G is > 90 and < 140 && c.B is > 100 and < 150;

    public static Picture Load(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new Picture(image.Width, image.Height, image.Data);
    }

    /// <summary>
    /// Runs the host on a data folder where today's daily reward was already taken, as on any later start of the
    /// day: the first screen shows with no reward popup over it.
    /// </summary>
    public static Task<Result> RunRewardTakenAsync(params string[] args) => RunAsync([], null, args, data =>
    {
        Directory.CreateDirectory(data);
        var taken = DailyRewardProgress.Format(new SystemClock().LocalNow, 0);
        File.WriteAllText(Path.Combine(data, FilePreferences.FileName), "{\"ints\":{},\"strings\":{\"" + DailyRewardProgress.PREF_KEY + "\":\"" + taken + "\"}}");
    });

    private static async Task<Result> RunAsync((string Name, string Value)[] environment, string? signal, string[] args, Action<string>? prepare = null)
    {
        var data = NewDataFolder();
        prepare?.Invoke(data);
        var start = Start("dotnet", environment, data);
        start.RedirectStandardOutput = true;
        start.ArgumentList.Add(Binary);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using var process = Process.Start(start)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
            var log = new StringBuilder();
            try
            {
                while (await process.StandardError.ReadLineAsync(timeout.Token) is { } line)
                {
                    log.AppendLine(line);
                    if (signal is not null && IsWindowUp(line))
                    {
                        using var kill = Process.Start("kill", ["-s", signal, process.Id.ToString(CultureInfo.InvariantCulture)]);
                        await kill.WaitForExitAsync(timeout.Token);
                    }
                }

                await process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("The desktop host did not finish: " + log);
            }

            var files = Directory.Exists(data) ? Directory.GetFiles(data) : [];
            return new Result(process.ExitCode, log + await stdout, files)
            {
                Saved = files.ToDictionary(f => Path.GetFileName(f), f => File.ReadAllText(f), StringComparer.Ordinal),
            };
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    /// <summary>
    /// The line the host logs once the game is set up and its first screen entered: after the splash, or at once for a
    /// song from the command line. Before it nothing of the player's has been loaded, so there is nothing to save.
    /// </summary>
    private static bool IsWindowUp(string line) => line is "[info] Home opened" || line.StartsWith("[info] Playing ", StringComparison.Ordinal);

    private static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "tessaro-desktop-" + Guid.NewGuid().ToString("N"));

    /// <summary>Offscreen, with silent audio and its own data folder.</summary>
    private static ProcessStartInfo Start(string program, (string Name, string Value)[] environment, string data)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment["TESSARO_DATA_DIR"] = data;
        start.Environment.Remove("DISPLAY");
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        return start;
    }

    private static string Quote(string word) => "'" + word.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    /// <summary>Whether a process that is not this one's child still runs: a zombie no one reaped has ended.</summary>
    private static bool IsRunning(int process)
    {
        try
        {
            var stat = File.ReadAllText("/proc/" + process.ToString(CultureInfo.InvariantCulture) + "/stat");
            return !stat[(stat.LastIndexOf(')') + 2)..].StartsWith('Z');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    internal sealed record Result(int ExitCode, string Log, string[] DataFiles)
    {
        /// <summary>The text of each data file the host left, by file name.</summary>
        public IReadOnlyDictionary<string, string> Saved { get; init; } = new Dictionary<string, string>();
    }

    internal sealed record Picture(int Width, int Height, byte[] Rgba)
    {
        public (byte R, byte G, byte B) At(int x, int y)
        {
            var i = ((y * Width) + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }

        /// <summary>The middle of the pixels of a colour; null when fewer than a hundred have it.</summary>
        /// <summary>The middle of the pixels of a colour, below <paramref name="top"/> (above it lie the HUD's controls).</summary>
        public (int X, int Y)? Centre(Func<(byte R, byte G, byte B), bool> colour, int top = 0)
        {
            long sx = 0, sy = 0, n = 0;
            for (var y = top; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    if (colour(At(x, y)))
                    {
                        sx += x;
                        sy += y;
                        n++;
                    }
                }
            }

            return n < 100 ? null : ((int)(sx / n), (int)(sy / n));
        }

        /// <summary>The share of pixels in a column band whose brightness lies in a range.</summary>
        public double Share(int left, int right, Func<int, bool> brightness) => ShareOf(left, right, c => brightness((c.R + c.G + c.B) / 3));

        /// <summary>The share of pixels in a column band whose colour passes a test.</summary>
        public double ShareOf(int left, int right, Func<(byte R, byte G, byte B), bool> colour)
        {
            var hits = 0;
            var all = 0;
            for (var y = 0; y < Height; y += 2)
            {
                for (var x = left; x < right; x += 2)
                {
                    all++;
                    hits += colour(At(x, y)) ? 1 : 0;
                }
            }

            return all == 0 ? 0 : (double)hits / all;
        }
    }
}
