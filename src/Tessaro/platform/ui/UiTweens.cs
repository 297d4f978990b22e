using System.Numerics;

namespace Ovra.Utils;

/// <summary>
/// Moves, scales and fades of widgets through the runtime's tween runner: a move shifts the object's place by units
/// (its local position), a scale grows it and its children about its pivot, a fade goes through an alpha group on
/// its object (added on first use) so the whole subtree fades as one.
/// </summary>
public static class UiTweens
{
    /// <summary>Moves the widget's object to an offset in units from its laid-out place.</summary>
    public static TweenHandle MoveTo(this UiWidget widget, Vector2 offset, float seconds, Ease ease = Ease.OutCubic)
    {
        ArgumentNullException.ThrowIfNull(widget);
        var obj = widget.SceneObject;
        return widget.Runtime.Tweens.MoveLocal(obj, new Vector3(offset, obj.LocalPosition.Z), seconds, ease);
    }

    public static TweenHandle ScaleTo(this UiWidget widget, float scale, float seconds, Ease ease = Ease.OutCubic)
    {
        ArgumentNullException.ThrowIfNull(widget);
        return widget.Runtime.Tweens.Scale(widget.SceneObject, new Vector3(scale, scale, 1f), seconds, ease);
    }

    public static TweenHandle FadeTo(this UiWidget widget, float alpha, float seconds, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(widget);
        return widget.Runtime.Tweens.Fade(Group(widget.SceneObject), alpha, seconds, ease);
    }

    /// <summary>The alpha group of an object, made at full alpha when it has none.</summary>
    public static AlphaGroup Group(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<AlphaGroup>() ?? obj.AddComponent<AlphaGroup>();
    }

    /// <summary>A popup's entrance: from 0.9 and clear to full size and opaque.</summary>
    public static void PopIn(this UiWidget widget, float seconds = 0.2f)
    {
        ArgumentNullException.ThrowIfNull(widget);
        widget.SceneObject.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        Group(widget.SceneObject).Alpha = 0f;
        widget.ScaleTo(1f, seconds);
        widget.FadeTo(1f, seconds);
    }
}

/// <summary>Finding widgets in a tree by name or by what they show: for tests and screen drivers.</summary>
public static class UiFind
{
    public static SceneObject? ByName(SceneObject root, string name)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.Name == name)
        {
            return root;
        }

        var children = root.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (ByName(children[i], name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first component of a type on the object of that name.</summary>
    public static T? Find<T>(SceneObject root, string name)
        where T : class => ByName(root, name)?.GetComponent<T>();

    /// <summary>The first label, active or not, that shows exactly this text.</summary>
    public static UiLabel? ByText(SceneObject root, string text)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var label in All<UiLabel>(root))
        {
            if (label.Shown == text)
            {
                return label;
            }
        }

        return null;
    }

    /// <summary>The control a label belongs to: the nearest button, toggle or field on it or above it.</summary>
    public static UiWidget? ControlOf(UiLabel label)
    {
        ArgumentNullException.ThrowIfNull(label);
        for (var obj = label.SceneObject; obj is not null; obj = obj.Parent)
        {
            foreach (var c in obj.Components)
            {
                if (c is UiButton or UiToggle or UiTextField)
                {
                    return (UiWidget)c;
                }
            }
        }

        return null;
    }

    /// <summary>Every component of a type under the root, depth first in draw order.</summary>
    public static List<T> All<T>(SceneObject root)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(root);
        var found = new List<T>();
        Collect(root, found);
        return found;
    }

    /// <summary>Whether the object and every parent up to the root is active.</summary>
    public static bool IsShown(UiWidget widget) => widget?.IsActiveAndEnabled ?? false;

    private static void Collect<T>(SceneObject obj, List<T> into)
        where T : class
    {
        foreach (var c in obj.Components)
        {
            if (c is T t)
            {
                into.Add(t);
            }
        }

        foreach (var child in obj.Children)
        {
            Collect(child, into);
        }
    }
}
