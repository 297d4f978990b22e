using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// White, premultiplied textures for the shapes: one pixel for rectangles, and anti-aliased discs that draw circles
/// and the corners of rounded rectangles. Small discs come in every whole-pixel diameter, so their edges stay crisp;
/// larger ones on a ladder an eighth apart, drawn a little scaled down. Without the ladder a growing circle (a
/// touch effect) made a new texture at every pixel it grew, and past the cache's limit the cache was dropped and
/// made again, megabytes at a time in the middle of a run.
/// </summary>
internal sealed class ShapeTextures : IDisposable
{
    // Enough for every tile and button size a frame uses; a window resize makes new sizes, so old ones are dropped.
    internal const int MaxDiscs = 96;
    private const int MaxDiameter = 1024;
    private const int ExactUpTo = 32;

    private readonly GraphicsDevice device;
    private readonly Dictionary<int, Texture2D> discs = [];
    private readonly List<Texture2D> retired = [];
    private Color[] pixels = [];

    public ShapeTextures(GraphicsDevice device)
    {
        this.device = device;
        Pixel = new Texture2D(device, 1, 1);
        Pixel.SetData([Color.White]);
    }

    public Texture2D Pixel { get; }

    /// <summary>A disc whose edge fills exactly <paramref name="diameter"/> pixels (rounded up, at least 2).</summary>
    public Texture2D Disc(float diameter)
    {
        var size = DiscSize(diameter);
        if (discs.TryGetValue(size, out var texture))
        {
            return texture;
        }

        if (discs.Count >= MaxDiscs)
        {
            // The frame's batch may still hold these; they go once it has been drawn.
            retired.AddRange(discs.Values);
            discs.Clear();
        }

        texture = MakeDisc(size);
        discs[size] = texture;
        return texture;
    }

    /// <summary>Called after the frame's batch has been drawn: frees the discs dropped during it.</summary>
    public void EndFrame()
    {
        foreach (var texture in retired)
        {
            texture.Dispose();
        }

        retired.Clear();
    }

    /// <summary>The diameter of the disc that draws a circle of <paramref name="diameter"/> pixels: never smaller, up to the largest.</summary>
    internal static int DiscSize(float diameter)
    {
        var size = Math.Clamp((int)MathF.Ceiling(diameter), 2, MaxDiameter);
        if (size <= ExactUpTo)
        {
            return size;
        }

        var rung = ExactUpTo;
        while (rung < size)
        {
            rung = (int)MathF.Ceiling(rung * 1.125f);
        }

        return Math.Min(rung, MaxDiameter);
    }

    public void Dispose()
    {
        EndFrame();
        Pixel.Dispose();
        foreach (var texture in discs.Values)
        {
            texture.Dispose();
        }

        discs.Clear();
    }

    private Texture2D MakeDisc(int size)
    {
        // One buffer for every disc: it grows to the largest made so far.
        if (pixels.Length < size * size)
        {
            pixels = new Color[size * size];
        }

        var radius = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Coverage from the distance of the pixel centre to the edge: a one-pixel soft rim.
                var dx = x + 0.5f - radius;
                var dy = y + 0.5f - radius;
                var coverage = Math.Clamp(radius - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f, 0f, 1f);
                var a = (byte)MathF.Round(coverage * 255f);
                pixels[(y * size) + x] = new Color(a, a, a, a);
            }
        }

        var texture = new Texture2D(device, size, size);
        texture.SetData(pixels, 0, size * size);
        return texture;
    }
}
