using FontStashSharp;
using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// The game's text faces: the face of the interface's language first (the Latin one until told otherwise), then the
/// others as fallbacks for the glyphs it lacks. Should the built-in fonts be missing or unreadable a system font
/// stands in; with no font at all text is skipped, never a crash.
/// </summary>
internal sealed class TextFonts : IFaceOrder, IDisposable
{
    /// <summary>The same stack the game's layout measures with, so the two agree on every character's face.</summary>
    public static readonly string[] BuiltIn = FontMeasurer.BuiltIn;

    private static readonly string[] SystemFallbacks =
    [
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];

    private readonly Dictionary<int, SpriteFontBase> bySize = [];
    private readonly List<(string Name, byte[] Bytes)> faces;
    private readonly Dictionary<string, FontSystem> stacks = new(StringComparer.Ordinal);

    private TextFonts(FontSystem? system, List<(string Name, byte[] Bytes)> faces)
    {
        System = system;
        this.faces = faces;
        if (system is not null && faces.Count > 0)
        {
            stacks[faces[0].Name] = system;
        }
    }

    public FontSystem? System { get; private set; }

    /// <summary>The name of the face that goes first.</summary>
    public string? First { get; private set; }

    public bool HasFont => System is not null;

    public static TextFonts Load(IResources resources, ILog log)
    {
        // The interface's glyphs at its few sizes fit a quarter of the default atlas; another page is added if not.
        var system = new FontSystem(new FontSystemSettings { TextureWidth = 512, TextureHeight = 512 });
        var faces = 0;
        var read = new List<(string Name, byte[] Bytes)>();
        foreach (var name in BuiltIn)
        {
            var bytes = resources.LoadBytes(name);
            if (TryAdd(system, name, bytes, log))
            {
                faces++;
                read.Add((name, bytes!));
            }
        }

        if (faces == 0)
        {
            foreach (var path in SystemFallbacks)
            {
                if (File.Exists(path) && TryAdd(system, path, File.ReadAllBytes(path), log))
                {
                    log.Warning("The built-in fonts are missing; text uses " + path);
                    faces++;
                    break;
                }
            }
        }

        if (faces == 0)
        {
            log.Warning("No font could be loaded; text is not drawn");
            system.Dispose();
            return new TextFonts(null, read);
        }

        return new TextFonts(system, read) { First = read.Count > 0 ? read[0].Name : null };
    }

    /// <summary>Puts the named built-in face first, the others after it in their own order; an unknown name changes nothing.</summary>
    public void PreferFace(string name)
    {
        if (name == First || !faces.Exists(f => f.Name == name))
        {
            return;
        }

        if (!stacks.TryGetValue(name, out var system))
        {
            // The faces were read once already; a second stack of them cannot fail where the first did not.
            system = new FontSystem();
            foreach (var (_, bytes) in faces.Where(f => f.Name == name).Concat(faces.Where(f => f.Name != name)))
            {
                system.AddFont(bytes);
            }

            stacks[name] = system;
        }

        System = system;
        First = name;
        bySize.Clear();
    }

    /// <summary>The face at a whole-pixel size, so a frame reuses the same glyph atlas.</summary>
    public SpriteFontBase? Get(float size)
    {
        if (System is null)
        {
            return null;
        }

        var pixels = Math.Clamp((int)MathF.Round(size), 4, 400);
        if (!bySize.TryGetValue(pixels, out var font))
        {
            font = System.GetFont(pixels);
            bySize[pixels] = font;
        }

        return font;
    }

    public void Dispose()
    {
        foreach (var system in stacks.Values)
        {
            system.Dispose();
        }

        if (System is { } only && !stacks.ContainsValue(only))
        {
            only.Dispose();
        }
    }

    private static bool TryAdd(FontSystem system, string name, byte[]? bytes, ILog log)
    {
        if (bytes is null || bytes.Length == 0)
        {
            return false;
        }

        if (FontFile.Problem(bytes) is { } problem)
        {
            log.Warning("Font " + name + " could not be read: " + problem);
            return false;
        }

        // The rasteriser reports a bad face with a plain Exception.
        try
        {
            system.AddFont(bytes);
            return true;
        }
        catch (Exception e)
        {
            log.Warning("Font " + name + " could not be read: " + e.Message);
            return false;
        }
    }
}
