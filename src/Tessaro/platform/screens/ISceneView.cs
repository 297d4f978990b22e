namespace Ovra.Utils;

/// <summary>
/// What a scene shows and where its presses go. Each time a scene opens, the stack finds every component under its
/// root that implements it, draws them in tree order and asks their input from the last drawn up. A view must not
/// register itself with the runtime's drawing or pointer routing: the stack does both, in its own order, and moves,
/// scales and fades what the view drew while the scene comes and goes.
/// </summary>
public interface ISceneView : IDrawSource
{
    /// <summary>The view's controls, or null when it only draws.</summary>
    IPointerLayer? Input { get; }

    /// <summary>The stack has taken the view: from now on it draws and routes it, so the view stops doing so itself.</summary>
    void AttachToStack()
    {
    }
}
