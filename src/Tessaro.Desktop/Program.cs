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
            Console.Out.WriteLine("scenes (--scene NAME): " + string.Join(", ", GameScenes.Names));
            Console.Out.WriteLine("songs (--play STOREID):");
            foreach (var line in SongSource.CatalogueLines(FolderResources.NextToBinaries()))
            {
                Console.Out.WriteLine(line);
            }

            foreach (var line in SongSource.UserSongLines())
            {
                Console.Out.WriteLine(line);
            }

            return 0;
        }

        var system = new SystemClock();

        // A scripted run's timed events land on the same frames whatever the machine's speed.
        IClock clock = options.Frames > 0 ? new ScriptedClock(system, TessaroWindow.ScriptedFrameSeconds) : system;
        var resources = FolderResources.NextToBinaries();
        if (!Directory.Exists(resources.Root))
        {
            // A package copied without its content folder: say where it was looked for rather than open an empty game.
            Console.Error.WriteLine("The game's content folder is missing: " + resources.Root + " (it belongs beside the game's binary)");
            return 2;
        }

        // Checked before the window opens, so a misspelt name is one message rather than a game in another language.
        string? language = null;
        if (options.Language is { } asked && (language = LanguageOption.Resolve(asked, resources, out var languageError)) is null)
        {
            Console.Error.WriteLine(languageError);
            return 2;
        }

        // No song named: the window opens the home screen, and the player picks a song.
        SongSource? song = null;
        if (options.Play is { } play && (song = SongSource.Load(play, resources, options.MaxSongBytes, out var songError)) is null)
        {
            Console.Error.WriteLine(songError);
            return 2;
        }

        if (song?.Imported is { } imported)
        {
            log.Info("Imported " + options.Play + " (not in the game's two-track form): " + imported);
        }

        AtomicFile.RemoveStaleTemporaries(WritableFolder.Resolve(), clock.UtcNow, log);

        // OpenAL reads its settings once, at its first use, so they are in place before anything touches it; the
        // device itself opens with the game, once the window's first frame is shown. The buffer size the settings
        // keep is read ahead of the window's own preferences, which come after the sound.
        var periodFrames = new PlayerSettings(new FilePreferences(WritableFolder.Resolve(), NullLog.Instance, clock.UtcNow)).AudioPeriodFrames;
        DesktopAudio.Configure(log, periodFrames);
        DesktopAudioPorts? audio = null;
        SongSession? session = null;
        try
        {
            using var window = new TessaroWindow(options, log, clock, resources, () => audio = DesktopAudio.Create(log, resources, system, periodFrames: periodFrames), runtime => session = StartSession(runtime, song, options, language));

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
            audio?.Dispose();
        }
    }

    private static SongSession StartSession(Runtime runtime, SongSource? song, DesktopOptions options, string? language)
    {
        // Kept as the language chooser keeps a choice: the start-up selects it and its face when the texts load.
        if (language is not null)
        {
            LanguagePreference.Keep(runtime.Services.Preferences, language);
        }

        return new SongSession(runtime, song, options.Listen, options.Autoplay) { Watch = options.Watch };
    }
}
