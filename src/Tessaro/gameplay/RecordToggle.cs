using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>One icon of a record row: filled in its colour when on, a pale outline colour when off.</summary>
public class RecordToggle : Component
{
    public List<Sprite> parts = new(4);
    public Color4 onColor = FieldLook.Gold;
    public Color4 offColor = FieldLook.GoldDim;
    private bool isOn;

    public bool IsOn
    {
        get => isOn;
        set
        {
            isOn = value;
            foreach (var p in parts)
            {
                p.Color = value ? onColor : offColor;
            }
        }
    }
}
