namespace Ovra.Utils;

public interface IRenderer
{
    void Render(DrawList frame);
}

/// <summary>Something that adds its drawing to the frame; scene layers and overlays register one each.</summary>
public interface IDrawSource
{
    void Draw(DrawList frame, ScreenSize screen);
}

/// <summary>A step that runs once per frame outside the components, such as the tween runner.</summary>
public interface IFrameSystem
{
    void Step(float deltaTime);
}
