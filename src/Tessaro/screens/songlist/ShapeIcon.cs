using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// A song row's icon, drawn by the game's icon painter: lit in <see cref="OnColor"/> while on, pale in
/// <see cref="OffColor"/> while off (a star not yet earned).
/// </summary>
public sealed class ShapeIcon : UiWidget
{
    public GameIcon Kind { get; set; }

    public bool IsOn { get; set; } = true;

    public Color4 OnColor { get; set; } = FieldLook.Gold;

    public Color4 OffColor { get; set; } = FieldLook.GoldDim;

    /// <summary>The colour of the holes (a lock's shackle and keyhole): what lies under the icon.</summary>
    public Color4 HoleColor { get; set; } = UiTheme.Standard.Card;

    protected internal override void Draw(DrawList frame, float alpha)
    {
        if (alpha <= 0.001f || Canvas is null)
        {
            return;
        }

        var box = Rect.ScreenBox;
        IconPainter.Draw(frame, Kind, box, Faded(IsOn ? OnColor : OffColor, alpha), Faded(HoleColor, alpha));
    }
}
