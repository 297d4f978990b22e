using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using Ovra.Tessaro.Audio;
using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        var log = new ConsoleLog();
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            // Asked for, so it is the program's output, not a complaint.
            Console.Out.WriteLine(DesktopOptions.Usage);
            Console.Out.WriteLine("songs (--play STOREID):");
            foreach (var line in SongSource.CatalogueLines(FolderResources.NextToBinaries()))
            {
                Console.Out.WriteLine(line);
            }

            return 0;
        }

        var clock = new SystemClock();
        var resources = FolderResources.NextToBinaries();
        // No song named: the window opens the home screen, and the player picks a song.
        SongSource? song = null;
        if (options.Play is { } play && (song = SongSource.Load(play, resources, options.MaxSongBytes, out var songError)) is null)
        {
            Console.Error.WriteLine(songError);
            return 2;
        }

        AtomicFile.RemoveStaleTemporaries(WritableFolder.Resolve(), clock.UtcNow, log);

        // Sound comes first: OpenAL reads its settings once, before the window's own audio setup touches it.
        using var audio = DesktopAudio.Create(log, resources, clock);
        SongSession? session = null;
        try
        {
            using var window = new TessaroWindow(options, log, clock, resources, audio, runtime => session = StartSession(runtime, song, options));

            // A terminal's Ctrl+C, its closing or a kill closes the window the normal way, so the game still goes to the background first.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
            using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Close);
            window.Run();
            return window.ExitCode;

            void Close(PosixSignalContext context)
            {
                context.Cancel = true;
                window.RequestClose();
            }
        }
        catch (NoSuitableGraphicsDeviceException e)
        {
            log.Error("No window could be opened: " + e.Message);
            return 3;
        }
        finally
        {
            session?.Dispose();
        }
    }

    private static SongSession StartSession(Runtime runtime, SongSource? song, DesktopOptions options) =>
        new SongSession(runtime, song, options.Listen, options.Autoplay) { Watch = options.Watch };
}
