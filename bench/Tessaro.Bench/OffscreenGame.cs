using Microsoft.Xna.Framework;

namespace Tessaro.Bench;

/// <summary>A portrait game window for the desktop draw benchmarks; with SDL_VIDEODRIVER=offscreen it needs no display.</summary>
internal sealed class OffscreenGame : Game
{
    public OffscreenGame()
    {
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = false,
        };
    }
}
