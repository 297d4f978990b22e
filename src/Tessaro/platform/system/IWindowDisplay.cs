namespace Ovra.Utils;

/// <summary>How the game's window sits on the desktop.</summary>
public enum WindowMode
{
    /// <summary>A window with its frame, sized by the scale.</summary>
    Window = 0,

    /// <summary>A frameless window covering the display.</summary>
    Borderless = 1,

    /// <summary>The display given to the game alone.</summary>
    Fullscreen = 2,
}

/// <summary>The host's window, for the settings: its mode and, in a window, its size as a share of the game's own.</summary>
public interface IWindowDisplay
{
    /// <summary>Puts the window in a mode; false when the host could not, which leaves it as it was.</summary>
    bool Apply(WindowMode mode, int scalePercent);
}
