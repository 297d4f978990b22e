namespace Ovra.Utils;

/// <summary>A component that adds drawing to the frame through a camera; lower <see cref="Order"/> draws first.</summary>
public abstract class Renderable : Component
{
    public int Order { get; set; }

    /// <summary>Adds this component's items; <paramref name="alpha"/> is the product of the enclosing alpha groups.</summary>
    public abstract void Draw(DrawList frame, Camera2D camera, float alpha);
}
