/*
 * Edits a single line of text held in a StringBuilder, with a caret counted in UTF-16 units that
 * edits keep between 0 and the text's length. A press takes the keyboard focus through
 * Runtime.TextFocus, after which OnTextInput turns each key event into an edit, a caret move, a
 * submit or a blur. Each edit ends in Refresh, which drops the cached string before Changed is
 * raised. Draw pushes the text or the hint into the optional label each frame, then measures that
 * label to place the blinking caret.
 */
using System.Text;

namespace Ovra.Utils;

/// <summary>
/// A one-line text box: a click gives it the keyboard's focus, typed characters go in at the caret up to
/// <see cref="MaxLength"/>, backspace and delete remove, the arrows and home and end move the caret, enter submits
/// and escape lets the focus go. Control characters and broken surrogates are never taken in.
/// </summary>
public sealed class UiTextField : UiPressable, ITextReceiver
{
    private const float BlinkSeconds = 0.5f;

    private readonly StringBuilder text = new(32);
    private readonly UiLabelText shownText = new();
    /// <summary>
    /// Counts UTF-16 units, so a character outside the basic plane takes two; moves and removals
    /// step over both halves together.
    /// </summary>
    private int caret;
    private float blink;
    /// <summary>
    /// The first half of a surrogate pair, held until its second half arrives as the next character
    /// event; '\0' means none is waiting.
    /// </summary>
    private char pendingHigh;

    /// <summary>The text after every change.</summary>
    public event Action<string>? Changed;

    /// <summary>Enter was pressed; the text as it is.</summary>
    public event Action<string>? Submitted;

    /// <summary>
    /// Counted in UTF-16 units, so a surrogate pair uses two. Lowering it leaves text already
    /// entered as it is; the limit is checked only when characters are added.
    /// </summary>
    public int MaxLength { get; set; } = 24;

    /// <summary>The key of the hint shown while it is empty.</summary>
    public string? PlaceholderKey { get; set; }

    public UiLabel? Label { get; set; }

    public string Text => shownText.Get(text);

    /// <summary>The caret's place, in characters from the start.</summary>
    public int Caret => caret;

    public bool IsFocused => Runtime.TextFocus.Focused == this;

    /// <summary>Whether the caret is drawn this frame (it blinks once a second).</summary>
    public bool CaretVisible => IsFocused && blink < BlinkSeconds;

    /// <summary>
    /// Replaces the text without raising Changed, so a handler of Changed may call it without
    /// looping. Control characters are skipped and do not count toward the limit.
    /// </summary>
    public void SetText(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        text.Clear();
        foreach (var c in value)
        {
            if (text.Length >= MaxLength)
            {
                break;
            }

            if (!char.IsControl(c))
            {
                text.Append(c);
            }
        }

        // The cut at MaxLength can split a pair: with a limit of 24, 23 letters and an emoji leave
        // a lone high half in place 24, which is removed here to give 23.
        DropBrokenEnd();
        caret = text.Length;
        Refresh(notify: false);
    }

    public void Focus()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            Runtime.TextFocus.Focus(this);
            blink = 0f;
        }
    }

    public void Blur() => Runtime.TextFocus.Release(this);

    protected override void OnPressed() => Focus();

    public void OnTextInput(TextInputEvent input)
    {
        // Restarts the blink on any key, even one that changes nothing, so the caret stays visible
        // while typing or moving.
        blink = 0f;
        switch (input.Key)
        {
            case TextKey.Character:
                Insert(input.Character);
                break;
            // The guards on these cases make a key at the end of its range fall through the
            // switch, so no index leaves the text and Changed is not raised.
            case TextKey.Backspace when caret > 0:
                var back = caret >= 2 && char.IsSurrogatePair(text[caret - 2], text[caret - 1]) ? 2 : 1;
                text.Remove(caret - back, back);
                caret -= back;
                Refresh(notify: true);
                break;
            case TextKey.Delete when caret < text.Length:
                var ahead = caret + 1 < text.Length && char.IsSurrogatePair(text[caret], text[caret + 1]) ? 2 : 1;
                text.Remove(caret, ahead);
                Refresh(notify: true);
                break;
            case TextKey.Left when caret > 0:
                caret -= caret >= 2 && char.IsSurrogatePair(text[caret - 2], text[caret - 1]) ? 2 : 1;
                break;
            case TextKey.Right when caret < text.Length:
                caret += caret + 1 < text.Length && char.IsSurrogatePair(text[caret], text[caret + 1]) ? 2 : 1;
                break;
            case TextKey.Home:
                caret = 0;
                break;
            case TextKey.End:
                caret = text.Length;
                break;
            case TextKey.Enter:
                // Submitted is raised before the focus is released, and the text is kept, so a
                // handler that wants an empty field must clear it.
                Submitted?.Invoke(Text);
                Blur();
                break;
            case TextKey.Escape:
                Blur();
                break;
        }
    }

    public void OnFocusLost() => blink = 0f;

    protected internal override void Update(float deltaTime)
    {
        blink += deltaTime;
        if (blink >= 2f * BlinkSeconds)
        {
            // Subtracting the cycle rather than zeroing keeps the remainder: 0.9 plus 0.2 seconds
            // goes on from 0.1.
            blink -= 2f * BlinkSeconds;
        }
    }

    protected internal override void OnDisable()
    {
        // A disabled field must not go on receiving keys.
        Blur();
        base.OnDisable();
    }

    protected internal override void Draw(DrawList frame, float alpha)
    {
        if (Canvas is not { } canvas)
        {
            return;
        }

        var theme = Theme;
        var box = Rect.ScreenBox;
        var ppu = canvas.PixelsPerUnit * Rect.DrawScale.X;
        var edge = IsFocused ? theme.Accent : theme.CardEdge;
        Card(frame, box, Faded(Interactable ? theme.Card : theme.Disabled, alpha), Faded(edge, alpha), theme.EdgeWidth * ppu * (IsFocused ? 1.5f : 1f), theme.Corner * ppu);
        if (Label is not { } label)
        {
            return;
        }

        if (text.Length == 0 && PlaceholderKey is not null)
        {
            label.SetKey(PlaceholderKey);
            label.Color = theme.InkMuted;
        }
        else
        {
            // Set before DrawCaret runs, since the caret's place is measured from the label.
            label.SetText(Text);
            label.Color = Interactable ? theme.Ink : theme.OnDisabled;
        }

        if (CaretVisible)
        {
            DrawCaret(frame, label, alpha);
        }
    }

    private void DrawCaret(DrawList frame, UiLabel label, float alpha)
    {
        var canvas = Canvas!;
        var layout = label.Measure();
        var ppu = canvas.PixelsPerUnit;
        var lineBox = label.Rect.ScreenBox;
        var before = text.Length == 0 ? 0 : canvas.Measurer.Width(Text.AsSpan(0, caret), layout.PixelSize);
        var lineWidth = layout.Lines.Count > 0 ? layout.Lines[0].Width : 0;
        var start = label.Align switch
        {
            TextAlign.Left => lineBox.X,
            TextAlign.Right => lineBox.Right - lineWidth,
            _ => lineBox.Center.X - (lineWidth / 2f),
        };
        var height = layout.LineHeight * 1.1f;
        Fill(frame, new UiBox(start + before, lineBox.Center.Y - (height / 2f), MathF.Max(1f, 2f * ppu), height), Faded(Theme.Accent, alpha), 0f);
    }

    private void Insert(char c)
    {
        if (char.IsHighSurrogate(c))
        {
            pendingHigh = c;
            return;
        }

        var high = pendingHigh;
        // Cleared whatever comes next, so a high half followed by an ordinary character is
        // dropped.
        pendingHigh = '\0';
        if (char.IsLowSurrogate(c))
        {
            // A low half with no high half before it is refused, and a pair goes in whole or not
            // at all: with 23 of 24 places used it is left out.
            if (high == '\0' || text.Length + 2 > MaxLength)
            {
                return;
            }

            // Both go in at the same index, low half first, so the high half ends up in front of
            // it.
            text.Insert(caret, c).Insert(caret, high);
            caret += 2;
            Refresh(notify: true);
            return;
        }

        if (char.IsControl(c) || text.Length >= MaxLength)
        {
            return;
        }

        text.Insert(caret, c);
        caret++;
        Refresh(notify: true);
    }

    /// <summary>
    /// Scans the whole text, not just its end, and removes each surrogate half that has no partner.
    /// </summary>
    private void DropBrokenEnd()
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                text.Remove(i, 1);
                // The next character has moved into this index, so step back to check it too.
                i--;
            }
        }
    }

    private void Refresh(bool notify)
    {
        // Must come before the event, or Changed would carry the old cached string.
        shownText.Invalidate();
        if (notify)
        {
            Changed?.Invoke(Text);
        }
    }

    /// <summary>The builder's text as a string, made again only after a change.</summary>
    private sealed class UiLabelText
    {
        private string? cached;

        public string Get(StringBuilder builder) => cached ??= builder.ToString();

        public void Invalidate() => cached = null;
    }
}
