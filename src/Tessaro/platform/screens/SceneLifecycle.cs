namespace Ovra.Utils;

/// <summary>
/// Moves scenes through their lives: entering (set data, activation, show), shown, covered and uncovered (focus),
/// exiting (hide), then cached inactive or destroyed. Keeps the screens, the menu and the popups in draw order and
/// gives their pointer layers matching orders.
/// </summary>
internal sealed class SceneLifecycle
{
    private readonly SceneStack stack;
    private readonly SceneCatalog catalog;
    private readonly List<SceneEntry> due = new(8);
    private SceneEntry? focused;
    private bool settling;
    private bool settleAgain;

    public SceneLifecycle(SceneStack stack, SceneCatalog catalog)
    {
        this.stack = stack;
        this.catalog = catalog;
    }

    /// <summary>The current screen last; a screen being replaced stays under it until its hide ends.</summary>
    public List<SceneEntry> Screens { get; } = new(2);

    /// <summary>In the order they opened; a closing popup keeps its place until its hide ends.</summary>
    public List<SceneEntry> Popups { get; } = new(4);

    public SceneEntry? Menu { get; private set; }

    private PointerRouter Pointers => stack.Runtime.Pointers;

    public SceneEntry? Top() => SceneEntry.LastOpen(Popups) ?? SceneEntry.LastOpen(Screens);

    /// <summary>The scene to open, built if need be; one already open is first taken off at once, to open afresh.</summary>
    public SceneEntry? Prepare(string name, SceneKind kind)
    {
        if (!catalog.IsRegistered(name))
        {
            stack.Runtime.Log.Warning($"Scene \"{name}\" is not registered; nothing opened.");
            return null;
        }

        if (Menu is not null && Menu.Name == name && kind != SceneKind.Menu)
        {
            stack.Runtime.Log.Warning($"Scene \"{name}\" is the menu layer; nothing opened.");
            return null;
        }

        var entry = catalog.Find(name);
        if (entry is { IsDrawn: true })
        {
            Leave(entry, animated: false, closed: null);
            FinishHide(entry);
            entry = catalog.Find(name);
        }

        return entry ?? catalog.Build(stack, name, kind, stack.Runtime.Log);
    }

    public void Enter(SceneEntry entry, SceneKind kind, object? data, bool animated, Action? shown)
    {
        entry.Kind = kind;
        entry.State = SceneState.Showing;
        entry.Elapsed = 0f;
        entry.Duration = animated ? entry.Motion?.ShowDuration ?? 0f : 0f;
        entry.AfterShow = shown;
        entry.AfterHide = null;
        switch (kind)
        {
            case SceneKind.Screen:
                Screens.Add(entry);
                break;
            case SceneKind.Menu:
                Menu = entry;
                break;
            default:
                Popups.Add(entry);
                entry.Shield ??= new ScreenBlocker();
                entry.Shield.IsUp = true;
                Pointers.Add(entry.Shield);

                // A press held on anything under the popup must not end as a click there.
                ReleaseAll(except: entry);
                break;
        }

        Pointers.Add(entry);
        Relayer();
        var controller = entry.Controller;
        controller.OnSetData(data);
        if (entry.State == SceneState.Showing)
        {
            entry.Root.SetActive(true);
            if (controller.IsStarted)
            {
                controller.OnReEnabled();
            }
            else
            {
                controller.RunFirstStart();
            }

            entry.CollectViews();
        }

        Settle();
    }

    /// <summary>Starts a scene's exit; the caller settles. A scene caught in its show hides from where it got to.</summary>
    public void Leave(SceneEntry entry, bool animated, Action? closed)
    {
        if (entry.State == SceneState.Hiding)
        {
            entry.Duration = animated ? entry.Duration : 0f;
            entry.AfterHide = closed ?? entry.AfterHide;
            return;
        }

        if (!entry.IsOpen)
        {
            return;
        }

        var shownSoFar = entry.State == SceneState.Showing ? entry.Progress : 1f;
        entry.State = SceneState.Hiding;
        entry.AfterShow = null;
        entry.AfterHide = closed;
        entry.Duration = animated ? entry.Motion?.HideDuration ?? 0f : 0f;
        entry.Elapsed = (1f - shownSoFar) * entry.Duration;
        Pointers.ReleaseLayer(entry);
    }


    public void Step(float deltaTime)
    {
        foreach (var s in Screens)
        {
            s.Advance(deltaTime);
        }

        Menu?.Advance(deltaTime);
        foreach (var p in Popups)
        {
            p.Advance(deltaTime);
        }

        Settle();
    }

    /// <summary>Hands the focus to the new top-most scene, then ends every show and hide whose time is up.</summary>
    public void Settle()
    {
        if (settling)
        {
            // A hook opened or closed something while this pass runs: the pass goes round once more.
            settleAgain = true;
            return;
        }

        settling = true;
        try
        {
            do
            {
                settleAgain = false;
                UpdateFocus();
                due.Clear();
                due.AddRange(Screens);
                if (Menu is not null)
                {
                    due.Add(Menu);
                }

                due.AddRange(Popups);
                foreach (var e in due)
                {
                    if (e.State == SceneState.Hiding && e.IsDue)
                    {
                        FinishHide(e);
                    }
                }

                foreach (var e in due)
                {
                    if (e.State == SceneState.Showing && e.IsDue)
                    {
                        FinishShow(e);
                    }
                }
            }
            while (settleAgain);
        }
        finally
        {
            settling = false;
        }
    }

    /// <summary>Cancels the fingers held by the stack's layers, but for one scene's.</summary>
    public void ReleaseAll(SceneEntry? except)
    {
        foreach (var s in Screens)
        {
            s.ReleaseFingers(Pointers, unless: except);
        }

        Menu?.ReleaseFingers(Pointers, unless: except);
        foreach (var p in Popups)
        {
            p.ReleaseFingers(Pointers, unless: except);
        }
    }

    /// <summary>Takes a scene's layers out of the routing and off the lists.</summary>
    public void Unhook(SceneEntry entry)
    {
        Screens.Remove(entry);
        Popups.Remove(entry);
        if (Menu == entry)
        {
            Menu = null;
        }

        if (focused == entry)
        {
            focused = null;
        }

        entry.ReleaseFingers(Pointers);
        Pointers.Remove(entry);
        if (entry.Shield is { } shield)
        {
            shield.IsUp = false;
            Pointers.Remove(shield);
        }

        Relayer();
    }

    /// <summary>Draw order is pointer order: screens, the menu, each popup's shield then the popup, the cover.</summary>
    public void Relayer()
    {
        var order = stack.PointerBase;
        foreach (var s in Screens)
        {
            s.PointerOrder = order++;
        }

        if (Menu is not null)
        {
            Menu.PointerOrder = order++;
        }

        foreach (var p in Popups)
        {
            p.Shield!.PointerOrder = order++;
            p.PointerOrder = order++;
        }

        stack.Loading.Blocker.PointerOrder = order;
        Pointers.Reorder();
    }

    private void UpdateFocus()
    {
        var top = Top();
        if (top == focused)
        {
            return;
        }

        var previous = focused;
        focused = top;
        previous?.Controller.SetFocus(false);
        if (top is not null)
        {
            top.Controller.SetFocus(true);
            stack.RaiseFocused(top.Name);
        }
    }

    private static void FinishShow(SceneEntry e)
    {
        e.State = SceneState.Shown;
        var shown = e.AfterShow;
        e.AfterShow = null;
        e.Controller.OnShown();
        shown?.Invoke();
    }

    private void FinishHide(SceneEntry e)
    {
        if (focused == e)
        {
            focused = null;
            e.Controller.SetFocus(false);
        }

        e.State = SceneState.Closed;
        Unhook(e);
        var closed = e.AfterHide;
        e.AfterHide = null;
        e.Controller.OnHidden();
        e.Root.SetActive(false);
        e.Quiet();
        if (!e.Controller.CachedAfterClosing)
        {
            catalog.Destroy(e);
        }

        closed?.Invoke();
    }

}
