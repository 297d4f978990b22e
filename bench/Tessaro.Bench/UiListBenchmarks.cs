using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Utils;

namespace Tessaro.Bench;

/// <summary>
/// A screen's canvas with a 200-row list scrolling under the wheel, rows recycled and bound as they come into view:
/// one frame (input, layout, the list's update and the draw list), and what a thousand frames allocate.
/// </summary>
[MemoryDiagnoser]
public class UiListBenchmarks
{
    private const int Items = 200;

    private HeadlessHost host = null!;
    private UiScrollList list = null!;
    private string[] titles = null!;
    private string[] counts = null!;
    private float direction = -0.5f;
    private Vector2 pointer;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        titles = Enumerable.Range(0, Items).Select(i => "Song number " + i).ToArray();
        counts = Enumerable.Range(0, Items).Select(i => "x " + (i * 7 % 100)).ToArray();
        var canvas = UiCanvas.Create(host.Runtime, "Songs");
        Widgets.Panel(canvas.SceneObject, "Paper", UiTheme.Standard.Paper);
        var header = Widgets.Label(canvas.SceneObject, "Title", "songs", UiTextStyle.Title);
        header.Rect.StretchWidth(96f, 0f);
        list = Widgets.List(canvas.SceneObject, "List", 72f, MakeRow, BindRow, Items);
        list.Rect.Stretch(16f, 96f, 16f, 24f);
        host.Step();
        pointer = list.ScreenCenter;

        // Through the whole list and back, twice: every row bound to every kind of index, every text laid out once.
        for (var i = 0; i < 4 * 60 * 20; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {list.RowsCreated} rows made for {Items} items; {host.Runtime.LastDrawList.Count} items a frame");
        host.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        if (list.Offset >= list.MaxOffset || list.Offset <= 0f)
        {
            direction = list.Offset <= 0f ? -0.5f : 0.5f;
        }

        host.Runtime.Pointers.Scroll(pointer, direction);
        host.Step();
    }

    /// <summary>The allocated column of this one is the managed bytes of 1,000 frames.</summary>
    [Benchmark]
    public void ThousandFrames()
    {
        for (var i = 0; i < 1_000; i++)
        {
            Frame();
        }
    }

    private static SceneObject MakeRow(SceneObject parent)
    {
        var row = Widgets.Button(parent, "Row", "title", look: ButtonLook.Secondary);
        row.Label!.Align = TextAlign.Left;
        var count = Widgets.Text(row.SceneObject, "Count", string.Empty, UiTextStyle.Caption);
        count.Align = TextAlign.Right;
        count.Rect.Stretch(16f, 0f, 16f, 0f);
        return row.SceneObject;
    }

    private void BindRow(SceneObject row, int index)
    {
        row.GetComponent<UiButton>()!.Label!.SetText(titles[index]);
        row.FindChild("Count")!.GetComponent<UiLabel>()!.SetText(counts[index]);
    }
}
