using System.Numerics;

namespace Ovra.Utils;

/// <summary>
/// Hands each new press to the top-most target under it and keeps that finger with its target until it lifts. The
/// fingers no target took stay in the frame's touch list, so the note field reads the touches it always did.
/// </summary>
public sealed class PointerRouter
{
    private readonly List<IPointerLayer> layers = new(16);
    private readonly List<IPointerLayer> ordered = new(16);
    private readonly Dictionary<int, Capture> captured = new(10);
    private readonly List<int> scratch = new(10);
    private bool dirty;

    public void Add(IPointerLayer layer)
    {
        if (!layers.Contains(layer))
        {
            layers.Add(layer);
            dirty = true;
        }
    }

    /// <summary>Removes a layer; fingers held by its targets are cancelled by <see cref="ReleaseLayer"/> from its owner.</summary>
    public void Remove(IPointerLayer layer) => dirty |= layers.Remove(layer);

    /// <summary>Marks the order stale when a layer's <see cref="IPointerLayer.PointerOrder"/> changed.</summary>
    public void Reorder() => dirty = true;

    /// <summary>Whether a target owns the finger.</summary>
    public bool IsCaptured(int finger) => captured.ContainsKey(finger);

    internal int LayerCount => layers.Count;

    /// <summary>The target at the point as the next press would find it, or null for the field.</summary>
    public IPointerTarget? TargetAt(Vector2 position) => Find(position, out _);

    /// <summary>Routes this frame's touches: taken fingers are removed from the list, the rest stay for the field.</summary>
    public void Route(List<TouchPoint> touches)
    {
        var kept = 0;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (!Deliver(t))
            {
                touches[kept++] = t;
            }
        }

        touches.RemoveRange(kept, touches.Count - kept);
    }

    /// <summary>The wheel goes to the top-most scroll target under the pointer; returns whether one took it.</summary>
    public bool Scroll(Vector2 position, float delta)
    {
        if (TargetAt(position) is IScrollTarget target)
        {
            target.OnScroll(position, delta);
            return true;
        }

        return false;
    }

    /// <summary>Cancels the fingers a target owns (it is closing or hiding); they do not fall through to the field.</summary>
    public void Release(IPointerTarget target)
    {
        scratch.Clear();
        foreach (var (finger, owner) in captured)
        {
            if (ReferenceEquals(owner.Target, target))
            {
                scratch.Add(finger);
            }
        }

        Swallow(scratch);
    }

    /// <summary>Cancels the fingers that any target of this layer owns, as when a whole scene closes.</summary>
    public void ReleaseLayer(IPointerLayer layer)
    {
        scratch.Clear();
        foreach (var (finger, owner) in captured)
        {
            if (ReferenceEquals(owner.Layer, layer))
            {
                scratch.Add(finger);
            }
        }

        Swallow(scratch);
    }

    /// <summary>Cancels every owned finger, as when the window loses the input.</summary>
    public void CancelAll()
    {
        foreach (var (finger, owner) in captured)
        {
            owner.Target.OnPointerCancel(finger);
        }

        captured.Clear();
    }

    private bool Deliver(TouchPoint t)
    {
        if (captured.TryGetValue(t.FingerId, out var capture))
        {
            var owner = capture.Target;
            switch (t.Phase)
            {
                case TouchPhase.Ended:
                    captured.Remove(t.FingerId);
                    owner.OnPointerUp(t.FingerId, t.Position, owner.Contains(t.Position));
                    break;
                case TouchPhase.Canceled:
                    captured.Remove(t.FingerId);
                    owner.OnPointerCancel(t.FingerId);
                    break;
                case TouchPhase.Began:
                    // A finger id reused without its lift reaching us: the old press is over.
                    captured.Remove(t.FingerId);
                    owner.OnPointerCancel(t.FingerId);
                    return Deliver(t);
                default:
                    owner.OnPointerMove(t.FingerId, t.Position);
                    break;
            }

            return true;
        }

        if (t.Phase != TouchPhase.Began || Find(t.Position, out var layer) is not { } target)
        {
            return false;
        }

        captured[t.FingerId] = new Capture(target, layer);
        target.OnPointerDown(t.FingerId, t.Position);
        return true;
    }

    private IPointerTarget? Find(Vector2 position, out IPointerLayer? layer)
    {
        Sort();
        for (var i = 0; i < ordered.Count; i++)
        {
            if (ordered[i].FindTarget(position) is { } target)
            {
                layer = ordered[i];
                return target;
            }
        }

        layer = null;
        return null;
    }

    private void Swallow(List<int> fingers)
    {
        foreach (var finger in fingers)
        {
            // Still owned by the router, by nobody: the rest of the finger's life is swallowed.
            var owner = captured[finger].Target;
            captured[finger] = new Capture(Swallowed.Instance, null);
            owner.OnPointerCancel(finger);
        }
    }

    private void Sort()
    {
        if (!dirty)
        {
            return;
        }

        ordered.Clear();
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            ordered.Add(layers[i]);
        }

        // Stable insertion sort, highest order first; among equals the later-added layer stays in front.
        for (var i = 1; i < ordered.Count; i++)
        {
            var e = ordered[i];
            var j = i - 1;
            while (j >= 0 && ordered[j].PointerOrder < e.PointerOrder)
            {
                ordered[j + 1] = ordered[j];
                j--;
            }

            ordered[j + 1] = e;
        }

        dirty = false;
    }

    private readonly record struct Capture(IPointerTarget Target, IPointerLayer? Layer);

    private sealed class Swallowed : IPointerTarget
    {
        public static readonly Swallowed Instance = new();

        public void OnPointerDown(int finger, Vector2 position)
        {
        }

        public void OnPointerMove(int finger, Vector2 position)
        {
        }

        public void OnPointerUp(int finger, Vector2 position, bool inside)
        {
        }

        public void OnPointerCancel(int finger)
        {
        }

        public bool Contains(Vector2 position) => false;
    }
}
