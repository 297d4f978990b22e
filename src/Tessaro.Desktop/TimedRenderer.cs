using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>Measures the renderer's share of each frame.</summary>
internal sealed class TimedRenderer(IRenderer inner, FrameStats stats) : IRenderer
{
    public void Render(DrawList frame)
    {
        stats.BeginDraw();
        inner.Render(frame);
        stats.EndDraw();
    }
}
