using Microsoft.Xna.Framework.Input;
using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// The window's typing for the focused text field: characters (and the control characters the window reports for
/// backspace, delete, enter and escape) from its text events, the caret keys from its key events.
/// </summary>
internal sealed class DesktopTextInput : ITextInputSource
{
    /// <summary>A path pasted into a field is the longest text typed between two frames.</summary>
    public const int MaxPending = 4096;

    private readonly List<TextInputEvent> pending = new(16);

    public void OnCharacter(char c, Keys key)
    {
        if (key == Keys.Back || c == '\b')
        {
            Add(new TextInputEvent(TextKey.Backspace));
        }
        else if (key == Keys.Delete || c == '\u007F')
        {
            Add(new TextInputEvent(TextKey.Delete));
        }
        else if (key == Keys.Enter || c is '\r' or '\n')
        {
            Add(new TextInputEvent(TextKey.Enter));
        }
        else if (key == Keys.Escape || c == '\u001B')
        {
            Add(new TextInputEvent(TextKey.Escape));
        }
        else if (!char.IsControl(c))
        {
            Add(TextInputEvent.Typed(c));
        }
    }

    /// <summary>Pasted text, as typed characters; line breaks and other control characters are dropped.</summary>
    public void OnPaste(string text)
    {
        foreach (var c in text)
        {
            if (!char.IsControl(c))
            {
                Add(TextInputEvent.Typed(c));
            }
        }
    }

    /// <summary>Keys that move the caret; the window's text events do not report them.</summary>
    public void OnKey(Keys key)
    {
        var edit = key switch
        {
            Keys.Left => TextKey.Left,
            Keys.Right => TextKey.Right,
            Keys.Home => TextKey.Home,
            Keys.End => TextKey.End,
            _ => (TextKey?)null,
        };
        if (edit is { } k)
        {
            Add(new TextInputEvent(k));
        }
    }

    public void Poll(List<TextInputEvent> into)
    {
        into.AddRange(pending);
        pending.Clear();
    }

    private void Add(TextInputEvent e)
    {
        // A paste of a book between two frames is cut.
        if (pending.Count < MaxPending)
        {
            pending.Add(e);
        }
    }
}
