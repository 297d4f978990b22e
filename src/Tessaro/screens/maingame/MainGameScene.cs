using System.Numerics;
using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// The game screen as a scene: the run (backdrop, field, HUD) drawn as the scene's own views, and over it a canvas
/// with the run's controls (listen, and listen mode's stop, which the pointer routing takes before the lanes), the
/// frame that marks a game over, and the loading display with its message, progress bar and, after a failure, the
/// back and retry buttons. What it shows is <see cref="MainGameSceneController"/>'s; this only draws it.
/// </summary>
public sealed class MainGameScene : SceneController
{
    public const string KEY_BACK = "maingame_back";
    public const string KEY_RETRY = "maingame_retry";

    private const float ButtonWidth = 188f;
    private const float ButtonHeight = 56f;
    private const float ControlWidth = 132f;
    private const float ControlHeight = 48f;
    private const float FrameWidth = 8f;

    private readonly MainGameServices services;
    private readonly Localization? texts;
    private SceneObject runHolder = null!;
    private UiImage loading = null!;
    private UiLabel message = null!;
    private UiProgressBar progress = null!;
    private UiButton back = null!;
    private UiButton retry = null!;
    private UiButton listen = null!;
    private UiButton stop = null!;
    private SceneObject gameOverFrame = null!;
    private SceneObject watchBadge = null!;

    public MainGameScene(MainGameServices services, Localization? texts)
    {
        this.services = services ?? throw new ArgumentNullException(nameof(services));
        this.texts = texts;
    }

    public MainGameSceneController Game { get; private set; } = null!;

    /// <summary>The controls and the loading display, drawn over the run.</summary>
    public UiCanvas Canvas { get; private set; } = null!;

    /// <summary>The scene's factory for the stack: built once and kept, so a replay finds the run's tiles where they were.</summary>
    public static SceneObject Build(Runtime runtime, Localization? texts, MainGameServices services)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = runtime.CreateObject(Scenes.MainGame.GetName());
        root.AddComponent(new MainGameScene(services, texts));
        return root;
    }

    protected internal override void OnCreated()
    {
        var root = SceneObject;

        // The run is built under this holder when first needed; the holder comes first, so the canvas lies over it.
        runHolder = root.CreateChild("RunHolder");
        var loader = root.CreateChild(nameof(LevelLoader)).AddComponent<LevelLoader>();
        Canvas = root.CreateChild("Controls").AddComponent<UiCanvas>();
        Canvas.Localization = texts;
        BuildControls(Canvas.SceneObject);
        BuildLoading(Canvas.SceneObject);
        Game = new MainGameSceneController(Runtime, services, texts, loader, MakeRun, () => Stack.IsRegistered(Scenes.ContinuePopup.GetName()));
        Game.Changed += Refresh;
        Refresh();
    }

    protected internal override void OnSetData(object? data) => Game.SetData(data);

    protected internal override void OnReEnabled() => Game.Open();

    protected internal override void OnHidden() => Game.Close();

    protected internal override void OnFocus(bool focused) => Game.OnFocus(focused);

    protected internal override void OnBackKey() => Game.PressBack();

    /// <summary>Only while nothing lies over the screen: under a popup the run has already stopped.</summary>
    protected internal override void OnApplicationPause(bool paused)
    {
        if (HasFocus)
        {
            Game.OnApplicationPause(paused);
        }
    }

    protected internal override void Update(float deltaTime)
    {
        SetShown(listen.SceneObject, Game.CanListen);
        SetShown(gameOverFrame, Game.ShowsGameOver);
        SetShown(watchBadge, Game.IsWatching);
    }

    private static void SetShown(SceneObject obj, bool shown)
    {
        if (obj.ActiveSelf != shown)
        {
            obj.SetActive(shown);
        }
    }

    private static UiTheme Theme => UiTheme.Standard;

    private RunScene MakeRun()
    {
        var run = RunScene.BuildUnder(runHolder, services.Gameplay, services.Piano);
        run.UseStopControl(stop.SceneObject);
        return run;
    }

    private void BuildControls(SceneObject canvas)
    {
        // Where the run's stop pill hung; listen shows while the run waits for its start tap, stop in listen mode.
        listen = Control(canvas, "Listen", RunCaptions.KEY_LISTEN, () => Game.Listen());
        stop = Control(canvas, "Stop", RunCaptions.KEY_STOP, () => Game.StopListening());

        gameOverFrame = Widgets.Node(canvas, "GameOverFrame").SceneObject;
        foreach (var (name, anchor, size) in new[]
        {
            ("Top", new Vector2(0.5f, 0f), new Vector2(UiCanvas.ReferenceWidth, FrameWidth)),
            ("Bottom", new Vector2(0.5f, 1f), new Vector2(UiCanvas.ReferenceWidth, FrameWidth)),
        })
        {
            Bar(name, anchor, size);
        }

        foreach (var (name, x) in new[] { ("Left", 0f), ("Right", 1f) })
        {
            var bar = Bar(name, new Vector2(x, 0.5f), new Vector2(FrameWidth, 0f));
            bar.Rect.AnchorMin = new Vector2(x, 0f);
            bar.Rect.AnchorMax = new Vector2(x, 1f);
        }

        gameOverFrame.SetActive(false);

        // A watched run says so, so nobody takes it for their own.
        var badge = Widgets.Panel(canvas, "Watching", Theme.Ink);
        badge.Corner = Theme.Corner;
        badge.Rect.Place(new Vector2(0f, 0f), new Vector2(ControlWidth + 40f, ControlHeight), new Vector2(Theme.SpaceMedium, 32f));
        var caption = Widgets.Label(badge.SceneObject, "Caption", BestRuns.KEY_WATCHING, UiTextStyle.Heading);
        caption.Color = Theme.Paper;
        caption.ShrinkToFit = true;
        caption.Rect.Stretch(Theme.SpaceSmall, 0f, Theme.SpaceSmall, 0f);
        watchBadge = badge.SceneObject;
        watchBadge.SetActive(false);

        UiImage Bar(string name, Vector2 anchor, Vector2 size)
        {
            var bar = Widgets.Panel(gameOverFrame, name, Theme.Loss);
            bar.Shape = DrawShape.Rect;
            bar.Rect.Place(anchor, size);
            return bar;
        }
    }

    private static UiButton Control(SceneObject canvas, string name, string key, Action clicked)
    {
        var button = Widgets.Button(canvas, name, key, clicked, ButtonLook.Primary);
        button.Rect.Place(new Vector2(1f, 0f), new Vector2(ControlWidth, ControlHeight), new Vector2(-Theme.SpaceMedium, 32f));
        button.SceneObject.SetActive(false);
        return button;
    }

    private void BuildLoading(SceneObject canvas)
    {
        // Opaque and pressed through by nothing: the field under it has no song yet, or the last one's.
        loading = Widgets.Panel(canvas, "Loading", Theme.Paper, blocksPointer: true);
        loading.Shape = DrawShape.Rect;
        var inside = loading.SceneObject;

        message = Widgets.Label(inside, "Message", MainGameSceneController.KEY_DOWNLOADING);
        message.Wrap = true;
        message.ShrinkToFit = true;
        message.Align = TextAlign.Center;
        message.Color = Theme.Ink;
        message.Rect.StretchWidth(96f, 0.5f, -80f, Theme.SpaceLarge * 2, Theme.SpaceLarge * 2);

        progress = Widgets.Progress(inside, "Progress");
        progress.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(320f, 16f));

        back = Widgets.Button(inside, "Back", KEY_BACK, () => Game.OnHomeButtonClicked(), ButtonLook.Secondary);
        retry = Widgets.Button(inside, "Retry", KEY_RETRY, () => Game.Retry(), ButtonLook.Primary);
        var half = (ButtonWidth + Theme.SpaceMedium) / 2f;
        back.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(ButtonWidth, ButtonHeight), new Vector2(-half, 56f));
        retry.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(ButtonWidth, ButtonHeight), new Vector2(half, 56f));
    }

    private void Refresh()
    {
        SetShown(loading.SceneObject, Game.ShowsLoading);
        var display = Game.Display;
        message.SetKey(display.MessageKey);
        SetShown(progress.SceneObject, display.ShowsProgress);
        progress.Value = display.Progress;
        SetShown(back.SceneObject, display.ShowsButtons);
        SetShown(retry.SceneObject, display.ShowsButtons);
    }
}
