using static StbTrueTypeSharp.StbTrueType;

namespace Ovra.Utils;

/// <summary>
/// Measures text from the game's font files the way the window's rasteriser lays it out: the faces stacked in order
/// (the first that has a character draws it), advances rounded to whole pixels at the size, kerning within one face
/// truncated toward zero, a missing character drawn as a space. With no readable face it falls back to an even guess
/// (half the size a character, the full size for wide scripts) so a game without fonts still lays out. The face of
/// the interface's language goes first (<see cref="PreferFace"/>), the others stay behind it for what it lacks.
/// </summary>
public sealed unsafe class FontMeasurer : ITextMeasurer, IFaceOrder, IDisposable
{
    /// <summary>The built-in faces, in the order the window stacks them.</summary>
    public static readonly string[] BuiltIn = ["Fonts/fontLatin", "Fonts/fontJapanese", "Fonts/fontKorean"];

    private const int MaxSize = 400;

    private readonly List<stbtt_fontinfo> faces = [];
    private readonly List<string> names = [];
    private readonly List<(string Name, stbtt_fontinfo Face, float[] Scale)> given = [];
    private readonly List<float[]> scales = [];
    private readonly Dictionary<int, long> glyphs = [];
    private readonly Dictionary<long, int> advances = [];
    private readonly Dictionary<long, int> kernings = [];

    /// <summary>Faces from font file bytes, in stacking order; unreadable ones are logged and left out.</summary>
    public FontMeasurer(IEnumerable<FontAsset> fonts, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        foreach (var font in fonts)
        {
            if (FontFile.Problem(font.Bytes) is { } problem)
            {
                log?.Warning("Font " + font.Name + " could not be read for measuring: " + problem);
                continue;
            }

            var info = CreateFont(font.Bytes, 0);
            if (info is null)
            {
                log?.Warning("Font " + font.Name + " could not be read for measuring");
                continue;
            }

            faces.Add(info);
            names.Add(font.Name);
            scales.Add(new float[MaxSize + 1]);
            given.Add((font.Name, info, scales[^1]));
        }
    }

    public int FaceCount => faces.Count;

    /// <summary>The faces' names in stacking order.</summary>
    public IReadOnlyList<string> FaceNames => names;

    public int Version { get; private set; }

    /// <summary>
    /// Puts the named face first and the others after it in the order they were given, as the window stacks them for
    /// a language; an unknown name, or the face already first, changes nothing.
    /// </summary>
    public void PreferFace(string name)
    {
        var at = names.IndexOf(name);
        if (at <= 0)
        {
            return;
        }

        var stack = given.Where(f => f.Name != name).Prepend(given.First(f => f.Name == name)).ToList();
        faces.Clear();
        names.Clear();
        scales.Clear();
        foreach (var (faceName, face, scale) in stack)
        {
            faces.Add(face);
            names.Add(faceName);
            scales.Add(scale);
        }

        // Which face draws a character, and so every width, depends on the order.
        glyphs.Clear();
        advances.Clear();
        kernings.Clear();
        Version++;
    }

    /// <summary>The built-in faces from the content; a missing face is skipped, as the window skips it.</summary>
    public static FontMeasurer FromResources(IResources resources, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var fonts = new List<FontAsset>(BuiltIn.Length);
        foreach (var name in BuiltIn)
        {
            if (resources.LoadBytes(name) is { Length: > 0 } bytes)
            {
                fonts.Add(new FontAsset(name, bytes));
            }
        }

        var measurer = new FontMeasurer(fonts, log);
        if (measurer.FaceCount == 0)
        {
            log?.Warning("No built-in font could be read; text is laid out by an even guess of its width");
        }

        return measurer;
    }

    public static int ClampSize(int pixelSize) => Math.Clamp(pixelSize, 4, MaxSize);

    public int Advance(int previous, int codepoint, int pixelSize)
    {
        var size = ClampSize(pixelSize);
        if (faces.Count == 0)
        {
            return Guess(codepoint, size);
        }

        var glyph = Glyph(codepoint);
        if (glyph < 0)
        {
            return 0;
        }

        var face = (int)(glyph >> 32);
        var id = (int)glyph;
        var key = ((long)codepoint << 10) | (long)size;
        if (!advances.TryGetValue(key, out var advance))
        {
            int width, bearing;
            stbtt_GetGlyphHMetrics(faces[face], id, &width, &bearing);
            advance = (int)((width * Scale(face, size)) + 0.5f);
            advances[key] = advance;
        }

        return previous < 0 ? advance : advance + Kerning(Glyph(previous), glyph, size);
    }

    public int LineHeight(int pixelSize)
    {
        var size = ClampSize(pixelSize);
        if (faces.Count == 0)
        {
            return size;
        }

        int ascent, descent, gap;
        stbtt_GetFontVMetrics(faces[0], &ascent, &descent, &gap);
        return (int)(((ascent - descent + gap) * Scale(0, size)) + 0.5f);
    }

    public bool Covers(int codepoint)
    {
        for (var i = 0; i < faces.Count; i++)
        {
            if (stbtt_FindGlyphIndex(faces[i], codepoint) != 0)
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        foreach (var face in faces)
        {
            face.Dispose();
        }

        faces.Clear();
    }

    private static int Guess(int codepoint, int size) => codepoint is (>= 0x1100 and <= 0x11FF) or >= 0x2E80 ? size : (size + 1) / 2;

    /// <summary>The face (high half) and glyph (low half) that draw a character, or -1 when none does, not even a space.</summary>
    private long Glyph(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out var found))
        {
            return found;
        }

        found = Find(codepoint);
        if (found < 0 && codepoint != ' ')
        {
            found = Find(' ');
        }

        glyphs[codepoint] = found;
        return found;
    }

    private long Find(int codepoint)
    {
        for (var i = 0; i < faces.Count; i++)
        {
            var id = stbtt_FindGlyphIndex(faces[i], codepoint);
            if (id != 0)
            {
                return ((long)i << 32) | (uint)id;
            }
        }

        return -1;
    }

    private int Kerning(long previous, long glyph, int size)
    {
        var face = (int)(glyph >> 32);
        if (previous < 0 || (int)(previous >> 32) != face)
        {
            return 0;
        }

        var key = ((long)face << 42) | ((previous & 0x1FFFFF) << 21) | (glyph & 0x1FFFFF);
        if (!kernings.TryGetValue(key, out var units))
        {
            units = stbtt_GetGlyphKernAdvance(faces[face], (int)previous, (int)glyph);
            kernings[key] = units;
        }

        return units == 0 ? 0 : (int)(units * Scale(face, size));
    }

    private float Scale(int face, int size)
    {
        var table = scales[face];
        if (table[size] == 0f)
        {
            table[size] = stbtt_ScaleForPixelHeight(faces[face], size);
        }

        return table[size];
    }
}
