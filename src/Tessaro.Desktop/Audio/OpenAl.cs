/*
 * Declares native OpenAL functions and constants, and decides which library file they bind to. The
 * static constructor registers Resolve before the first import is called; the runtime then asks
 * Resolve for a handle when it binds the name "openal". Resolve tries copies under the application
 * folder first and the system's library after that. The imports are thin: errors are not turned
 * into exceptions, so callers check return values or alGetError.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Ovra.Tessaro.Audio;

/// <summary>
/// The few OpenAL Soft entry points the sample player needs, bound to the library MonoGame ships beside the game.
/// </summary>
internal static partial class OpenAl
{
    public const int AL_NONE = 0;
    public const int AL_SOURCE_RELATIVE = 0x202;
    public const int AL_PITCH = 0x1003;
    public const int AL_POSITION = 0x1004;
    public const int AL_LOOPING = 0x1007;
    public const int AL_BUFFER = 0x1009;
    public const int AL_GAIN = 0x100A;
    public const int AL_SOURCE_STATE = 0x1010;
    public const int AL_PLAYING = 0x1012;
    public const int AL_FORMAT_MONO16 = 0x1101;
    public const int AL_FORMAT_STEREO16 = 0x1103;
    public const int ALC_FREQUENCY = 0x1007;
    public const int ALC_REFRESH = 0x1008;
    public const int ALC_DEVICE_CLOCK_SOFT = 0x1600;
    public const int ALC_DEVICE_LATENCY_SOFT = 0x1601;
    public const int ALC_DEVICE_SPECIFIER = 0x1005;

    private const string Library = "openal";

    /// <summary>
    /// The runtime accepts one resolver per assembly and throws on a second registration, so
    /// another native library in this assembly has to be handled in Resolve too.
    /// </summary>
    static OpenAl() => NativeLibrary.SetDllImportResolver(typeof(OpenAl).Assembly, Resolve);

    /// <summary>
    /// A null name opens the default device; a zero result means that none was opened.
    /// </summary>
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr alcOpenDevice(string? deviceName);

    /// <summary>
    /// The native boolean is one byte, hence U1; the four-byte default would read bytes the
    /// function never set.
    /// </summary>
    [LibraryImport(Library)]
    [return: MarshalAs(UnmanagedType.U1)]
    public static partial bool alcCloseDevice(IntPtr device);

    /// <summary>
    /// The attributes are key and value pairs closed by a single 0, such as { ALC_FREQUENCY, 48000,
    /// 0 }; without the 0 the library reads past the array.
    /// </summary>
    [LibraryImport(Library)]
    public static partial IntPtr alcCreateContext(IntPtr device, [In] int[] attributes);

    [LibraryImport(Library)]
    public static partial void alcDestroyContext(IntPtr context);

    /// <summary>Makes a context current for the calling thread only, so ours never disturbs MonoGame's.</summary>
    [LibraryImport(Library)]
    [return: MarshalAs(UnmanagedType.U1)]
    public static partial bool alcSetThreadContext(IntPtr context);

    /// <summary>
    /// Here size counts array elements, not bytes.
    /// </summary>
    [LibraryImport(Library)]
    public static partial void alcGetIntegerv(IntPtr device, int param, int size, [Out] int[] data);

    /// <summary>
    /// An extension function: check alcIsExtensionPresent first, as a library without the export
    /// throws EntryPointNotFoundException at the call.
    /// </summary>
    [LibraryImport(Library)]
    public static partial void alcGetInteger64vSOFT(IntPtr device, int param, int size, [Out] long[] data);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.U1)]
    public static partial bool alcIsExtensionPresent(IntPtr device, string name);

    /// <summary>
    /// Reading the error also clears it, so call this once before a step to drop stale errors and
    /// once after it.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int alGetError();

    [LibraryImport(Library)]
    public static partial void alGenSources(int n, [Out] uint[] sources);

    [LibraryImport(Library)]
    public static partial void alDeleteSources(int n, [In] uint[] sources);

    [LibraryImport(Library)]
    public static partial void alGenBuffers(int n, out uint buffer);

    /// <summary>
    /// A buffer still attached to a source is not deleted; detach it first by setting AL_BUFFER to
    /// AL_NONE.
    /// </summary>
    [LibraryImport(Library)]
    public static partial void alDeleteBuffers(int n, [In] uint[] buffers);

    /// <summary>
    /// Here size is in bytes although data holds 16-bit values: 100 stereo frames are 200 values,
    /// so 400. It may cover just the start of a longer array.
    /// </summary>
    [LibraryImport(Library)]
    public static partial void alBufferData(uint buffer, int format, [In] short[] data, int size, int frequency);

    [LibraryImport(Library)]
    public static partial void alSourcei(uint source, int param, int value);

    [LibraryImport(Library)]
    public static partial void alSourcef(uint source, int param, float value);

    [LibraryImport(Library)]
    public static partial void alSource3f(uint source, int param, float x, float y, float z);

    [LibraryImport(Library)]
    public static partial void alGetSourcei(uint source, int param, out int value);

    [LibraryImport(Library)]
    public static partial void alSourcePlay(uint source);

    [LibraryImport(Library)]
    public static partial void alSourceStop(uint source);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        // Zero hands other library names back to the runtime's normal search.
        if (name != Library)
        {
            return IntPtr.Zero;
        }

        // The copy MonoGame ships (next to the binaries, or under runtimes/ for a portable build), else the system's.
        var rid = RuntimeInformation.RuntimeIdentifier;
        string[] candidates = OperatingSystem.IsWindows()
            ? ["soft_oal.dll", "OpenAL32.dll"]
            : OperatingSystem.IsMacOS() ? ["libopenal.dylib", "libopenal.1.dylib"] : ["libopenal.so", "libopenal.so.1"];
        foreach (var file in candidates)
        {
            // The exact runtime identifier comes before the general folder: on osx-arm64,
            // runtimes/osx-arm64/native is tried, then runtimes/osx/native. The first file name is
            // tried in all three folders before the second.
            foreach (var folder in new[] { AppContext.BaseDirectory, Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native"), Path.Combine(AppContext.BaseDirectory, "runtimes", OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx" : "linux-x64", "native") })
            {
                var path = Path.Combine(folder, file);
                // A file that exists but can't be loaded, say for another architecture, is passed
                // over and the search goes on.
                if (File.Exists(path) && NativeLibrary.TryLoad(path, out var handle))
                {
                    return handle;
                }
            }
        }

        foreach (var file in candidates)
        {
            if (NativeLibrary.TryLoad(file, assembly, searchPath, out var handle))
            {
                return handle;
            }
        }

        // With nothing found, the runtime makes its own attempt and throws DllNotFoundException if
        // that fails as well.
        return IntPtr.Zero;
    }
}
