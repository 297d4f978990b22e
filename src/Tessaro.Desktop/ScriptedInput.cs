using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// The command line's input by frame (<c>--click</c>, <c>--tap</c>, <c>--key</c>, <c>--drop</c>, <c>--resize</c>): each
/// goes in at its frame the way the player's own would, through SDL's queue or the window's own handlers.
/// </summary>
internal sealed class ScriptedInput(ScriptedInputOptions script, GameWindow window, ILog log, Action<Keys> keyDown, Action<Keys> keyUp, Action<string> drop)
{
    /// <param name="now">The frame the command line's frame numbers count; 0 before the first one.</param>
    public void Push(int now)
    {
        if (now == 0)
        {
            return;
        }

        if (script.Resize is { } resize && resize.Frame == now && !SdlEvents.SetWindowSize(window.Handle, resize.Width, resize.Height))
        {
            log.Warning("The window could not be resized");
        }

        var bounds = window.ClientBounds;
        foreach (var (frame, x, y) in script.Taps)
        {
            if (frame == now || frame + 1 == now)
            {
                SdlEvents.PushFinger(1, x / (float)bounds.Width, y / (float)bounds.Height, frame == now ? TouchPhaseKind.Down : TouchPhaseKind.Up);
            }
        }

        foreach (var (frame, key) in script.KeyPresses)
        {
            if (frame == now)
            {
                keyDown(key);
            }
            else if (frame + 1 == now)
            {
                keyUp(key);
            }
        }

        foreach (var (frame, path) in script.Drops)
        {
            if (frame == now)
            {
                drop(path);
            }
        }

        foreach (var click in script.Clicks)
        {
            if (click.Frame == now)
            {
                // Both halves land before the frame reads them: the shortest click there is.
                SdlEvents.PushClick(click.X, click.Y, true);
                SdlEvents.PushClick(click.X, click.Y, false);
            }
        }
    }
}
