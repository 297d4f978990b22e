using Microsoft.Xna.Framework.Input;
using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// Lane keys from the window's key events (the polled keyboard misses short presses): four keys for the lanes,
/// Space for the start tile. Auto-repeat is ignored, so a held key stays one press. R and Escape (the back key) go to the window.
/// </summary>
internal sealed class KeyboardLaneKeys : ILaneKeySource
{
    private Keys[] laneKeys;
    private readonly List<LaneKeyEvent> pending = new(16);
    private readonly HashSet<Keys> down = [];

    public KeyboardLaneKeys(string laneLetters)
    {
        laneKeys = new Keys[laneLetters.Length];
        for (var i = 0; i < laneLetters.Length; i++)
        {
            laneKeys[i] = ToKey(laneLetters[i]);
        }
    }

    /// <summary>The lanes' keys from the left.</summary>
    public IReadOnlyList<Keys> LaneKeys => laneKeys;

    /// <summary>The host's names of the command line's letters and digits ("D", "D4"), as the settings bind them.</summary>
    public static IReadOnlyList<string> NamesOf(string laneLetters) => [.. laneLetters.Select(c => ToKey(c).ToString())];

    /// <summary>
    /// Takes the lanes' keys by their names (the settings changed one). Held keys are let go first, so a lane never
    /// stays down for a key that no longer plays it; names that are not the window's keys change nothing.
    /// </summary>
    public bool SetLaneKeys(IReadOnlyList<string> names)
    {
        var parsed = new Keys[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            if (!Enum.TryParse(names[i], ignoreCase: false, out parsed[i]) || !Enum.IsDefined(parsed[i]))
            {
                return false;
            }
        }

        ReleaseAll();
        laneKeys = parsed;
        return true;
    }

    public bool ReplayRequested { get; set; }

    /// <summary>Escape: the back key of the top-most scene (a dialog closes, a screen offers to quit).</summary>
    public bool BackRequested { get; set; }

    /// <summary>Arrows, W and S (unless they play lanes) and Enter since the window last took them.</summary>
    public Queue<MenuKey> MenuKeys { get; } = new(8);

    private volatile bool quitRequested;

    public bool QuitRequested
    {
        get => quitRequested;
        set => quitRequested = value;
    }

    public void OnKeyDown(Keys key)
    {
        if (!down.Add(key))
        {
            return;
        }

        switch (key)
        {
            case Keys.Space:
                pending.Add(new LaneKeyEvent(LaneKeyEvent.StartLane, true));
                return;
            case Keys.R:
                ReplayRequested = true;
                break;
            case Keys.Escape:
                BackRequested = true;
                return;
        }

        var lane = Array.IndexOf(laneKeys, key);
        if (lane >= 0)
        {
            pending.Add(new LaneKeyEvent(lane, true));
        }
        else if (MenuKeyOf(key) is { } menu)
        {
            MenuKeys.Enqueue(menu);
        }
    }

    private static MenuKey? MenuKeyOf(Keys key) => key switch
    {
        Keys.Up or Keys.W => MenuKey.Up,
        Keys.Down or Keys.S => MenuKey.Down,
        Keys.Left => MenuKey.Left,
        Keys.Right => MenuKey.Right,
        Keys.Enter => MenuKey.Confirm,
        _ => null,
    };

    public void OnKeyUp(Keys key)
    {
        if (!down.Remove(key))
        {
            return;
        }

        var lane = key == Keys.Space ? LaneKeyEvent.StartLane : Array.IndexOf(laneKeys, key);
        if (lane != -1 || key == Keys.Space)
        {
            pending.Add(new LaneKeyEvent(lane, false));
        }
    }

    /// <summary>Lets go of every held key, for when the window loses the keyboard and will never see their key-up.</summary>
    public void ReleaseAll()
    {
        foreach (var key in down)
        {
            var lane = key == Keys.Space ? LaneKeyEvent.StartLane : Array.IndexOf(laneKeys, key);
            if (lane != -1 || key == Keys.Space)
            {
                pending.Add(new LaneKeyEvent(lane, false));
            }
        }

        down.Clear();
    }

    public void Poll(List<LaneKeyEvent> into)
    {
        into.AddRange(pending);
        pending.Clear();
    }

    private static Keys ToKey(char c) => char.IsAsciiDigit(c) ? Keys.D0 + (c - '0') : Keys.A + (char.ToUpperInvariant(c) - 'A');
}
