using System.Diagnostics;
using StbImageSharp;

namespace Tessaro.Tests.Desktop;

/// <summary>Runs the built desktop host as a child process, offscreen and with silent audio, and reads its screenshot.</summary>
internal static class DesktopProcess
{
    public static string Binary => Path.Combine(AppContext.BaseDirectory, "Tessaro.Desktop.dll");

    public static Task<Result> RunAsync(params string[] args) => RunAsync([], args);

    /// <summary>Runs the host with some variables of its environment changed from the tests' defaults.</summary>
    public static async Task<Result> RunAsync((string Name, string Value)[] environment, params string[] args)
    {
        var data = Path.Combine(Path.GetTempPath(), "tessaro-desktop-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Binary);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment["TESSARO_DATA_DIR"] = data;
        start.Environment.Remove("DISPLAY");
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        try
        {
            using var process = Process.Start(start)!;
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
            try
            {
                await process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("The desktop host did not finish: " + await stderr);
            }

            return new Result(process.ExitCode, await stderr + await stdout, Directory.Exists(data) ? Directory.GetFiles(data) : []);
        }
        finally
        {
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

    internal sealed record Result(int ExitCode, string Log, string[] DataFiles);

    internal sealed record Picture(int Width, int Height, byte[] Rgba)
    {
        public (byte R, byte G, byte B) At(int x, int y)
        {
            var i = ((y * Width) + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }

        /// <summary>The middle of the pixels of a colour; null when fewer than a hundred have it.</summary>
        public (int X, int Y)? Centre(Func<(byte R, byte G, byte B), bool> colour)
        {
            long sx = 0, sy = 0, n = 0;
            for (var y = 0; y < Height; y++)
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
