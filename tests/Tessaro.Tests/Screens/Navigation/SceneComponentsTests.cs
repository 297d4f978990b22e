/*
 * Exercises the small components around the navigation: the exit dialog, the first scene, popup
 * and rate buttons, the version label and the clip motions. Most tests add a component to an
 * object in the rig's runtime and check the recorded calls. The two about the splash screen create
 * their own host, because they look at the moments before and during initialisation, and one of
 * them uses the game's TessaroSceneManager in place of the recording stack.
 */
using Ovra;
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.Navigation;

public sealed class SceneComponentsTests : IDisposable
{
    private readonly NavigationRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Creates a fresh object for each component, named after its type.
    /// </summary>
    private T Add<T>()
        where T : Component, new() => rig.Host.Runtime.CreateObject(typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// Button kinds and captions are crossed in this dialog: the first button, of kind Yes, reads
    /// "No" and keeps the game running, while the second, of kind No, reads "Yes" and quits. Going
    /// by the kind alone would swap the two outcomes.
    /// </summary>
    [Theory]
    [InlineData(0, "No", false)]
    [InlineData(1, "Yes", true)]
    public void OnlyTheExitDialogsSecondButtonQuits(int position, string caption, bool quits)
    {
        rig.Navigation.OpenExitConfirmation();
        Assert.Equal(["analytics open MessageBoxPopup", "popup MessageBoxPopup"], rig.Calls);
        var box = new MessageBoxController(rig.Navigation.CloseScene);
        // Hands the box exactly what the navigation gave the stack, so captions and callbacks are
        // those of the real request.
        box.SetData(rig.Stack.LastData);
        Assert.Equal("Do you want to quit the game?", box.BodyText);
        Assert.Equal([DialogButtonKind.Yes, DialogButtonKind.No], box.ButtonRow);

        var pressed = box.ButtonRow[position];
        Assert.Equal(caption, (pressed == DialogButtonKind.Yes ? box.YesButton : box.NoButton).Caption);
        if (pressed == DialogButtonKind.Yes)
        {
            box.PressYes();
        }
        else
        {
            box.PressNo();
        }

        Assert.Equal(quits, rig.Application.QuitRequested);
        // The box closes after either choice, and after the callback has run.
        Assert.Equal("close", rig.Calls[^1]);
    }

    [Fact]
    public void TheFirstSceneOpensTheSplashScreenWithoutAnimationBeforeAnythingIsInitialised()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var stack = new FakeSceneStack(calls);
        var navigation = SceneManager.Instance;
        navigation.onSceneChange += s => calls.Add("change " + s);

        // The stack is assigned before the opening, which needs it, while Initialize follows
        // afterwards. The listener count of 0 and then 1 shows that subscribing to focus belongs
        // to Initialize and not to the first opening.
        navigation.Stack = stack;
        TessaroSceneManager.OpenFirstScene(navigation);

        Assert.Equal(["show SplashScreen"], calls);
        Assert.Equal(Scenes.SplashScreen, navigation.CurrentScene);
        Assert.Equal(0, stack.FocusListeners);
        navigation.Initialize();
        Assert.Equal(1, stack.FocusListeners);
    }

    [Fact]
    public void TheGamesStackOpensTheSplashOnItsFirstFrameAndServesTheNavigation()
    {
        using var host = new HeadlessHost(resources: new MemoryResources());
        var navigation = SceneManager.Instance;
        var stack = host.Runtime.CreateObject("ScenesManager").AddComponent(new TessaroSceneManager());
        foreach (var name in new[] { "SplashScreen", "HomeUI", "MessageBoxPopup" })
        {
            // The stack builds scenes by name through these factories, so each scene the test
            // opens is registered before the first step, which already opens the splash screen.
            stack.Register(name, rt => rt.CreateObject(name));
        }

        stack.Navigation = navigation;
        host.Step();
        Assert.Equal("SplashScreen", stack.TopName);

        navigation.Initialize();
        navigation.OpenScene(Scenes.HomeUI, null, false);
        navigation.OpenExitConfirmation();
        // Gives the stack time to finish its transitions before the names are read; the same holds
        // after the close below.
        host.RunFor(0.5);
        // A screen replaces the one before it, so the splash is gone, while a popup lies on top of
        // the screen and comes last in the list.
        Assert.Equal(["HomeUI", "MessageBoxPopup"], stack.Names);
        // The popup's name arrives through the stack's focus event, the link that Initialize set
        // up.
        Assert.Equal("MessageBoxPopup", navigation.LastOpenSceneName);

        navigation.CloseScene();
        host.RunFor(0.5);
        Assert.Equal(["HomeUI"], stack.Names);
    }

    [Fact]
    public void APopupButtonPopsItsSceneOverTheScreen()
    {
        rig.Arrive(Scenes.HomeUI);
        var button = Add<PopupButton>();
        button.popupScene = Scenes.DailyRewardPopUp;

        button.OpenSpecifiedPopup();

        Assert.Equal(["analytics open DailyRewardPopUp", "popup DailyRewardPopUp"], rig.Calls);
        // The button passes no data with its popup.
        Assert.Null(rig.Stack.LastData);
        Assert.Equal(Scenes.HomeUI, rig.Navigation.CurrentScene);
    }

    /// <summary>
    /// Only http and https addresses are opened. An empty one, another scheme such as file or
    /// market, and an address with an unescaped space are refused.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/app?id=7", true)]
    [InlineData("http://store.example/app", true)]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=7", false)]
    [InlineData("https://store.example/a b", false)]
    public void TheRateButtonHandsOnlyAWebPageToTheBrowser(string address, bool opened)
    {
        var button = Add<RateButton>();
        button.Application = rig.Application;
        button.Pages = new WebPageSettings { StorePage = address };

        Assert.Equal(opened, button.OnClick());
        Assert.Equal(opened ? [address] : [], rig.Application.OpenedUrls);
        // A refusal has to leave a warning that starts with the component's name, and a successful
        // opening must leave none.
        Assert.Equal(!opened, rig.Host.Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.StartsWith("RateButton:", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheVersionLabelShowsTheVersionWhenItStarts()
    {
        var label = Add<VersionLabel>();
        var shown = new List<string>();
        label.TextChanged += shown.Add;
        // The text stays empty until the component starts, which happens in the host's first step;
        // listeners added before that hear of it once.
        Assert.Equal(string.Empty, label.Text);

        rig.Host.Step();

        Assert.Equal("v7.4", label.Text);
        Assert.Equal(["v7.4"], shown);
    }

    /// <summary>
    /// The two motions differ in the show length: PopupMotion reports 0 though it plays "in", while
    /// TransactionAnimationScene reports the clip's 0.4. A clip that is null or unknown, such as
    /// "gone", gives length 0 and only stops what is playing. Without an animation both lengths are
    /// 0 and nothing is called.
    /// </summary>
    [Theory]
    [InlineData(false, "in", "out", true, 0f, 0.25f, "stop,play in", "stop,play out")]
    [InlineData(true, "in", "out", true, 0.4f, 0.25f, "stop,play in", "stop,play out")]
    [InlineData(true, "gone", "out", true, 0f, 0.25f, "stop", "stop,play out")]
    [InlineData(false, "in", null, true, 0f, 0f, "stop,play in", "stop")]
    [InlineData(true, "in", "out", false, 0f, 0f, "", "")]
    public void MotionsPlayTheirClipsAndReportTheirLengths(bool screen, string? show, string? hide, bool withAnimation, float showSeconds, float hideSeconds, string showPlays, string hidePlays)
    {
        ClipMotion motion = screen ? Add<TransactionAnimationScene>() : Add<PopupMotion>();
        var animation = new FakeClipAnimation();
        motion.showClip = show;
        motion.hideClip = hide;
        motion.Animation = withAnimation ? animation : null;

        Assert.Equal(showSeconds, motion.ShowDuration);
        Assert.Equal(hideSeconds, motion.HideDuration);
        motion.PlayShow();
        Assert.Equal(showPlays, string.Join(",", animation.Calls));
        // Emptied so that the next comparison sees the hide calls alone; each play is preceded by
        // a stop.
        animation.Calls.Clear();
        motion.PlayHide();
        Assert.Equal(hidePlays, string.Join(",", animation.Calls));
    }

    private sealed class FakeClipAnimation : IClipAnimation
    {
        private readonly Dictionary<string, float> clips = new() { ["in"] = 0.4f, ["out"] = 0.25f };

        public List<string> Calls { get; } = [];

        public void Stop() => Calls.Add("stop");

        public void Play(string clip) => Calls.Add("play " + clip);

        /// <summary>
        /// Returns null for a clip it does not have, which is how the motion learns that "gone"
        /// cannot be played.
        /// </summary>
        public float? ClipLength(string clip) => clips.TryGetValue(clip, out var length) ? length : null;
    }
}
