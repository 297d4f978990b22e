using System.Runtime.InteropServices;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// Sees SDL's mouse, touch and window events as they are queued, through an event watch on the SDL library the framework
/// already loaded. Polling the mouse once a frame loses a click pressed and released within the frame; this does not.
/// </summary>
internal static unsafe class SdlEvents
{
    private const uint WindowEvent = 0x200;
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const uint FingerDown = 0x700;
    private const uint FingerUp = 0x701;
    private const uint FingerMotion = 0x702;
    private const uint TouchMouseId = uint.MaxValue;
    private const byte LeftButton = 1;
    private const byte WindowMinimized = 7;
    private const byte WindowRestored = 9;

    private static readonly Lock Gate = new();
    private static readonly Queue<PointerEvent> Pending = new(32);
    private static delegate* unmanaged<delegate* unmanaged<nint, byte*, int>, nint, void> delEventWatch;
    private static delegate* unmanaged<byte*, int> pushEvent;
    private static delegate* unmanaged<nint, int, int, void> setMinimumSize;
    private static delegate* unmanaged<void> disableScreenSaver;
    private static delegate* unmanaged<nint, int, int, void> setWindowSize;
    private static delegate* unmanaged<void> enableScreenSaver;
    private static delegate* unmanaged<byte*> getClipboardText;
    private static delegate* unmanaged<void*, void> free;
    private static bool installed;

    public static bool IsInstalled => installed;

    /// <summary>Hooks the event watch; false when SDL's library cannot be reached (the polled mouse then stands in).</summary>
    public static bool Install()
    {
        if (installed)
        {
            return true;
        }

        if (!TryLoadSdl(out var library)
            || !NativeLibrary.TryGetExport(library, "SDL_AddEventWatch", out var add)
            || !NativeLibrary.TryGetExport(library, "SDL_DelEventWatch", out var del))
        {
            return false;
        }

        if (NativeLibrary.TryGetExport(library, "SDL_PushEvent", out var push))
        {
            pushEvent = (delegate* unmanaged<byte*, int>)push;
        }

        if (NativeLibrary.TryGetExport(library, "SDL_SetWindowMinimumSize", out var minimum))
        {
            setMinimumSize = (delegate* unmanaged<nint, int, int, void>)minimum;
        }

        if (NativeLibrary.TryGetExport(library, "SDL_SetWindowSize", out var size))
        {
            setWindowSize = (delegate* unmanaged<nint, int, int, void>)size;
        }

        if (NativeLibrary.TryGetExport(library, "SDL_DisableScreenSaver", out var disable)
            && NativeLibrary.TryGetExport(library, "SDL_EnableScreenSaver", out var enable))
        {
            disableScreenSaver = (delegate* unmanaged<void>)disable;
            enableScreenSaver = (delegate* unmanaged<void>)enable;
        }

        if (NativeLibrary.TryGetExport(library, "SDL_GetClipboardText", out var clipboard) && NativeLibrary.TryGetExport(library, "SDL_free", out var release))
        {
            getClipboardText = (delegate* unmanaged<byte*>)clipboard;
            free = (delegate* unmanaged<void*, void>)release;
        }

        delEventWatch = (delegate* unmanaged<delegate* unmanaged<nint, byte*, int>, nint, void>)del;
        ((delegate* unmanaged<delegate* unmanaged<nint, byte*, int>, nint, void>)add)(&OnEvent, 0);
        installed = true;
        return true;
    }

    public static void Uninstall()
    {
        if (installed)
        {
            delEventWatch(&OnEvent, 0);
            installed = false;
        }
    }

    /// <summary>Keeps the window from being dragged smaller than the game can be read at.</summary>
    public static bool SetMinimumSize(nint window, int width, int height)
    {
        if (setMinimumSize == null || window == 0)
        {
            return false;
        }

        setMinimumSize(window, width, height);
        return true;
    }

    /// <summary>The clipboard's text (UTF-8 from SDL), at most <paramref name="limit"/> characters; empty when there is none.</summary>
    public static string ClipboardText(int limit)
    {
        if (getClipboardText == null)
        {
            return string.Empty;
        }

        var text = getClipboardText();
        if (text == null)
        {
            return string.Empty;
        }

        try
        {
            var value = Marshal.PtrToStringUTF8((nint)text) ?? string.Empty;
            return value.Length > limit ? value[..limit] : value;
        }
        finally
        {
            free(text);
        }
    }

    /// <summary>Resizes the window as a user's drag would, for the scripted runs of the tests.</summary>
    public static bool SetWindowSize(nint window, int width, int height)
    {
        if (setWindowSize == null || window == 0)
        {
            return false;
        }

        setWindowSize(window, width, height);
        return true;
    }

    /// <summary>Lets the screen dim and sleep, or keeps it awake; false when SDL cannot be asked.</summary>
    public static bool SetScreenSaver(bool allowed)
    {
        if (disableScreenSaver == null)
        {
            return false;
        }

        if (allowed)
        {
            enableScreenSaver();
        }
        else
        {
            disableScreenSaver();
        }

        return true;
    }

    /// <summary>Moves the events seen since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<PointerEvent> into)
    {
        lock (Gate)
        {
            while (Pending.TryDequeue(out var e))
            {
                into.Add(e);
            }
        }
    }

    /// <summary>Queues a left click at a window point as SDL would, for the scripted runs of the tests.</summary>
    public static void PushClick(int x, int y, bool down)
    {
        if (pushEvent == null)
        {
            return;
        }

        var e = stackalloc byte[56];
        new Span<byte>(e, 56).Clear();
        *(uint*)e = down ? MouseButtonDown : MouseButtonUp;
        e[16] = LeftButton;
        e[17] = down ? (byte)1 : (byte)0;
        e[18] = 1;
        *(int*)(e + 20) = x;
        *(int*)(e + 24) = y;
        _ = pushEvent(e);
    }

    /// <summary>Queues a finger of a touch screen as SDL would; the position is a share of the window's size.</summary>
    public static void PushFinger(long finger, float x, float y, TouchPhaseKind phase)
    {
        if (pushEvent == null)
        {
            return;
        }

        var e = stackalloc byte[56];
        new Span<byte>(e, 56).Clear();
        *(uint*)e = phase switch { TouchPhaseKind.Down => FingerDown, TouchPhaseKind.Up => FingerUp, _ => FingerMotion };
        *(long*)(e + 8) = 1;
        *(long*)(e + 16) = finger;
        *(float*)(e + 24) = x;
        *(float*)(e + 28) = y;
        *(float*)(e + 40) = 1f;
        _ = pushEvent(e);
    }

    [UnmanagedCallersOnly]
    private static int OnEvent(nint userData, byte* e)
    {
        var type = *(uint*)e;
        PointerEventKind? seen = type switch
        {
            MouseMotion => PointerEventKind.Move,
            MouseButtonDown when e[16] == LeftButton => PointerEventKind.Down,
            MouseButtonUp when e[16] == LeftButton => PointerEventKind.Up,
            FingerDown => PointerEventKind.FingerDown,
            FingerMotion => PointerEventKind.FingerMove,
            FingerUp => PointerEventKind.FingerUp,
            WindowEvent when e[12] == WindowMinimized => PointerEventKind.Minimized,
            WindowEvent when e[12] == WindowRestored => PointerEventKind.Restored,
            _ => null,
        };
        if (seen is not { } kind)
        {
            return 1;
        }

        // Mouse events that SDL makes up from touches would press twice: the touch screen is read on its own.
        if (kind is PointerEventKind.Move or PointerEventKind.Down or PointerEventKind.Up && *(uint*)(e + 12) == TouchMouseId)
        {
            return 1;
        }

        var pointer = kind switch
        {
            PointerEventKind.Minimized or PointerEventKind.Restored => new PointerEvent(kind, 0f, 0f),
            PointerEventKind.FingerDown or PointerEventKind.FingerMove or PointerEventKind.FingerUp => new PointerEvent(kind, *(float*)(e + 24), *(float*)(e + 28), *(long*)(e + 16)),
            _ => new PointerEvent(kind, *(int*)(e + 20), *(int*)(e + 24)),
        };
        lock (Gate)
        {
            Pending.Enqueue(pointer);
        }

        return 1;
    }

    private static bool TryLoadSdl(out nint library)
    {
        var names = OperatingSystem.IsWindows() ? ["SDL2.dll"] : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"] : new[] { "libSDL2-2.0.so.0" };
        var arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        var os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";

        // The same file the framework opened, so the watch sits on the SDL instance that pumps the window's events.
        foreach (var name in names)
        {
            foreach (var path in new[] { Path.Combine(AppContext.BaseDirectory, "runtimes", os + "-" + arch, "native", name), Path.Combine(AppContext.BaseDirectory, name) })
            {
                if (File.Exists(path) && NativeLibrary.TryLoad(path, out library))
                {
                    return true;
                }
            }
        }

        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out library))
            {
                return true;
            }
        }

        library = 0;
        return false;
    }
}
