/*
 * Checks how labels, buttons and text fields lay out, shrink, cut and edit text, each in a fresh
 * headless scene. Widgets are created and changed first, then frames are stepped, because layout
 * and typed input take effect in a frame; the results are read from the widgets or from the drawn
 * text lines. The layout tests repeat for each of five languages, whose scripts break and measure
 * differently. Expected sizes come from the theme and the scene's own measurer, not from fixed
 * pixel widths.
 */
using System.Numerics;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Platform.Ui;

public class UiTextTests
{
    /// <summary>
    /// Each name becomes one run of the theories below and is handed to the text table as its
    /// language.
    /// </summary>
    public static TheoryData<string> Languages => new() { "English", "Vietnamese", "Japanese", "Korean", "Russian" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void ALongTextWrapsInsideItsCardInEveryLanguage(string language)
    {
        using var scene = new UiScene(language: language);
        var card = Widgets.Panel(scene.Root, "Card");
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 240f));
        var message = Widgets.Label(card.SceneObject, "Message", "er_download_song_failed");
        message.Wrap = true;
        scene.Step();

        var box = message.Rect.ScreenBox;
        var lines = scene.Frame.Where(i => i.Shape == DrawShape.TextLine).ToList();
        Assert.True(lines.Count > 1, "it wraps");
        // Spaces are removed on both sides because a wrapped line may drop the one it breaks at.
        // What remains must match exactly, so a lost, doubled or reordered character still fails.
        Assert.Equal(scene.Texts.Get("er_download_song_failed").Replace(" ", string.Empty, StringComparison.Ordinal), string.Concat(lines.Select(l => l.VisibleText.ToString())).Replace(" ", string.Empty, StringComparison.Ordinal));
        var measurer = scene.Host.Services.TextMeasurer;
        foreach (var line in lines)
        {
            Assert.Equal(18, (int)line.FontSize);
            Assert.Equal(measurer.Width(line.VisibleText, 18), line.Width);
            // `X` is the line's centre, so half the width is taken off to get its left edge. The
            // upper bound, the box's right edge less the width, keeps the right end inside too;
            // 0.01 allows for float rounding.
            Assert.InRange(line.X - (line.Width / 2f), box.X - 0.01f, box.Right - line.Width + 0.01f);
        }

        // Centred lines, one pitch apart, the block centred in the rect.
        var pitch = lines[1].Y - lines[0].Y;
        Assert.Equal(MathF.Round(18f * UiTheme.Standard.LineSpacing), pitch, 2);
        // The midpoint between the first and last line is the block's centre, however many lines
        // the language needs.
        Assert.Equal(box.Center.Y, (lines[0].Y + lines[^1].Y) / 2f, 1);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void AButtonsLabelShrinksUntilItFitsButNotBelowTheSmallestSize(string language)
    {
        using var scene = new UiScene(720, 1280, language);
        var narrow = Widgets.Button(scene.Root, "Narrow", "maingame_downloading");
        narrow.Rect.Place(new Vector2(0.5f, 0.3f), new Vector2(96f, 48f));
        var wide = Widgets.Button(scene.Root, "Wide", "maingame_downloading");
        wide.Rect.Place(new Vector2(0.5f, 0.6f), new Vector2(500f, 56f));
        scene.Step();

        var ppu = scene.Canvas.PixelsPerUnit;
        // Fonts are measured at whole pixel sizes, so the unit sizes are scaled and then rounded:
        // at a scale of 4/3, 18 units give 24 pixels and 14 give 19.
        var full = (int)MathF.Round(18f * ppu);
        var smallest = (int)MathF.Round(14f * ppu);
        var wideLayout = wide.Label!.TextLayout;
        Assert.Equal(full, wideLayout.PixelSize);

        var narrowLayout = narrow.Label!.TextLayout;
        var inner = (int)MathF.Floor(narrow.Label.Rect.LayoutBox.Width * ppu);
        // The upper bound is one below full size, so the narrow button has to shrink in every
        // language.
        Assert.InRange(narrowLayout.PixelSize, smallest, full - 1);
        // At the smallest size the text is allowed not to fit, so the fit is checked only above
        // it.
        if (narrowLayout.PixelSize > smallest)
        {
            // The largest size that fits: one pixel more would not.
            Assert.True(narrowLayout.Width <= inner);
            Assert.True(scene.Host.Services.TextMeasurer.Width(narrow.Label.Shown, narrowLayout.PixelSize + 1) > inner);
        }
    }

    [Fact]
    public void NumbersJoinPlainlyAndTheLanguageSwitchLaysTextsOutAgain()
    {
        using var scene = new UiScene();
        // "182" is a key in the text table, not a number to show; `SetKey` then joins 50 to the
        // text found there. A key the table lacks is shown as it stands, as the third label
        // proves.
        var need = Widgets.Label(scene.Root, "Need", "182");
        need.SetKey("182", 50);
        var count = Widgets.Text(scene.Root, "Count", string.Empty);
        count.SetCount(12);
        var missing = Widgets.Label(scene.Root, "Missing", "no_such_key");
        scene.Step();
        Assert.Equal("You need at least 50", need.Shown);
        Assert.Equal("x 12", count.Shown);
        Assert.Equal("no_such_key", missing.Shown);
        Assert.Same(need, scene.Canvas.FindByText("You need at least 50"));
        Assert.Same(count, scene.Canvas.Find<UiLabel>("Count"));

        // Only the table's language changes. The label is not touched, so the new text has to come
        // from the label noticing the switch in the next frame.
        scene.Texts.Language = "Japanese";
        scene.Step();
        Assert.Equal("オンライン対戦にはダイヤが50", need.Shown);
        Assert.Contains("オンライン対戦にはダイヤが50", scene.DrawnLines());
    }

    [Fact]
    public void ALabelIsMeasuredOnlyWhenItChangesAndAHugeTextIsCut()
    {
        using var scene = new UiScene();
        var counting = new CountingMeasurer(scene.Host.Services.TextMeasurer);
        // The counter goes in before the label exists, so its first layout is counted too. Only
        // `Advance` calls add to the count; line heights and coverage checks do not.
        scene.Canvas.Measurer = counting;
        var huge = Widgets.Text(scene.Root, "Huge", new string('a', 10_000_000));
        huge.Wrap = true;
        scene.Step();
        var measured = counting.Calls;
        // The bound grows with the cap on characters, not with the ten million given, so measuring
        // the whole text would break it.
        Assert.InRange(measured, 1, 50 * UiLabel.DefaultMaxChars);
        // The extra character is the ellipsis that marks the cut.
        Assert.Equal(UiLabel.DefaultMaxChars + 1, huge.Shown.Length);
        Assert.EndsWith("\u2026", huge.Shown, StringComparison.Ordinal);

        scene.Step(10);
        // Ten frames of drawing an unchanged label must not add a single `Advance` call.
        Assert.Equal(measured, counting.Calls);

        // A new text, a new width and a new window each lay it out once more.
        huge.SetText("short now");
        scene.Step(3);
        var afterText = counting.Calls;
        Assert.True(afterText > measured);
        scene.Host.Services.Screen = new ScreenSize(1080, 1920);
        scene.Step(3);
        Assert.True(counting.Calls > afterText);
        var afterScreen = counting.Calls;
        scene.Step(3);
        Assert.Equal(afterScreen, counting.Calls);
    }

    [Fact]
    public void ABrokenSurrogateIsShownAsAReplacementMark()
    {
        using var scene = new UiScene();
        // The first surrogate is a high one followed by a letter and the second a low one with
        // nothing to pair with, so each turns into one U+FFFD. The proper pair at the end must
        // come through whole.
        var label = Widgets.Text(scene.Root, "Name", "a\uD800b\uDC00c\U0001F600");
        scene.Step();
        Assert.Equal("a\uFFFDb\uFFFDc\U0001F600", label.Shown);
    }

    [Fact]
    public void AFieldTakesTheFocusOnATapAndEditsAtTheCaret()
    {
        using var scene = new UiScene();
        // At most nine UTF-16 units fit, which the script below fills exactly. "227" is the key of
        // the hint drawn while the field is empty.
        var name = Widgets.TextField(scene.Root, "Name", "227", maxLength: 9);
        name.Rect.Place(new Vector2(0.5f, 0.3f), new Vector2(320f, 56f));
        var other = Widgets.TextField(scene.Root, "Other");
        other.Rect.Place(new Vector2(0.5f, 0.6f), new Vector2(320f, 56f));
        var changes = new List<string>();
        name.Changed += changes.Add;
        var submitted = new List<string>();
        name.Submitted += submitted.Add;
        var typing = scene.Host.TextInput;
        scene.Step();
        Assert.Equal(["Watch a video"], scene.DrawnLines());

        // No field has the focus yet, so this typing must be dropped and not kept for the field
        // tapped next.
        typing.Type("ignored");
        scene.Step();
        Assert.Equal(string.Empty, name.Text);

        scene.Tap(name);
        Assert.True(name.IsFocused);

        // (typing, text after, caret after)
        var script = new (Action Type, string Text, int Caret)[]
        {
            (() => typing.Type("Ann\tie\u0007"), "Annie", 5),
            (() => typing.Press(TextKey.Backspace), "Anni", 4),
            (() => { typing.Press(TextKey.Home); typing.Type("Jo "); }, "Jo Anni", 3),
            (() => typing.Type("\U0001F600xyz"), "Jo \U0001F600Anni", 5), // full at nine: the rest is refused
            (() => { typing.Press(TextKey.Left); typing.Press(TextKey.Backspace); }, "Jo\U0001F600Anni", 2),
            (() => { typing.Press(TextKey.End); typing.Press(TextKey.Backspace); }, "Jo\U0001F600Ann", 7),
            (() => { typing.Press(TextKey.Home); typing.Press(TextKey.Delete); typing.Press(TextKey.Right); typing.Press(TextKey.Right); }, "o\U0001F600Ann", 3), // over the pair at once
        };
        // The steps build on one another, and the caret counts UTF-16 units. "Jo Anni" is seven
        // long, the emoji adds two and reaches nine, so "xyz" is refused. Left then jumps the pair
        // from 5 to 3, and Backspace removes the space, which leaves the caret at 2.
        foreach (var (type, text, caret) in script)
        {
            type();
            scene.Step();
            Assert.Equal(text, name.Text);
            Assert.Equal(caret, name.Caret);
        }

        Assert.Contains("o\U0001F600Ann", scene.DrawnLines());
        // One call of `Type` raises a change for each accepted character; the tab and the bell
        // raise none.
        Assert.Equal(["A", "An", "Ann", "Anni", "Annie", "Anni"], changes.Take(6));

        // The caret blinks once a second while focused.
        var seen = new List<bool>();
        for (var i = 0; i < 60; i++)
        {
            scene.Step();
            seen.Add(name.CaretVisible);
        }

        // Sixty frames cover one whole blink, visible for about half of it; one frame either way
        // allows for where the blink stood at the start.
        Assert.InRange(seen.Count(v => v), 29, 31);

        scene.Tap(other);
        Assert.False(name.IsFocused);
        Assert.True(other.IsFocused);
        typing.Type("b");
        typing.Press(TextKey.Enter);
        scene.Step();
        Assert.Equal("b", other.Text);
        Assert.False(other.IsFocused);
        // Enter went to the other field, so the first one's `Submitted` must stay silent.
        Assert.Empty(submitted);

        other.SceneObject.SetActive(false);
        scene.Tap(name);
        // No frame is stepped before the check, so switching off the focused field has to give up
        // the focus at once.
        name.SceneObject.SetActive(false);
        Assert.Null(scene.Host.Runtime.TextFocus.Focused);
    }
}
