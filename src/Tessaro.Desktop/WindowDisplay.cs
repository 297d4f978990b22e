using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// The settings' window mode on the real window: a framed window sized by the scale (never larger than the
/// display), a frameless window over the whole display, or the display to the game alone. The window's resize
/// handler then lays the game out again, as for any resize.
/// </summary>
internal sealed class WindowDisplay(Game game, GraphicsDeviceManager graphics, ILog log) : IWindowDisplay
{
    public const int BaseWidth = 540;
    public const int BaseHeight = 960;

    /// <summary>What a window keeps free of the display for the desktop's own bars.</summary>
    public const float DisplayShare = 0.9f;

    /// <summary>The window's size at a scale, shrunk (keeping its shape) to fit a share of the display.</summary>
    public static (int Width, int Height) WindowSize(int scalePercent, int displayWidth, int displayHeight)
    {
        var scale = Math.Clamp(scalePercent, PlayerSettings.MIN_SCALE, PlayerSettings.MAX_SCALE) / 100f;
        var width = BaseWidth * scale;
        var height = BaseHeight * scale;
        if (displayWidth > 0 && displayHeight > 0)
        {
            var fit = MathF.Min(1f, MathF.Min(displayWidth * DisplayShare / width, displayHeight * DisplayShare / height));
            width *= fit;
            height *= fit;
        }

        return ((int)MathF.Round(width), (int)MathF.Round(height));
    }

    public bool Apply(WindowMode mode, int scalePercent)
    {
        try
        {
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            switch (mode)
            {
                case WindowMode.Window:
                    {
                        graphics.IsFullScreen = false;
                        game.Window.IsBorderless = false;
                        var (width, height) = WindowSize(scalePercent, display.Width, display.Height);
                        graphics.PreferredBackBufferWidth = width;
                        graphics.PreferredBackBufferHeight = height;
                        graphics.ApplyChanges();
                        break;
                    }

                case WindowMode.Borderless:
                    graphics.IsFullScreen = false;
                    game.Window.IsBorderless = true;
                    graphics.PreferredBackBufferWidth = display.Width;
                    graphics.PreferredBackBufferHeight = display.Height;
                    graphics.ApplyChanges();
                    game.Window.Position = Point.Zero;
                    break;
                case WindowMode.Fullscreen:
                    game.Window.IsBorderless = false;
                    graphics.HardwareModeSwitch = true;
                    graphics.PreferredBackBufferWidth = display.Width;
                    graphics.PreferredBackBufferHeight = display.Height;
                    graphics.IsFullScreen = true;
                    graphics.ApplyChanges();
                    break;
                default:
                    return false;
            }

            log.Info("Window mode " + mode + ", " + graphics.PreferredBackBufferWidth + "x" + graphics.PreferredBackBufferHeight);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or NoSuitableGraphicsDeviceException or ArgumentException)
        {
            log.Warning("The window could not be put in mode " + mode + ": " + e.Message);
            return false;
        }
    }
}
