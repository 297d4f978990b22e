using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Ovra.Tessaro.Audio;
using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// The game's window: owns the device, feeds mouse, touch and keys to the game, ticks the runtime once a frame with
/// the frame's real time, and tells the game it goes to the background when the window closes, is minimised or
/// loses the focus.
/// </summary>
internal sealed class TessaroWindow : Game
{
    /// <summary>Longer frames (a stall, a dragged window) count as this much, so the field never jumps past a tile.</summary>
    public const float MaxFrameSeconds = WindowFrames.MaxFrameSeconds;

    /// <summary>The length of a frame of a scripted run (<c>--frames</c>), whatever time it really took.</summary>
    public const float ScriptedFrameSeconds = WindowFrames.ScriptedFrameSeconds;

    private readonly DesktopOptions options;
    private readonly Func<Runtime, SongSession> startSession;
    private readonly GraphicsDeviceManager graphics;
    private readonly ILog log;
    private readonly IClock clock;
    private readonly IResources resources;
    private readonly Func<DesktopAudioPorts> openAudio;
    private readonly KeyboardLaneKeys keys;
    private readonly FrameStats stats = new();
    private readonly DesktopTextInput textInput = new();
    private readonly WindowFrames frames;
    private SpriteBatchRenderer? renderer;
    private PointerTouchSource? pointer;
    private PlatformServices? services;
    private Runtime? runtime;
    private SongSession? session;
    private DesktopScreens? screens;
    private WindowFocus? focus;
    private WindowKeyboard? keyboard;
    private WindowArea? area;
    private ScriptedInput? scripted;
    private bool firstPresented;
    private int? wheel;

    public TessaroWindow(DesktopOptions options, ILog log, IClock clock, IResources resources, Func<DesktopAudioPorts> openAudio, Func<Runtime, SongSession> startSession)
    {
        this.options = options;
        this.log = log;
        this.clock = clock;
        this.resources = resources;
        this.openAudio = openAudio;
        this.startSession = startSession;
        keys = new KeyboardLaneKeys(options.LaneKeys);
        frames = new WindowFrames(options.Frames, options.FromLaunch);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = options.Frames == 0,
            IsFullScreen = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Tessaro";
    }

    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        Window.ClientSizeChanged += (_, _) => area?.OnResize();
        Exiting += (_, _) => OnClosing();
    }

    /// <summary>
    /// Everything the game needs, made once the window's first frame is on the screen: the window shows at once in
    /// the game's colours instead of waiting, blank, for the renderer, the managers and the first screen.
    /// </summary>
    private void StartGame()
    {
        renderer = new SpriteBatchRenderer(GraphicsDevice, resources, log);
        var audio = openAudio();
        pointer = new PointerTouchSource(SdlEvents.Install());
        if (!SdlEvents.IsInstalled)
        {
            log.Warning("SDL's event queue could not be watched; the mouse is polled once a frame");
        }

        SetMinimumSize(180, 320);

        var folder = DataFolder.Prepare(log);
        services = new PlatformServices
        {
            Clock = clock,
            Log = log,
            Resources = resources,
            WritableFolder = folder,
            Preferences = new FilePreferences(folder, log, clock.UtcNow),
            Random = options.Seed is { } seed ? new SeededRandom(seed) : new SeededRandom(),
            Touch = pointer,
            LaneKeys = keys,
            TextInput = textInput,
            Renderer = new TimedRenderer(renderer, stats),
            SamplePlayer = audio.SamplePlayer,
            AudioEngine = audio.AudioEngine,
            Application = new DesktopApplication(log, RequestClose, SetFrameRate, SetNeverSleep),
        };
        runtime = new Runtime(services);
        focus = new WindowFocus(runtime, log);
        area = new WindowArea(Window, graphics, renderer, pointer, services);
        area.Update();

        // While a text field has the focus, keys type into it rather than play lanes or quit.
        keyboard = new WindowKeyboard(keys, textInput, runtime);
        keyboard.Listen(Window);
        scripted = new ScriptedInput(options.Script, Window, log, keyboard.OnKeyDown, keys.OnKeyUp, path => screens?.Drop([path]));
        Window.FileDrop += (_, e) => screens?.Drop(e.Files ?? []);
        Deactivated += (_, _) =>
        {
            keys.ReleaseAll();
            pointer.CancelAll();
            focus.SetFocused(false);
        };
        Activated += (_, _) => focus.SetFocused(true);

        session = startSession(runtime);

        // The text faces follow the interface's language, as the layout's measurer does.
        var reference = GameManager.Instance.ReferenceFont;
        reference.Changed += () =>
        {
            if (reference.Replacement is { } font)
            {
                renderer.Fonts.PreferFace(font.Name);
            }
        };
        screens = DesktopScreens.Start(runtime, options, session, new WindowDisplay(this, graphics, log), audio.Output);
        Window.Title = "Tessaro \u2014 " + session.Title;
        log.Info("Window " + services.Screen.Width + "x" + services.Screen.Height + " on " + GraphicsAdapter.DefaultAdapter.Description);
    }

    /// <summary>Asks the window to close at its next frame; safe from any thread (a terminal's Ctrl+C, a kill).</summary>
    public void RequestClose() => keys.QuitRequested = true;

    protected override void Update(GameTime gameTime)
    {
        if (keys.QuitRequested)
        {
            Exit();
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (!firstPresented)
        {
            GraphicsDevice.Clear(SpriteBatchRenderer.ToColor(UiTheme.Standard.Paper));
            base.Draw(gameTime);
            return;
        }

        if (runtime is null)
        {
            StartGame();
        }

        if (runtime is null || pointer is null || services is null || keyboard is null || scripted is null)
        {
            return;
        }

        if (options.Frames > 0 && screens?.IsAddingSong == true)
        {
            // A scripted run's frames wait for a song being added, so its outcome shows a frame after the worker is
            // done, however long that takes; the last frame is shown again meanwhile.
            services.Renderer?.Render(runtime.LastDrawList);
            base.Draw(gameTime);
            return;
        }

        frames.Next();
        (clock as ScriptedClock)?.NextFrame();
        // A value, not a callback: a delegate made each frame would be an allocation per frame
        frames.NoteEntered(screens?.IsEntered == true);
        scripted.Push(frames.Scripted);
        switch (pointer.Pump())
        {
            case 1:
                focus?.SetMinimised(true);
                break;
            case -1:
                focus?.SetMinimised(false);
                break;
        }

        keyboard.Dispatch(screens, session);
        PumpWheel();
        session?.BeforeTick();
        var now = Stopwatch.GetTimestamp();
        var elapsed = frames.Interval(now);
        var dt = frames.Seconds(elapsed);
        var last = frames.IsLast;
        if (last && options.Screenshot is { } path)
        {
            if (!new FrameScreenshot(GraphicsDevice, renderer!, log).TickInto(runtime, dt, path, frames.Scripted))
            {
                ExitCode = 1;
            }
        }
        else
        {
            runtime.Tick(dt);
            stats.EndFrame(Stopwatch.GetElapsedTime(now).TotalMilliseconds, elapsed);
        }

        base.Draw(gameTime);
        if (last)
        {
            Exit();
        }
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (!firstPresented)
        {
            // Scripts time the cold start to this line: the back buffer has just been handed to the screen.
            firstPresented = true;
            using var self = Process.GetCurrentProcess();
            var since = clock.UtcNow - self.StartTime.ToUniversalTime();
            log.Info(FormattableString.Invariant($"First frame presented {since.TotalMilliseconds:0} ms after the process started"));
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            renderer?.Dispose();
        }

        base.Dispose(disposing);
    }

    /// <summary>The mouse wheel's turn since the last frame, in notches, to the list under the pointer.</summary>
    private void PumpWheel()
    {
        var mouse = Mouse.GetState();
        var turned = mouse.ScrollWheelValue - (wheel ?? mouse.ScrollWheelValue);
        wheel = mouse.ScrollWheelValue;
        if (turned != 0 && pointer is not null)
        {
            var at = new System.Numerics.Vector2((mouse.X * pointer.ScaleX) - pointer.OffsetX, mouse.Y * pointer.ScaleY);
            runtime!.Pointers.Scroll(at, turned / 120f);
        }
    }

    /// <summary>Paces frames at a rate, or (0) at the display's refresh. Scripted runs stay unpaced.</summary>
    private void SetFrameRate(int perSecond)
    {
        if (options.Frames > 0)
        {
            return;
        }

        IsFixedTimeStep = perSecond > 0;
        if (perSecond > 0)
        {
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / perSecond);
        }
    }

    private void SetNeverSleep(bool value)
    {
        if (!SdlEvents.SetScreenSaver(!value))
        {
            log.Warning("The screen's sleep setting could not be changed");
        }
    }

    private void SetMinimumSize(int width, int height)
    {
        if (!SdlEvents.SetMinimumSize(Window.Handle, width, height))
        {
            log.Warning("The window's minimum size could not be set");
        }
    }

    private void OnClosing()
    {
        // Closing counts as going to the background: the game saves the profile there. Also after a minimise,
        // which already sent it there: a second save costs little, a lost one costs the player's progress.
        log.Info("Window closing: the game goes to the background; the run: " + (session?.Status ?? "none"));
        focus?.Close();

        try
        {
            services?.Preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("Preferences could not be saved: " + e.Message);
        }

        SdlEvents.Uninstall();
        log.Info("Window closed after " + frames.Summary() + "; " + stats.Summary(runtime?.LastDrawList.Count ?? 0));
    }
}
