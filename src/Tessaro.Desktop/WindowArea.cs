using Microsoft.Xna.Framework;
using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// The window's size as the game sees it: a resize takes the back buffer along, the game gets its part of the
/// window, and the pointer the way from window points to the game's pixels.
/// </summary>
internal sealed class WindowArea(GameWindow window, GraphicsDeviceManager graphics, SpriteBatchRenderer renderer, PointerTouchSource pointer, PlatformServices services)
{
    // Applying the new back buffer resizes the window again; that echo is not a resize of its own.
    private bool resizing;

    public void OnResize()
    {
        if (resizing)
        {
            return;
        }

        var bounds = window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            return;
        }

        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = bounds.Width;
            graphics.PreferredBackBufferHeight = bounds.Height;
            graphics.ApplyChanges();
        }
        finally
        {
            // A refused back buffer must not leave every later resize taken for its echo
            resizing = false;
        }

        Update();
    }

    /// <summary>Gives the game its part of the window, and the pointer the way from window points to the game's pixels.</summary>
    public void Update()
    {
        var pp = graphics.GraphicsDevice.PresentationParameters;
        var area = GameArea.For(pp.BackBufferWidth, pp.BackBufferHeight);
        renderer.Area = area;
        services.Screen = new ScreenSize(area.Width, area.Height);
        var bounds = window.ClientBounds;
        pointer.ScaleX = bounds.Width > 0 ? pp.BackBufferWidth / (float)bounds.Width : 1f;
        pointer.ScaleY = bounds.Height > 0 ? pp.BackBufferHeight / (float)bounds.Height : 1f;
        pointer.OffsetX = area.Left;
        pointer.WindowPoints = new System.Numerics.Vector2(bounds.Width, bounds.Height);
    }
}
