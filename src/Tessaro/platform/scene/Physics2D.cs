using System.Numerics;

namespace Ovra.Utils;

/// <summary>Point hit tests against the active box colliders of the running game.</summary>
public static class Physics2D
{
    /// <summary>
    /// The collider on a layer in <paramref name="layerMask"/> whose box holds the point; where boxes overlap, the one
    /// whose centre is nearest, so a touch goes to the box it is most inside of.
    /// </summary>
    public static BoxCollider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        var runtime = Runtime.Current;
        if (runtime is null)
        {
            return null;
        }

        BoxCollider2D? best = null;
        var bestDistance = float.MaxValue;
        var colliders = runtime.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0)
            {
                continue;
            }

            if (c.Contains(point, out var distance) && distance < bestDistance)
            {
                best = c;
                bestDistance = distance;
            }
        }

        return best;
    }
}
