namespace Ovra.Tessaro;

/// <summary>Where a run scene's three layers (backdrop, field, HUD) are drawn.</summary>
public enum RunDrawing
{
    /// <summary>Registered with the runtime's drawing, over whatever else it draws: the run is all the screen shows.</summary>
    Runtime = 0,

    /// <summary>As views of the run's root, which the scene stack that owns the root draws in its order, under its popups.</summary>
    SceneViews = 1,
}
