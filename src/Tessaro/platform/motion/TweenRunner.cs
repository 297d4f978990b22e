using System.Numerics;

namespace Ovra.Utils;

/// <summary>
/// Runs the game's value tweens after the routines of each frame: moves, scales, fades, float and int values, delays
/// and sequences. Tweens are pooled so that starting one during a run allocates nothing once the pool is warm.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly List<Tween> active = new(64);
    private readonly Stack<Tween> pool = new(64);

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in active)
            {
                n += t.Alive && t.Owner is null ? 1 : 0;
            }

            return n;
        }
    }

    public TweenHandle MoveLocal(SceneObject target, Vector3 to, float duration, Ease ease = Ease.Linear)
        => Start(TweenKind.MoveLocal, target, to, duration, ease);

    public TweenHandle Scale(SceneObject target, Vector3 to, float duration, Ease ease = Ease.Linear)
        => Start(TweenKind.Scale, target, to, duration, ease);

    public TweenHandle Fade(Sprite target, float to, float duration, Ease ease = Ease.Linear)
        => Start(TweenKind.SpriteAlpha, target, new Vector3(to, 0f, 0f), duration, ease);

    public TweenHandle Fade(AlphaGroup target, float to, float duration, Ease ease = Ease.Linear)
        => Start(TweenKind.GroupAlpha, target, new Vector3(to, 0f, 0f), duration, ease);

    /// <summary>A float from one value to another; <paramref name="target"/> lets <see cref="Kill(object)"/> find it.</summary>
    public TweenHandle Float(float from, float to, float duration, Action<float> setter, object? target = null, Ease ease = Ease.Linear)
    {
        var h = Start(TweenKind.Float, target, new Vector3(to, 0f, 0f), duration, ease);
        var t = Last();
        t.From = new Vector3(from, 0f, 0f);
        t.FromGiven = true;
        t.FloatSetter = setter;
        return h;
    }

    public TweenHandle Int(int from, int to, float duration, Action<int> setter, object? target = null, Ease ease = Ease.Linear)
    {
        var h = Start(TweenKind.Int, target, new Vector3(to, 0f, 0f), duration, ease);
        var t = Last();
        t.From = new Vector3(from, 0f, 0f);
        t.FromGiven = true;
        t.IntSetter = setter;
        return h;
    }

    /// <summary>Calls <paramref name="completed"/> after some seconds of game time.</summary>
    public TweenHandle Delay(float seconds, Action completed, object? target = null)
        => Start(TweenKind.Delay, target, Vector3.Zero, seconds, Ease.Linear).OnComplete(completed);

    /// <summary>An empty sequence; fill it with Append, Join, AppendInterval and AppendCallback.</summary>
    public TweenHandle Sequence(object? target = null) => Start(TweenKind.Sequence, target, Vector3.Zero, 0f, Ease.Linear);

    /// <summary>Stops every tween made for this target, without their completion callbacks; the number stopped.</summary>
    public int Kill(object target)
    {
        var n = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.Alive && t.Owner is null && ReferenceEquals(t.Target, target))
            {
                Kill(t);
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Stops every tween made for this object, an object under it or one of their components: whatever a closing
    /// scene was animating. The number stopped.
    /// </summary>
    public int KillUnder(SceneObject root)
    {
        var n = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.Alive && t.Owner is null && IsUnder(t.Target, root))
            {
                Kill(t);
                n++;
            }
        }

        return n;
    }

    /// <summary>How many running tweens animate this object, an object under it or one of their components.</summary>
    public int CountUnder(SceneObject root)
    {
        var n = 0;
        foreach (var t in active)
        {
            n += t.Alive && t.Owner is null && IsUnder(t.Target, root) ? 1 : 0;
        }

        return n;
    }

    public void KillAll()
    {
        for (var i = 0; i < active.Count; i++)
        {
            if (active[i].Alive && active[i].Owner is null)
            {
                Kill(active[i]);
            }
        }
    }

    public void Step(float deltaTime)
    {
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (!t.Alive || t.Owner is not null)
            {
                continue;
            }

            if (t.Advance(deltaTime))
            {
                var completed = t.Completed;
                Kill(t);
                completed?.Invoke();
            }
        }

        // Compact: ended tweens and children of sequences go back to the pool or leave the list.
        var write = 0;
        for (var read = 0; read < active.Count; read++)
        {
            var t = active[read];
            if (t.Alive && t.Owner is null)
            {
                active[write++] = t;
                continue;
            }

            t.InList = false;
            if (!t.Alive)
            {
                pool.Push(t);
            }
        }

        active.RemoveRange(write, active.Count - write);
    }

    internal void Kill(Tween t)
    {
        for (var i = 0; i < t.Steps.Count; i++)
        {
            if (t.Steps[i].Child is { } child)
            {
                Kill(child);
                if (!child.InList)
                {
                    pool.Push(child);
                }
            }
        }

        t.Clear();
    }

    private static bool IsUnder(object? target, SceneObject root)
    {
        var node = target switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => null,
        };
        while (node is not null)
        {
            if (ReferenceEquals(node, root))
            {
                return true;
            }

            node = node.Parent;
        }

        return false;
    }

    private Tween Last() => active[^1];

    private TweenHandle Start(TweenKind kind, object? target, Vector3 to, float duration, Ease ease)
    {
        var t = pool.Count > 0 ? pool.Pop() : new Tween();
        t.Clear();
        t.Kind = kind;
        t.Target = target;
        t.To = to;
        t.Duration = duration;
        t.Ease = ease;
        t.Alive = true;
        t.InList = true;
        active.Add(t);
        return new TweenHandle(this, t);
    }
}
