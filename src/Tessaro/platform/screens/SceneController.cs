namespace Ovra.Utils;

/// <summary>
/// The one controller on a scene's root. The stack calls its hooks as the scene is made, opened, shown, covered,
/// uncovered and closed; a game screen derives from it and overrides the hooks it needs.
/// </summary>
public class SceneController : Component
{
    /// <summary>The name the scene was registered under.</summary>
    public string SceneName { get; internal set; } = string.Empty;

    /// <summary>The stack holding the scene; set before <see cref="OnCreated"/>.</summary>
    public SceneStack Stack { get; internal set; } = null!;

    /// <summary>Whether the scene plays a background song of its own while it is open.</summary>
    public bool HasBackgroundMusic { get; protected set; }

    /// <summary>Kept loaded after closing and re-activated on the next open; otherwise destroyed on close.</summary>
    public bool CachedAfterClosing { get; protected set; } = true;

    /// <summary>Whether <see cref="OnFirstStart"/> has run.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Whether the scene is the top-most one of the stack.</summary>
    public bool HasFocus { get; private set; }

    internal void RunFirstStart()
    {
        OnFirstStart();
        IsStarted = true;
    }

    internal void SetFocus(bool focused)
    {
        HasFocus = focused;
        OnFocus(focused);
    }

    /// <summary>Once, right after the scene was built; set the flags here.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Each open, before the scene becomes active, with the caller's data (null when none).</summary>
    protected internal virtual void OnSetData(object? data)
    {
    }

    /// <summary>The first activation; the base runs <see cref="OnReEnabled"/>.</summary>
    protected internal virtual void OnFirstStart() => OnReEnabled();

    /// <summary>Each activation: the first through <see cref="OnFirstStart"/>, every later open directly.</summary>
    protected internal virtual void OnReEnabled()
    {
    }

    /// <summary>The show animation has ended.</summary>
    protected internal virtual void OnShown()
    {
    }

    /// <summary>The hide animation has ended; the scene becomes inactive right after.</summary>
    protected internal virtual void OnHidden()
    {
    }

    /// <summary>The scene became the top-most one (true) or something opened over it or it is closing (false).</summary>
    protected internal virtual void OnFocus(bool focused)
    {
    }

    /// <summary>The back key while this scene is top-most; the base closes it, animated.</summary>
    protected internal virtual void OnBackKey() => Stack.Close();

    /// <summary>A menu key while this scene is top-most: moving through a list, choosing. The base ignores it.</summary>
    protected internal virtual void OnMenuKey(MenuKey key)
    {
    }
}
