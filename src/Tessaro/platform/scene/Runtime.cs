namespace Ovra.Utils;

/// <summary>
/// The game's frame loop on its one thread. A frame: read input, update components in registration order, resume
/// routines, run the late systems (tweens), then build the draw list and hand it to the renderer.
/// </summary>
public sealed class Runtime
{
    private readonly List<Component> components = new(128);
    private readonly List<Component> starting = new(16);
    private readonly List<RoutineScheduler> schedulers = new(4);
    private readonly List<IFrameSystem> lateSystems = new(4);
    private readonly List<IDrawSource> drawSources = new(4);
    private readonly List<SceneObject> roots = new(32);
    private readonly Dictionary<Type, Component> singletons = [];
    private readonly DrawList drawList = new();
    private bool componentsChanged;

    public Runtime(PlatformServices services)
    {
        Services = services;
        Scheduler = CreateScheduler();
        Tweens = new TweenRunner();
        AddLateSystem(Tweens);
        Platform.Install(services);
        Current = this;
    }

    /// <summary>The game running in this process.</summary>
    public static Runtime? Current { get; private set; }

    public PlatformServices Services { get; }

    public IClock Clock => Services.Clock;

    public ILog Log => Services.Log;

    /// <summary>The scheduler components run their routines on.</summary>
    public RoutineScheduler Scheduler { get; }

    /// <summary>Game seconds since start-up: the sum of frame times.</summary>
    public double Time { get; private set; }

    public float DeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>This frame's fingers.</summary>
    public List<TouchPoint> Touches { get; } = new(10);

    /// <summary>Hands presses to the controls under them before the field sees the rest.</summary>
    public PointerRouter Pointers { get; } = new();

    /// <summary>This frame's lane key changes.</summary>
    public List<LaneKeyEvent> LaneKeys { get; } = new(8);

    /// <summary>The text field the keyboard types into; the frame's typing reaches it before components update.</summary>
    public TextFocus TextFocus { get; } = new();

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>The value tweens of this game, advanced after the routines.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>Box hit boxes of active objects, for <see cref="Physics2D"/>.</summary>
    internal List<BoxCollider2D> Colliders { get; } = new(64);

    public DrawList LastDrawList => drawList;

    internal int DrawSourceCount => drawSources.Count;

    /// <summary>Components registered; a destroyed one leaves the count at the end of the frame it was destroyed in.</summary>
    internal int ComponentCount => components.Count;

    /// <summary>A scheduler of its own, ticked every frame after the ones made before it.</summary>
    public RoutineScheduler CreateScheduler()
    {
        var scheduler = new RoutineScheduler(Services.Clock);
        schedulers.Add(scheduler);
        return scheduler;
    }

    public void AddLateSystem(IFrameSystem system) => lateSystems.Add(system);

    public void AddDrawSource(IDrawSource source) => drawSources.Add(source);

    public void RemoveDrawSource(IDrawSource source) => drawSources.Remove(source);

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var created = new SceneObject(this, name, parent);
        if (parent is null)
        {
            roots.Add(created);
        }

        return created;
    }

    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (r.Name == name)
            {
                return r;
            }
        }

        return null;
    }

    public T? FindComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.SceneObject.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Chooses the frame time from the host's; a run played back steps its frames at their recorded times. A
    /// negative time holds the game for this host frame: nothing moves, and the last frame is drawn again.
    /// </summary>
    public Func<float, float>? FramePace { get; set; }

    public void Tick(float deltaTime)
    {
        if (FramePace is { } pace)
        {
            deltaTime = pace(deltaTime);
            if (deltaTime < 0f)
            {
                Services.Renderer?.Render(drawList);
                return;
            }
        }

        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;

        Touches.Clear();
        Services.Touch.Poll(Touches);
        Pointers.Route(Touches);
        LaneKeys.Clear();
        Services.LaneKeys?.Poll(LaneKeys);
        TextFocus.Deliver(Services.TextInput);

        StartPending();
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                c.Update(deltaTime);
            }
        }

        if (componentsChanged)
        {
            components.RemoveAll(static c => c.SceneObject.IsDestroyed || !c.SceneObject.Components.Contains(c));
            componentsChanged = false;
        }

        for (var i = 0; i < schedulers.Count; i++)
        {
            schedulers[i].Tick(deltaTime);
        }

        for (var i = 0; i < lateSystems.Count; i++)
        {
            lateSystems[i].Step(deltaTime);
        }

        if (Services.Renderer is { } renderer)
        {
            drawList.Clear();
            for (var i = 0; i < drawSources.Count; i++)
            {
                drawSources[i].Draw(drawList, Services.Screen);
            }

            renderer.Render(drawList);
        }
    }

    /// <summary>Tells every component the application went to the background or came back.</summary>
    public void SetPaused(bool paused)
    {
        IsPaused = paused;
        for (var i = 0; i < components.Count; i++)
        {
            if (!components[i].SceneObject.IsDestroyed)
            {
                components[i].OnApplicationPause(paused);
            }
        }
    }

    /// <summary>
    /// The window is closing. Reported as going to the background, so every component writes what it keeps (the
    /// profile, the game state) before the process ends, as it would when a phone sends the game away.
    /// </summary>
    public void NotifyClosing() => SetPaused(true);

    internal T? GetSingleton<T>()
        where T : Component => singletons.TryGetValue(typeof(T), out var c) && !c.SceneObject.IsDestroyed ? (T)c : null;

    internal void SetSingleton<T>(T? instance)
        where T : Component
    {
        if (instance is null)
        {
            singletons.Remove(typeof(T));
        }
        else
        {
            singletons[typeof(T)] = instance;
        }
    }

    internal void Register(Component component)
    {
        components.Add(component);
        component.Awake();
        if (component.IsActiveAndEnabled)
        {
            component.OnEnable();
        }

        starting.Add(component);
    }

    internal void Unregister(Component component)
    {
        if (component.IsActiveAndEnabled)
        {
            component.OnDisable();
        }

        Scheduler.StopAll(component);
        component.OnDestroy();
        componentsChanged = true;
    }

    internal void Forget(SceneObject sceneObject) => roots.Remove(sceneObject);

    internal void NotifyActivity(Component component, bool wasActive)
    {
        var isActive = component.IsActiveAndEnabled;
        if (isActive && !wasActive)
        {
            component.OnEnable();
        }
        else if (!isActive && wasActive)
        {
            component.OnDisable();
        }
    }

    private void StartPending()
    {
        if (starting.Count == 0)
        {
            return;
        }

        for (var i = 0; i < starting.Count; i++)
        {
            var c = starting[i];
            if (!c.Started && c.IsActiveAndEnabled)
            {
                c.Started = true;
                c.Start();
            }
        }

        starting.RemoveAll(static c => c.Started || c.SceneObject.IsDestroyed);
    }
}
