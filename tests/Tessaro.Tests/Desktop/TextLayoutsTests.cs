/*
 * Checks that TextLayouts cuts a long text and keeps its measurement for as long as text and font
 * stay the same. The layouts get a measuring function that notes each text in a shared list before
 * it really measures it, so the list shows how often and on what the work was done. Fonts are
 * loaded anew for each test and disposed after it.
 */
using FontStashSharp;
using Microsoft.Xna.Framework;
using Ovra.Tessaro.Desktop;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Desktop;

/// <summary>What the renderer lays out of a text, with the game's own fonts; no device is needed to measure.</summary>
public sealed class TextLayoutsTests : IDisposable
{
    private readonly TextFonts fonts = TextFonts.Load(FolderResources.NextToBinaries(), new MemoryLog());
    private readonly List<string> measured = [];
    private readonly TextLayouts layouts;

    public TextLayoutsTests() => layouts = new TextLayouts((font, text) =>
    {
        measured.Add(text);
        return font.MeasureString(text);
    });

    public void Dispose() => fonts.Dispose();

    /// <summary>
    /// Missing fonts stop the test with a clear message here, not with a null failure further on.
    /// </summary>
    private SpriteFontBase Font(float size) => fonts.Get(size) ?? throw new InvalidOperationException("the built-in fonts are missing from the test output");

    [Fact]
    public void AHugeTextIsLaidOutCutToALabelAndMeasuredOnceWhileItIsUnchanged()
    {
        var title = new string('W', 10_000_000);
        var font = Font(60f);

        var frames = Enumerable.Range(0, 3).Select(_ => layouts.Get(font, title)).ToList();

        var drawn = frames[0];
        // 255 letters and the ellipsis make 256 characters.
        Assert.Equal(new string('W', 255) + "\u2026", drawn.Text);
        Assert.Equal(font.MeasureString(drawn.Text), drawn.Size);
        // The same string object must come back in each frame, so the cut text is not built again.
        Assert.All(frames, f => Assert.Same(drawn.Text, f.Text));
        // A single entry, already cut, proves that the ten million letters never reached the
        // measuring function.
        Assert.Equal([drawn.Text], measured);
    }

    [Fact]
    public void AnEqualTextIsNotMeasuredAgainButAnotherTextOrSizeIs()
    {
        var small = Font(40f);
        var large = Font(80f);

        var first = layouts.Get(small, "Best " + 120);
        layouts.Get(small, "Best " + 120); // a new string of the same text, as a label made again gives
        var other = layouts.Get(small, "Best 121");
        var bigger = layouts.Get(large, "Best 120");

        // The last entry comes from the larger font: an equal text at another size needs its own
        // measurement.
        Assert.Equal(["Best 120", "Best 121", "Best 120"], measured);
        Assert.True(bigger.Size.X > first.Size.X && other.Size != Vector2.Zero, $"{first.Size} {bigger.Size}");
    }
}
