using System.Numerics;

namespace Ovra.Utils;

/// <summary>
/// A shape (or text) of <see cref="Size"/> local units with a colour and alpha. <see cref="Pivot"/> (0 to 1 on each axis)
/// is the point of the shape that sits at the object's origin plus <see cref="Offset"/>; (0, 0) is the bottom-left corner.
/// </summary>
public sealed class Sprite : Renderable
{
    private string? text;

    public DrawShape Shape { get; set; } = DrawShape.Rect;

    public Vector2 Size { get; set; } = new(1f, 1f);

    public Vector2 Pivot { get; set; }

    public Vector2 Offset { get; set; }

    public Color4 Color { get; set; } = Color4.White;

    public float Alpha { get; set; } = 1f;

    /// <summary>Corner radius in local units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Degrees clockwise on screen.</summary>
    public float Rotation { get; set; }

    /// <summary>Cut to what a label lays out (<see cref="LabelText.Fit"/>) when it is set, not at every frame.</summary>
    public string? Text
    {
        get => text;
        set => text = value is null ? null : LabelText.Fit(value);
    }

    /// <summary>Font size in local units.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public string? Image { get; set; }

    public override void Draw(DrawList frame, Camera2D camera, float alpha)
    {
        var a = Alpha * alpha * Color.A;
        if (a <= 0.001f)
        {
            return;
        }

        SceneObject.World(out var origin, out var scale);
        var centreLocal = Offset + ((new Vector2(0.5f, 0.5f) - Pivot) * Size);
        var centre = camera.WorldToDrawn(origin + (scale * new Vector3(centreLocal, 0f)));
        var ppu = camera.PixelsPerUnit;
        var w = Size.X * MathF.Abs(scale.X) * ppu;
        var h = Size.Y * MathF.Abs(scale.Y) * ppu;
        var screen = camera.Screen;
        var reach = MathF.Max(w, h);
        if (Rotation == 0f)
        {
            reach = 0f;
        }

        if (centre.X + (w / 2f) + reach < 0f || centre.X - (w / 2f) - reach > screen.Width || centre.Y + (h / 2f) + reach < 0f || centre.Y - (h / 2f) - reach > screen.Height)
        {
            return;
        }

        ref var item = ref frame.Add();
        item.Shape = Shape;
        item.X = centre.X;
        item.Y = centre.Y;
        item.Width = w;
        item.Height = h;
        item.Rotation = Rotation;
        item.Color = Color with { A = a };
        item.CornerRadius = CornerRadius * MathF.Abs(scale.X) * ppu;
        item.Text = Text;
        item.FontSize = FontSize * MathF.Abs(scale.Y) * ppu;
        item.Align = Align;
        item.Image = Image;
    }
}
