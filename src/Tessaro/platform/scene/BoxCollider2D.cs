/*
 * Stays in the runtime's collider list while active, which is where Physics2D looks for boxes
 * under a point.
 */
using System.Numerics;

namespace Ovra.Utils;

/// <summary>An axis-aligned hit box in its object's local units, centred at <see cref="Offset"/>, tested on the object's layer.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Size { get; set; } = new(1f, 1f);

    public Vector2 Offset { get; set; }

    /// <summary>
    /// The distance is left squared and is set on a miss too: a point 3 across and 4 up gives 25.
    /// Edges count as inside.
    /// </summary>
    public bool Contains(Vector2 world, out float distanceToCentre)
    {
        var centre = SceneObject.TransformPoint(new Vector3(Offset, 0f));
        var scale = SceneObject.WorldScale;
        var halfW = Size.X * MathF.Abs(scale.X) / 2f;
        var halfH = Size.Y * MathF.Abs(scale.Y) / 2f;
        var dx = world.X - centre.X;
        var dy = world.Y - centre.Y;
        distanceToCentre = (dx * dx) + (dy * dy);
        return dx >= -halfW && dx <= halfW && dy >= -halfH && dy <= halfH;
    }

    protected internal override void OnEnable() => Runtime.Colliders.Add(this);

    protected internal override void OnDisable() => Runtime.Colliders.Remove(this);
}
