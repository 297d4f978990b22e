using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// The window's keys once the game runs: a screen waiting for a key (a lane's new one) takes it whole; a focused text
/// field types it; otherwise it plays a lane or moves through the menus. What the keys asked for (back, a menu key, a
/// replay) goes to the screens once a frame.
/// </summary>
internal sealed class WindowKeyboard(KeyboardLaneKeys keys, DesktopTextInput textInput, Runtime runtime)
{
    /// <summary>Takes the window's key and text events; typing is the game's to route from now on.</summary>
    public void Listen(GameWindow window)
    {
        window.KeyDown += (_, e) => OnKeyDown(e.Key);
        window.TextInput += (_, e) => OnCharacter(e.Character, e.Key);
        window.KeyUp += (_, e) => keys.OnKeyUp(e.Key);
    }

    public void OnKeyDown(Keys key)
    {
        if (runtime.Services.KeyCapture.Offer(key.ToString()))
        {
            return;
        }

        if (runtime.TextFocus.Focused is null)
        {
            keys.OnKeyDown(key);
        }
        else if (key == Keys.V && (Keyboard.GetState().IsKeyDown(Keys.LeftControl) || Keyboard.GetState().IsKeyDown(Keys.RightControl)
            || Keyboard.GetState().IsKeyDown(Keys.LeftWindows) || Keyboard.GetState().IsKeyDown(Keys.RightWindows)))
        {
            // Ctrl+V (Cmd+V on a Mac): a path copied from a file manager goes into the field.
            textInput.OnPaste(SdlEvents.ClipboardText(DesktopTextInput.MaxPending));
        }
        else
        {
            textInput.OnKey(key);
        }
    }

    /// <summary>A typed character: only a focused text field takes it.</summary>
    public void OnCharacter(char character, Keys key)
    {
        if (runtime.TextFocus.Focused is not null)
        {
            textInput.OnCharacter(character, key);
        }
    }

    /// <summary>Hands the screens what the keys asked for since the last frame.</summary>
    public void Dispatch(DesktopScreens? screens, SongSession? session)
    {
        if (keys.BackRequested)
        {
            keys.BackRequested = false;
            screens?.Back();
        }

        while (keys.MenuKeys.TryDequeue(out var menuKey))
        {
            screens?.Stack.PressMenuKey(menuKey);
        }

        if (keys.ReplayRequested)
        {
            keys.ReplayRequested = false;
            if (session is { IsOver: true })
            {
                session.Replay();
            }
        }
    }
}
