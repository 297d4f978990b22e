namespace Ovra.Utils;

public enum TextKey
{
    /// <summary>A typed character.</summary>
    Character,
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
    Escape,
}

/// <summary>One thing typed: a character (with <see cref="TextKey.Character"/>) or an editing key.</summary>
public readonly record struct TextInputEvent(TextKey Key, char Character = '\0')
{
    public static TextInputEvent Typed(char c) => new(TextKey.Character, c);
}

/// <summary>This frame's typing, in the order it happened; the desktop feeds it from the window's text events.</summary>
public interface ITextInputSource
{
    void Poll(List<TextInputEvent> into);
}

/// <summary>Something that edits text while it has the focus: a text field.</summary>
public interface ITextReceiver
{
    void OnTextInput(TextInputEvent input);

    /// <summary>The focus went elsewhere (another field took it, or it was cleared).</summary>
    void OnFocusLost();
}

/// <summary>
/// Which receiver the keyboard types into, and the frame's typing for it. At most one receiver has the focus; typing
/// with no focus is dropped, so keys meant for the field never pile up for a later text box.
/// </summary>
public sealed class TextFocus
{
    private readonly List<TextInputEvent> frame = new(16);

    public ITextReceiver? Focused { get; private set; }

    /// <summary>Gives the focus to a receiver; the one that had it is told it lost it.</summary>
    public void Focus(ITextReceiver? receiver)
    {
        if (ReferenceEquals(Focused, receiver))
        {
            return;
        }

        var previous = Focused;
        Focused = receiver;
        previous?.OnFocusLost();
    }

    /// <summary>Clears the focus if this receiver has it (it is closing or hiding).</summary>
    public void Release(ITextReceiver receiver)
    {
        if (ReferenceEquals(Focused, receiver))
        {
            Focus(null);
        }
    }

    /// <summary>Reads the frame's typing and hands it to the focused receiver.</summary>
    public void Deliver(ITextInputSource? source)
    {
        frame.Clear();
        source?.Poll(frame);
        for (var i = 0; i < frame.Count && Focused is { } receiver; i++)
        {
            receiver.OnTextInput(frame[i]);
        }
    }
}

/// <summary>Typing a test queues for the next frame.</summary>
public sealed class ScriptedTextInput : ITextInputSource
{
    private readonly List<TextInputEvent> next = [];

    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var c in text)
        {
            next.Add(TextInputEvent.Typed(c));
        }
    }

    public void Press(TextKey key) => next.Add(new TextInputEvent(key));

    public void Poll(List<TextInputEvent> into)
    {
        into.AddRange(next);
        next.Clear();
    }
}
