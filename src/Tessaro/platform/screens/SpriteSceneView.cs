namespace Ovra.Utils;

/// <summary>
/// A scene's sprites as one of its views: the renderables under an object drawn through a camera, in the stack's
/// order, so a popup and its shield lie over them. A sprite scene uses it instead of registering its draw source
/// with the runtime, where it would be drawn after, and so over, the whole stack.
/// </summary>
public sealed class SpriteSceneView : Component, ISceneView
{
    private readonly Camera2D camera;
    private readonly SceneObject? drawn;
    private SceneDrawSource? source;

    /// <param name="camera">The camera the sprites are seen through.</param>
    /// <param name="drawn">The object whose renderables are drawn; this view's own object when null.</param>
    public SpriteSceneView(Camera2D camera, SceneObject? drawn = null)
    {
        this.camera = camera;
        this.drawn = drawn;
    }

    public IPointerLayer? Input => null;

    public void Draw(DrawList frame, ScreenSize screen) => (source ??= new SceneDrawSource(drawn ?? SceneObject, camera)).Draw(frame, screen);
}
