using System.Globalization;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The diamonds the player holds, beside the diamond icon the picked ones fly to; redrawn only when they change.</summary>
public class DiamondCount : Component
{
    public NumericSprite? label;
    public TessaroGamePlay? run;
    private int shown = int.MinValue;

    public int Shown => shown;

    protected internal override void Update(float deltaTime)
    {
        if (label is null || run is null)
        {
            return;
        }

        var held = run.services.CurrentDiamond;
        if (held != shown)
        {
            shown = held;
            label.text = held.ToString(CultureInfo.InvariantCulture);
        }
    }
}
