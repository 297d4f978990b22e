using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace EmptyWindow;

/// <summary>
/// The yardstick for the game's cold start: a MonoGame window of the game's size that clears itself and says when
/// its first frame has been presented, then idles until it is closed (SIGTERM from the measuring script).
/// </summary>
internal sealed class EmptyGame : Game
{
    private readonly GraphicsDeviceManager graphics;
    private bool presented;
    private volatile bool closeRequested;

    public EmptyGame()
    {
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = false;
        Window.Title = "Empty";
    }

    /// <summary>Safe from any thread; the window closes at its next update.</summary>
    public void RequestClose() => closeRequested = true;

    protected override void Update(GameTime gameTime)
    {
        if (closeRequested)
        {
            Exit();
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (!presented)
        {
            presented = true;
            Console.Error.WriteLine("[info] First frame presented");
        }
    }
}

internal static class Program
{
    public static void Main()
    {
        using var game = new EmptyGame();
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            game.RequestClose();
        });
        game.Run();
    }
}
