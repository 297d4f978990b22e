/*
 * Opens the message dialog over a home screen through the navigation, then reads the drawn text
 * and presses buttons by caption. The constructor wires a headless host, the screen stack and the
 * shared navigation together, and has to finish with the home screen up before a dialog can be
 * opened over it. A component outside the dialog records the touches that get through, which shows
 * whether the dialog keeps its presses to itself.
 */
using System.Numerics;
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.MessageBox;

/// <summary>The message dialog as a player meets it: over a screen, read and pressed by its captions.</summary>
public sealed class MessageBoxSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TessaroSceneManager stack;
    private readonly SceneManager navigation = SceneManager.Instance;
    private readonly ScreenDriver driver;
    private readonly FieldReader field;
    private readonly Localization texts = new();

    /// <summary>
    /// xUnit builds the class anew for each case while SceneManager.Instance is shared, so the
    /// navigation is pointed at this host's stack, texts and application before it is initialized.
    /// </summary>
    public MessageBoxSceneTests()
    {
        texts.Load(host.Resources.LoadBytes("Localization")!);
        texts.Language = "English";
        stack = host.Runtime.CreateObject("ScenesManager").AddComponent(new TessaroSceneManager());
        GameScenes.Register(stack, texts);
        stack.Register("HomeUI", rt => UiCanvas.Create(rt, "HomeUI", texts).SceneObject);
        field = host.Runtime.CreateObject("Field").AddComponent(new FieldReader());
        navigation.Stack = stack;
        navigation.Texts = texts;
        navigation.Application = host.Services.Application;
        navigation.Initialize();
        driver = new ScreenDriver(host, stack);
        stack.ShowScreen("HomeUI", null, animated: false);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("No", false)]
    [InlineData("Yes", true)]
    public void TheExitDialogQuitsOnlyOnItsYesButton(string caption, bool quits)
    {
        navigation.OpenExitConfirmation();
        Assert.True(driver.WaitUntilSettled());
        Assert.Equal(["HomeUI", "MessageBoxPopup"], stack.Names);
        var shown = Drawn();
        Assert.Contains("Do you want to quit the game?", shown);
        Assert.Contains("Yes", shown);
        Assert.Contains("No", shown);

        // A press on the card beside its buttons stays in the dialog; the field under it hears nothing.
        var card = ((IHasScreenRect)stack.RootOf("MessageBoxPopup")!.FindChild("Card")!.GetComponent<UiImage>()!).Bounds;
        host.Touches.Tap(7, new Vector2(card.Left + 4, card.Top + 4));
        host.RunFor(0.1);
        Assert.Equal(["HomeUI", "MessageBoxPopup"], stack.Names);

        Assert.Equal(PressOutcome.Pressed, driver.Press(caption));
        Assert.True(driver.WaitUntilSettled());
        Assert.Equal(["HomeUI"], stack.Names);
        // Both buttons close the dialog, so the quit request is what tells Yes from No.
        Assert.Equal(quits, ((HeadlessApplication)host.Services.Application).QuitRequested);
        // Checked last, so it covers the tap on the card as well as the press on the button.
        Assert.Empty(field.Seen);
    }

    [Fact]
    public void ADialogWithOneCaptionShowsOneButtonAndReopensWithTheNewText()
    {
        var pressed = 0;
        // Only messageYes is given a caption, so no second button may be found. The counter shows
        // that the callback ran exactly once.
        navigation.OpenPopup(Scenes.MessageBoxPopup, new MessageBoxDataModel("First message", () => pressed++) { messageYes = "OK" });
        Assert.True(driver.WaitUntilSettled());
        Assert.Contains("First message", Drawn());
        Assert.Equal(PressOutcome.NotFound, driver.Press("No"));
        Assert.Equal(PressOutcome.Pressed, driver.Press("OK"));
        Assert.True(driver.WaitUntilSettled());
        Assert.Equal(1, pressed);

        // Taken after the first dialog has closed. The same count with the second one open means
        // that reopening added no further root object.
        var before = host.Runtime.Roots.Count;
        navigation.OpenPopup(Scenes.MessageBoxPopup, new MessageBoxDataModel("Second", "Keep", null, "Drop", null));
        Assert.True(driver.WaitUntilSettled());
        var shown = Drawn();
        Assert.Contains("Second", shown);
        Assert.DoesNotContain("First message", shown);
        Assert.Contains("Keep", shown);
        Assert.Contains("Drop", shown);
        Assert.Equal(before, host.Runtime.Roots.Count);
    }

    /// <summary>
    /// Reads what the last frame really drew, one entry per line of text, so a message matches
    /// whole only if it was drawn on a single line.
    /// </summary>
    private List<string> Drawn() =>
        host.Renderer.LastFrame.Where(i => i.Shape == DrawShape.TextLine).Select(i => i.VisibleText.ToString()).ToList();

    /// <summary>
    /// Stands in for the play field below the dialog: each frame it collects the touches the
    /// runtime still offers to components, so a press the dialog let through would end up in its
    /// list.
    /// </summary>
    private sealed class FieldReader : Component
    {
        public List<TouchPoint> Seen { get; } = [];

        protected internal override void Update(float deltaTime) => Seen.AddRange(Runtime.Touches);
    }
}
