using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>An icon drawn from shapes in the square middle of its rect; it takes no presses of its own.</summary>
public sealed class UiIcon : UiWidget
{
    private const float PopScale = 1.35f;

    public GameIcon Icon { get; set; }

    /// <summary>Null: the icon's own colour.</summary>
    public Color4? Color { get; set; }

    /// <summary>What shows through the icon's openings: the colour of what lies under it. Null: the theme's card.</summary>
    public Color4? Hole { get; set; }

    public float Alpha { get; set; } = 1f;

    /// <summary>An icon of a size, centred in its parent.</summary>
    public static UiIcon Create(SceneObject parent, string name, GameIcon icon, float size)
    {
        var widget = Widgets.Add<UiIcon>(parent, name);
        widget.Icon = icon;
        widget.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size));
        return widget;
    }

    /// <summary>A gain: the icon swells and settles, a third of a second in all.</summary>
    public void Pop()
    {
        var obj = SceneObject;
        var tweens = Runtime.Tweens;
        tweens.Kill(obj);
        obj.LocalScale = Vector3.One;
        tweens.Sequence(obj)
            .Append(tweens.Scale(obj, new Vector3(PopScale, PopScale, 1f), 0.12f, Ease.OutCubic))
            .Append(tweens.Scale(obj, Vector3.One, 0.2f, Ease.OutCubic));
    }

    protected internal override void Draw(DrawList frame, float alpha)
    {
        var a = alpha * Alpha;
        if (a <= 0.001f)
        {
            return;
        }

        var color = Color ?? IconColors.Of(Icon);
        var hole = Hole ?? Theme.Card;
        IconPainter.Draw(frame, Icon, Rect.ScreenBox, Faded(color, a), Faded(hole, a));
    }
}
