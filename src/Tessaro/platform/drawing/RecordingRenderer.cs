namespace Ovra.Utils;

/// <summary>Keeps a copy of the last frame so tests can look at what would be drawn.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<DrawItem> last = [];

    public IReadOnlyList<DrawItem> LastFrame => last;

    public int Frames { get; private set; }

    public void Render(DrawList frame)
    {
        last.Clear();
        foreach (var item in frame.Items)
        {
            last.Add(item);
        }

        Frames++;
    }
}
