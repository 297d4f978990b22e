using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// White, premultiplied textures for the shapes: one pixel for rectangles, and an anti-aliased disc per whole-pixel
/// diameter that draws circles and the corners of rounded rectangles at their real size, so edges stay crisp.
/// </summary>
internal sealed class ShapeTextures : IDisposable
{
    // Enough for every tile and button size a frame uses; a window resize makes new sizes, so old ones are dropped.
    private const int MaxDiscs = 96;
    private const int MaxDiameter = 1024;

    private readonly GraphicsDevice device;
    private readonly Dictionary<int, Texture2D> discs = [];
    private readonly List<Texture2D> retired = [];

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
        var size = Math.Clamp((int)MathF.Ceiling(diameter), 2, MaxDiameter);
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
        var pixels = new Color[size * size];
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
        texture.SetData(pixels);
        return texture;
    }
}
