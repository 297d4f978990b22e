using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// Draws the frame's list with one sprite batch: rectangles from a white pixel, circles and rounded corners from
/// discs sized to the pixel, text through the font system, images loaded from the content by name. Items cut to a
/// clip start a new batch under a scissor rectangle of their clip within the game's area.
/// </summary>
internal sealed class SpriteBatchRenderer : IRenderer, IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly ShapeTextures shapes;
    private readonly TextFonts fonts;

    /// <summary>The faces text is drawn in, whose first face follows the interface's language.</summary>
    public IFaceOrder Fonts => fonts;
    private readonly IResources resources;
    private readonly ILog log;
    private readonly Dictionary<string, Texture2D?> images = new(StringComparer.Ordinal);
    private readonly TextLayouts layouts = new();

    public SpriteBatchRenderer(GraphicsDevice device, IResources resources, ILog log)
    {
        this.device = device;
        this.resources = resources;
        this.log = log;
        batch = new SpriteBatch(device);
        shapes = new ShapeTextures(device);
        fonts = TextFonts.Load(resources, log);
    }

    private static readonly Color MarginColor = new(0.07f, 0.07f, 0.09f);
    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    /// <summary>Where the game's screen sits in the window; the game draws in its own pixels from that corner.</summary>
    public GameArea Area { get; set; } = new(0, 540, 960);

    /// <summary>Items drawn in the last frame.</summary>
    public int LastItemCount { get; private set; }

    public void Render(DrawList frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var area = Area;
        var background = ToColor(frame.Background);
        device.Clear(area.Left == 0 ? background : MarginColor);
        device.ScissorRectangle = new Rectangle(area.Left, 0, area.Width, area.Height);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, Clipped, null, Matrix.CreateTranslation(area.Left, 0f, 0f));
        if (area.Left > 0)
        {
            batch.Draw(shapes.Pixel, Vector2.Zero, null, background, 0f, Vector2.Zero, new Vector2(area.Width, area.Height), SpriteEffects.None, 0f);
        }

        var items = frame.Items;
        var clip = ClipRect.None;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Color.A <= 0f || item.Clip.IsEmpty)
            {
                continue;
            }

            if (item.Clip != clip)
            {
                clip = item.Clip;
                batch.End();
                device.ScissorRectangle = Scissor(area, clip);
                batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, Clipped, null, Matrix.CreateTranslation(area.Left, 0f, 0f));
            }

            switch (item.Shape)
            {
                case DrawShape.Rect:
                    DrawRect(item);
                    break;
                case DrawShape.RoundedRect:
                    DrawRoundedRect(item);
                    break;
                case DrawShape.Circle:
                    DrawCircle(item);
                    break;
                case DrawShape.Text:
                    DrawText(item);
                    break;
                case DrawShape.Image:
                    DrawImage(item);
                    break;
                case DrawShape.TextLine:
                    DrawTextLine(item);
                    break;
            }
        }

        batch.End();
        shapes.EndFrame();
        LastItemCount = items.Length;
    }

    public void Dispose()
    {
        foreach (var texture in images.Values)
        {
            texture?.Dispose();
        }

        fonts.Dispose();
        shapes.Dispose();
        batch.Dispose();
    }

    /// <summary>Premultiplied, as the blend state expects.</summary>
    internal static Color ToColor(Color4 c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    private static float Radians(in DrawItem item) => MathHelper.ToRadians(item.Rotation);

    /// <summary>A clip in the game's pixels as a window scissor rectangle, never outside the game's area.</summary>
    internal static Rectangle Scissor(GameArea area, ClipRect clip)
    {
        if (!clip.Active)
        {
            return new Rectangle(area.Left, 0, area.Width, area.Height);
        }

        var left = Math.Clamp((int)MathF.Floor(clip.X), 0, area.Width);
        var top = Math.Clamp((int)MathF.Floor(clip.Y), 0, area.Height);
        var right = Math.Clamp((int)MathF.Ceiling(clip.Right), left, area.Width);
        var bottom = Math.Clamp((int)MathF.Ceiling(clip.Bottom), top, area.Height);
        return new Rectangle(area.Left + left, top, right - left, bottom - top);
    }

    private void DrawRect(in DrawItem item) =>
        batch.Draw(shapes.Pixel, new Vector2(item.X, item.Y), null, ToColor(item.Color), Radians(item), new Vector2(0.5f, 0.5f), new Vector2(item.Width, item.Height), SpriteEffects.None, 0f);

    private void DrawCircle(in DrawItem item)
    {
        var disc = shapes.Disc(MathF.Max(item.Width, item.Height));
        var half = disc.Width / 2f;
        batch.Draw(disc, new Vector2(item.X, item.Y), null, ToColor(item.Color), Radians(item), new Vector2(half, half), new Vector2(item.Width / disc.Width, item.Height / disc.Height), SpriteEffects.None, 0f);
    }

    /// <summary>Nine pieces: four disc quarters at the corners, stretched disc edges between them and a filled middle.</summary>
    private void DrawRoundedRect(in DrawItem item)
    {
        var w = MathF.Abs(item.Width);
        var h = MathF.Abs(item.Height);
        var r = MathF.Min(item.CornerRadius, MathF.Min(w, h) / 2f);
        if (r < 0.75f)
        {
            DrawRect(item);
            return;
        }

        var disc = shapes.Disc(r * 2f);
        var d = disc.Width;
        var half = d / 2;
        var color = ToColor(item.Color);
        var rotation = Radians(item);
        var (sin, cos) = MathF.SinCos(rotation);
        var rs = r / half; // the disc texel-to-pixel scale for corners
        var innerW = w - (2f * r);
        var innerH = h - (2f * r);

        // Corners: quarter discs, each drawn at its own centre around the item's centre so rotation keeps them in place.
        var cx = (w / 2f) - (r / 2f);
        var cy = (h / 2f) - (r / 2f);
        Piece(item, new Rectangle(0, 0, half, half), -cx, -cy, rs, rs, color, rotation, sin, cos);
        Piece(item, new Rectangle(d - half, 0, half, half), cx, -cy, rs, rs, color, rotation, sin, cos);
        Piece(item, new Rectangle(0, d - half, half, half), -cx, cy, rs, rs, color, rotation, sin, cos);
        Piece(item, new Rectangle(d - half, d - half, half, half), cx, cy, rs, rs, color, rotation, sin, cos);

        if (innerW > 0f)
        {
            // Top and bottom edges: one texel column of the disc's middle, stretched across.
            Piece(item, new Rectangle(half, 0, 1, half), 0f, -cy, innerW, rs, color, rotation, sin, cos);
            Piece(item, new Rectangle(half, d - half, 1, half), 0f, cy, innerW, rs, color, rotation, sin, cos);
        }

        if (innerH > 0f)
        {
            Piece(item, new Rectangle(0, half, half, 1), -cx, 0f, rs, innerH, color, rotation, sin, cos);
            Piece(item, new Rectangle(d - half, half, half, 1), cx, 0f, rs, innerH, color, rotation, sin, cos);
        }

        if (innerW > 0f && innerH > 0f)
        {
            batch.Draw(shapes.Pixel, new Vector2(item.X, item.Y), null, color, rotation, new Vector2(0.5f, 0.5f), new Vector2(innerW, innerH), SpriteEffects.None, 0f);
        }

        return;

        void Piece(in DrawItem it, Rectangle source, float ox, float oy, float sx, float sy, Color c, float rot, float s, float co)
        {
            var at = new Vector2(it.X + (ox * co) - (oy * s), it.Y + (ox * s) + (oy * co));
            batch.Draw(disc, at, source, c, rot, new Vector2(source.Width / 2f, source.Height / 2f), new Vector2(sx, sy), SpriteEffects.None, 0f);
        }
    }

    /// <summary>
    /// Text is centred on Y. With a width, it is aligned inside the box around X; without one, X is its left edge,
    /// centre or right edge by the alignment. Only what fits a label is laid out, measured once while it is unchanged.
    /// </summary>
    private void DrawText(in DrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text) || fonts.Get(item.FontSize) is not { } font)
        {
            return;
        }

        var (text, size) = layouts.Get(font, item.Text);
        var anchor = item.X;
        if (item.Width > 0f)
        {
            anchor = item.Align switch
            {
                TextAlign.Left => item.X - (item.Width / 2f),
                TextAlign.Right => item.X + (item.Width / 2f),
                _ => item.X,
            };
        }

        var originX = item.Align switch
        {
            TextAlign.Left => 0f,
            TextAlign.Right => size.X,
            _ => size.X / 2f,
        };
        batch.DrawString(font, text, new Vector2(anchor, item.Y), ToColor(item.Color), Radians(item), new Vector2(originX, size.Y / 2f));
    }

    /// <summary>
    /// A line laid out by the game's own measurement: drawn at the size it was measured at, its pen at the left of its
    /// box and the box's top at the top of the font's line, magnified about the box's centre.
    /// </summary>
    private void DrawTextLine(in DrawItem item)
    {
        if (item.Text is not { } text || item.TextLength <= 0 || item.TextStart < 0 || item.TextStart + item.TextLength > text.Length
            || fonts.Get(item.FontSize) is not { } font)
        {
            return;
        }

        var scale = item.Scale > 0f ? item.Scale : 1f;
        var origin = new Vector2(item.Width / scale / 2f, item.Height / scale / 2f);
        batch.DrawString(font, new StringSegment(text, item.TextStart, item.TextLength), new Vector2(item.X, item.Y), ToColor(item.Color), Radians(item), origin, new Vector2(scale, scale));
    }

    private void DrawImage(in DrawItem item)
    {
        if (item.Image is not { } name || Image(name) is not { } texture)
        {
            return;
        }

        batch.Draw(texture, new Vector2(item.X, item.Y), null, ToColor(item.Color), Radians(item), new Vector2(texture.Width / 2f, texture.Height / 2f), new Vector2(item.Width / texture.Width, item.Height / texture.Height), SpriteEffects.None, 0f);
    }

    private Texture2D? Image(string name)
    {
        if (images.TryGetValue(name, out var cached))
        {
            return cached;
        }

        Texture2D? texture = null;
        var bytes = resources.LoadBytes(name);
        if (bytes is null)
        {
            log.Warning("Image " + name + " is not in the content; it is not drawn");
        }
        else
        {
            try
            {
                using var stream = new MemoryStream(bytes);
                texture = Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha);
            }
            catch (InvalidOperationException e)
            {
                log.Warning("Image " + name + " could not be read: " + e.Message);
            }
        }

        images[name] = texture;
        return texture;
    }
}
