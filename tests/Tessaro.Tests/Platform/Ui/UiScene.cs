using System.Numerics;
using Ovra.Utils;

namespace Tessaro.Tests.Platform.Ui;

/// <summary>A headless game with one canvas on the built-in fonts and the interface's texts: a script of frames.</summary>
internal sealed class UiScene : IDisposable
{
    private static readonly Lazy<byte[]> TableBytes = new(() => FolderResources.NextToBinaries().LoadBytes("Localization")!);

    public UiScene(int width = 540, int height = 960, string language = "English")
    {
        Host = new HeadlessHost();
        Host.Services.Screen = new ScreenSize(width, height);
        Texts = Table(language);
        Canvas = UiCanvas.Create(Host.Runtime, "Screen", Texts);
    }

    public HeadlessHost Host { get; }

    public UiCanvas Canvas { get; }

    public Localization Texts { get; }

    public SceneObject Root => Canvas.SceneObject;

    public IReadOnlyList<DrawItem> Frame => Host.Renderer.LastFrame;

    public static Localization Table(string language = "English")
    {
        var table = new Localization();
        table.Load(TableBytes.Value);
        table.Language = language;
        return table;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
        }
    }

    /// <summary>A press and its lift over the widget's middle, and a frame for what follows.</summary>
    public void Tap(UiWidget widget, int finger = 1) => Tap(widget.ScreenCenter, finger);

    public void Tap(Vector2 at, int finger = 1)
    {
        Host.Touches.Tap(finger, at);
        Step(3);
    }

    /// <summary>A finger down at one point and moved to another in even steps, one a frame, then held there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps, bool lift = true, int finger = 1)
    {
        Host.Touches.Press(finger, from);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            Host.Touches.Move(finger, Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }

        if (lift)
        {
            Host.Touches.Release(finger, to);
            Step();
        }
    }

    /// <summary>The text lines drawn in the last frame, as the player reads them.</summary>
    public List<string> DrawnLines() =>
        Frame.Where(i => i.Shape == DrawShape.TextLine).Select(i => i.VisibleText.ToString()).ToList();

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts what the layout asks the fonts, to show when it measures and when it only draws.</summary>
internal sealed class CountingMeasurer(ITextMeasurer inner) : ITextMeasurer
{
    public int Calls { get; private set; }

    public int Advance(int previous, int codepoint, int pixelSize)
    {
        Calls++;
        return inner.Advance(previous, codepoint, pixelSize);
    }

    public int LineHeight(int pixelSize) => inner.LineHeight(pixelSize);

    public bool Covers(int codepoint) => inner.Covers(codepoint);

    public int Version => inner.Version;
}
