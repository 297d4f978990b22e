/*
 * Paints a full-screen tint and the lane separators on each draw. SetTrigger picks a target colour
 * and restarts the blend, Update advances the blend from 0 to 1, and Draw reads the resulting mix
 * through CurrentColor. The three meet only in the shared from, to and blend fields.
 */
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The field's backdrop, driven by named triggers: the paper tint eases to the colour of the record reached, and the
/// lane lines are drawn over it.
/// </summary>
public class BackgroundAnimator : Renderable
{
    public float blendSeconds = 0.6f;
    private Color4 from = FieldLook.Paper;
    private Color4 to = FieldLook.Paper;
    private float blend = 1f;

    public string LastTrigger { get; private set; } = TessaroGamePlay.TRIGGER_NORMAL;

    public Color4 CurrentColor => Lerp(from, to, blend);

    public void SetTrigger(string trigger)
    {
        // A trigger with no case here falls back to the plain paper tint.
        var target = trigger switch
        {
            TessaroGamePlay.TRIGGER_FIRST_STAR => FieldLook.PaperStar,
            TessaroGamePlay.TRIGGER_FIRST_CROWN => FieldLook.PaperCrown1,
            TessaroGamePlay.TRIGGER_SECOND_CROWN => FieldLook.PaperCrown2,
            TessaroGamePlay.TRIGGER_THIRD_CROWN => FieldLook.PaperCrown3,
            _ => FieldLook.Paper,
        };
        LastTrigger = trigger;
        // Must run before to and blend change, because CurrentColor reads both: a trigger arriving
        // mid-blend then starts from the tint on screen instead of jumping.
        from = CurrentColor;
        to = target;
        blend = 0f;
    }

    public override void Draw(DrawList frame, Camera2D camera, float alpha)
    {
        frame.Background = CurrentColor;
        var screen = camera.Screen;
        ref var bg = ref frame.Add();
        bg.Shape = DrawShape.Rect;
        bg.X = screen.Width / 2f;
        bg.Y = screen.Height / 2f;
        bg.Width = screen.Width;
        bg.Height = screen.Height;
        bg.Color = CurrentColor;
        var lane = screen.Width / (float)TessaroGamePlay.TILE_COLUMN;
        // One unit per 540 of screen width, but at least 1: a width of 1080 gives 2, a width of
        // 320 gives 1.
        var thickness = MathF.Max(1f, screen.Width / 540f);
        // Starting at 1 puts lines only between lanes, not on the screen's edges.
        for (var i = 1; i < TessaroGamePlay.TILE_COLUMN; i++)
        {
            ref var line = ref frame.Add();
            line.Shape = DrawShape.Rect;
            line.X = lane * i;
            line.Y = screen.Height / 2f;
            line.Width = thickness;
            line.Height = screen.Height;
            line.Color = FieldLook.LaneLine;
        }
    }

    /// <summary>
    /// At 0.6 seconds a step of 0.15 adds 0.25; the cap stops the mix at the target colour.
    /// </summary>
    protected internal override void Update(float deltaTime) => blend = MathF.Min(1f, blend + (deltaTime / blendSeconds));

    private static Color4 Lerp(Color4 a, Color4 b, float t)
    {
        var v = Vector4.Lerp(new Vector4(a.R, a.G, a.B, a.A), new Vector4(b.R, b.G, b.B, b.A), t);
        return new Color4(v.X, v.Y, v.Z, v.W);
    }
}
