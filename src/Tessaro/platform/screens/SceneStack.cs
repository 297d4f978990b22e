namespace Ovra.Utils;

/// <summary>
/// The game's scenes on screen: one current screen, one persistent menu layer over it, a stack of popups over both
/// (each on a shield that dims and blocks what lies below) and the loading cover over everything. Scenes are built
/// by name from registered factories, kept when closed and re-activated on the next open. The stack is the one
/// draw source of all of them and sets the pointer order of their layers, top-most first.
/// </summary>
public class SceneStack : Component, IDrawSource
{
    /// <summary>A show or hide due within this many seconds counts as done: frame times add up with rounding error.</summary>
    internal const float Epsilon = 1e-4f;

    private readonly SceneCatalog catalog = new();
    private readonly SceneLifecycle life;
    private int pointerBase;

    public SceneStack() => life = new SceneLifecycle(this, catalog);

    /// <summary>The scene that became top-most, by name, whenever that changes.</summary>
    public event Action<string>? SceneFocused;

    /// <summary>The shield under each popup; its alpha fades with the popup.</summary>
    public Color4 ShieldColor { get; set; } = Color4.Black.WithAlpha(0.6f);

    /// <summary>The pointer order of the lowest layer of the stack; the others follow it upwards.</summary>
    public int PointerBase
    {
        get => pointerBase;
        set
        {
            pointerBase = value;
            if (SceneObject is not null)
            {
                life.Relayer();
            }
        }
    }

    public LoadingCover Loading { get; } = new();

    /// <summary>The top-most open scene: the top popup, or else the screen.</summary>
    public SceneController? Top => life.Top()?.Controller;

    public string? TopName => life.Top()?.Name;

    public SceneController? Menu => life.Menu?.Controller;

    /// <summary>Scenes built and not destroyed, open or cached.</summary>
    public int LoadedCount => catalog.LoadedCount;

    /// <summary>Whether a show or hide is still playing.</summary>
    public bool IsAnimating => AnyMoving(life.Screens) || AnyMoving(life.Popups) || life.Menu is { State: SceneState.Showing or SceneState.Hiding };

    /// <summary>The open scenes from the bottom: the screen, then the popups in the order they opened.</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            var names = new List<string>(4);
            GetNames(names);
            return names;
        }
    }

    public void Register(string name, Func<Runtime, SceneObject> factory) => catalog.Register(name, factory);

    public bool IsRegistered(string name) => catalog.IsRegistered(name);

    public void GetNames(List<string> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        AddOpen(life.Screens, into);
        AddOpen(life.Popups, into);
    }

    public SceneState StateOf(string name) => catalog.Find(name)?.State ?? SceneState.NotLoaded;

    /// <summary>The scene's root while it is loaded.</summary>
    public SceneObject? RootOf(string name) => catalog.Find(name)?.Root;

    /// <summary>Replaces the current screen; the popups over it close at once. False, and one log line, for a name not registered.</summary>
    public bool ShowScreen(string name, object? data = null, bool animated = true, Action? shown = null)
    {
        if (life.Prepare(name, SceneKind.Screen) is not { } entry)
        {
            return false;
        }

        foreach (var p in life.Popups)
        {
            life.Leave(p, animated: false, closed: null);
        }

        foreach (var s in life.Screens)
        {
            // A screen still leaving from the change before goes at once.
            life.Leave(s, animated && s.IsOpen, closed: null);
        }

        life.Enter(entry, SceneKind.Screen, data, animated, shown);
        return true;
    }

    /// <summary>Opens a scene over everything open, on its own shield. False, and one log line, for a name not registered.</summary>
    public bool Popup(string name, object? data = null, bool animated = true, Action? shown = null)
    {
        if (life.Prepare(name, SceneKind.Popup) is not { } entry)
        {
            return false;
        }

        life.Enter(entry, SceneKind.Popup, data, animated, shown);
        return true;
    }

    /// <summary>Loads the persistent menu layer, once: drawn over the screens and under the popups.</summary>
    public bool LoadMenu(string name, object? data = null)
    {
        if (life.Menu is { } menu)
        {
            if (menu.Name != name)
            {
                Runtime.Log.Warning($"Menu layer is already \"{menu.Name}\"; \"{name}\" not loaded.");
            }

            return menu.Name == name;
        }

        if (life.Prepare(name, SceneKind.Menu) is not { } entry)
        {
            return false;
        }

        life.Enter(entry, SceneKind.Menu, data, animated: true, shown: null);
        return true;
    }

    /// <summary>
    /// Closes the top-most scene, with its hide animation unless <paramref name="immediately"/>; <paramref name="closed"/>
    /// runs once it is hidden. The last screen stays: there would be nothing to show.
    /// </summary>
    public bool Close(bool immediately = false, Action? closed = null)
    {
        var top = life.Top();
        if (top is null || top.Kind == SceneKind.Screen)
        {
            Runtime.Log.Info(top is null ? "Nothing open to close." : $"\"{top.Name}\" is the last screen and stays open.");
            return false;
        }

        life.Leave(top, !immediately, closed);
        life.Settle();
        return true;
    }

    /// <summary>The device's back key: the top-most scene decides; nothing while the loading cover is up.</summary>
    public void PressBack()
    {
        if (!Loading.IsVisible)
        {
            life.Top()?.Controller.OnBackKey();
        }
    }

    /// <summary>A menu key (arrows, Enter) for the top-most scene; like presses, nothing gets it under the cover.</summary>
    public void PressMenuKey(MenuKey key)
    {
        if (!Loading.IsVisible)
        {
            life.Top()?.Controller.OnMenuKey(key);
        }
    }

    /// <summary>
    /// Asks for the loading cover at <paramref name="alpha"/> after <paramref name="delay"/> seconds; a positive
    /// <paramref name="timeout"/> takes it down by itself and then calls <paramref name="timedOut"/>.
    /// </summary>
    public void ShowLoading(float alpha = 0.6f, float delay = 0f, float timeout = 0f, Action? timedOut = null)
    {
        Loading.Show(alpha, delay, timeout, timedOut);
        if (Loading.IsVisible)
        {
            life.ReleaseAll(except: null);
        }
    }

    /// <summary>Takes the cover away: it fades unless <paramref name="force"/>; one still in its delay never shows.</summary>
    public void HideLoading(bool force = false) => Loading.Hide(force);

    public void Draw(DrawList frame, ScreenSize screen)
    {
        DrawAll(life.Screens, frame, screen);
        if (life.Menu is { IsDrawn: true } menu)
        {
            menu.Draw(frame, screen, menu.Pose(screen));
        }

        DrawAll(life.Popups, frame, screen);
        Loading.Draw(frame, screen);
    }

    /// <summary>Called once when the stack starts, before its first frame: open the first scene here.</summary>
    protected virtual void OnFirstScene()
    {
    }

    protected internal sealed override void Awake()
    {
        Runtime.AddDrawSource(this);
        Runtime.Pointers.Add(Loading.Blocker);
        life.Relayer();
    }

    protected internal sealed override void Start() => OnFirstScene();

    protected internal sealed override void Update(float deltaTime)
    {
        life.Step(deltaTime);
        if (Loading.Step(deltaTime))
        {
            life.ReleaseAll(except: null);
        }
    }

    protected internal sealed override void OnDestroy()
    {
        Runtime.RemoveDrawSource(this);
        Runtime.Pointers.Remove(Loading.Blocker);
        foreach (var entry in catalog.Loaded.ToList())
        {
            life.Unhook(entry);
            catalog.Destroy(entry);
        }
    }

    internal void RaiseFocused(string name) => SceneFocused?.Invoke(name);

    private static bool AnyMoving(List<SceneEntry> list) => list.Exists(static e => e.State is SceneState.Showing or SceneState.Hiding);

    private static void AddOpen(List<SceneEntry> list, List<string> into)
    {
        foreach (var e in list)
        {
            if (e.IsOpen)
            {
                into.Add(e.Name);
            }
        }
    }

    private void DrawAll(List<SceneEntry> list, DrawList frame, ScreenSize screen)
    {
        foreach (var e in list)
        {
            var pose = e.Pose(screen);
            if (e.Shield is { IsUp: true })
            {
                ref var item = ref frame.Add();
                item.Shape = DrawShape.Rect;
                item.X = screen.Width * 0.5f;
                item.Y = screen.Height * 0.5f;
                item.Width = screen.Width;
                item.Height = screen.Height;
                item.Color = ShieldColor.WithAlpha(ShieldColor.A * pose.Alpha);
            }

            e.Draw(frame, screen, pose);
        }
    }
}
