using System.Numerics;

namespace Ovra.Utils;

/// <summary>
/// Sets the children's places in a parent's layout box before they are resolved: grids, tables. It only writes the
/// children's <see cref="UiRect"/> fields, so laying out twice gives the same places.
/// </summary>
public interface IUiLayoutGroup
{
    void Arrange(UiBox box, IReadOnlyList<SceneObject> children);
}

/// <summary>
/// One walk of a canvas's tree: resolves each rect against its parent's, applies the objects' local positions and
/// scales, multiplies alpha groups, cuts to clipping rects, and (when drawing) has each widget add its items.
/// </summary>
internal readonly struct UiWalker
{
    private readonly UiCanvas canvas;
    private readonly DrawList? frame;
    private readonly List<UiCanvas.Entry> targets;
    private readonly float ppu;

    public UiWalker(UiCanvas canvas, DrawList? frame, List<UiCanvas.Entry> targets)
    {
        this.canvas = canvas;
        this.frame = frame;
        this.targets = targets;
        ppu = canvas.PixelsPerUnit;
    }

    public void Root(SceneObject root, UiBox box)
    {
        if (root.ActiveSelf)
        {
            Visit(root, box, isRoot: true, Vector2.Zero, Vector2.One, 1f, ClipRect.None, null);
        }
    }

    /// <summary>
    /// <paramref name="origin"/> and <paramref name="scale"/> take a point of the layout space to canvas units:
    /// origin + scale × point, the parents' scales about their pivots folded in.
    /// </summary>
    private void Visit(SceneObject obj, UiBox parent, bool isRoot, Vector2 origin, Vector2 scale, float alpha, ClipRect clip, UiScrollList? scroll)
    {
        var components = obj.Components;
        UiRect? rect = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiRect r)
            {
                rect = r;
            }
            else if (components[i] is AlphaGroup group && group.Enabled)
            {
                alpha *= group.Alpha;
            }
        }

        var local = obj.LocalPosition;
        var layout = isRoot || rect is null ? parent : rect.Resolve(parent);
        layout = layout with { X = layout.X + local.X, Y = layout.Y + local.Y };

        var pivot = rect?.Pivot ?? new Vector2(0.5f, 0.5f);
        var pivotAt = new Vector2(layout.X + (layout.Width * pivot.X), layout.Y + (layout.Height * pivot.Y));
        var own = new Vector2(obj.LocalScale.X, obj.LocalScale.Y);
        origin += scale * pivotAt * (Vector2.One - own);
        scale *= own;
        var drawn = new UiBox(origin.X + (scale.X * layout.X), origin.Y + (scale.Y * layout.Y), scale.X * layout.Width, scale.Y * layout.Height);
        rect?.SetResolved(layout, drawn, ppu, scale);

        if (alpha <= 0.001f)
        {
            return;
        }

        var pushed = false;
        if (rect is { ClipsChildren: true })
        {
            var screen = drawn.Scaled(ppu);
            clip = clip.Intersect(screen.ToClip());
            frame?.PushClip(screen.ToClip());
            pushed = true;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IUiLayoutGroup group && components[i].Enabled)
            {
                group.Arrange(layout, obj.Children);
            }

            if (components[i] is UiWidget widget && widget.Enabled)
            {
                widget.Canvas = canvas;
                widget.Clip = clip;
                widget.ScrollParent = scroll;
                if (frame is not null && !clip.IsEmpty)
                {
                    widget.Draw(frame, alpha);
                }

                targets.Add(new UiCanvas.Entry(widget));
                scroll = widget as UiScrollList ?? scroll;
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
            {
                Visit(children[i], layout, isRoot: false, origin, scale, alpha, clip, scroll);
            }
        }

        if (pushed)
        {
            frame?.PopClip();
        }
    }
}
