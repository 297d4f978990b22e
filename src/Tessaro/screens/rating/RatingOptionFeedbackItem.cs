namespace Ovra.Tessaro;

/// <summary>
/// One check box of the rating prompt's feedback form: a fixed reason from a localisation key, or a free-text one
/// whose typing checks it. The view binds its toggle and text field to this.
/// </summary>
public sealed class RatingOptionFeedbackItem
{
    private bool isChecked;

    public RatingOptionFeedbackItem(string optionKey, bool hasInput = false)
    {
        lbOption = optionKey ?? throw new ArgumentNullException(nameof(optionKey));
        HasInput = hasInput;
    }

    /// <summary>The box was checked or cleared.</summary>
    public event Action<RatingOptionFeedbackItem>? OnCheckedValueChanged;

    /// <summary>The localisation key of the label (the placeholder of a free-text option).</summary>
    public string lbOption { get; private set; }

    /// <summary>A free-text option: its comment is what the player typed.</summary>
    public bool HasInput { get; }

    public string inputText { get; private set; } = string.Empty;

    public void SetTextOption(string key) => lbOption = key ?? throw new ArgumentNullException(nameof(key));

    public bool IsChecked() => isChecked;

    public void SetChecked(bool on)
    {
        if (isChecked == on)
        {
            return;
        }

        isChecked = on;
        OnCheckedValueChanged?.Invoke(this);
    }

    /// <summary>The free text changed: any text checks the box; clearing it leaves the box as it is.</summary>
    public void OnInputChanged(string text)
    {
        inputText = text ?? string.Empty;
        if (inputText.Length > 0)
        {
            SetChecked(true);
        }
    }

    /// <summary>Each open: cleared, the typed text too, without telling anyone.</summary>
    public void Clear()
    {
        isChecked = false;
        inputText = string.Empty;
    }

    /// <summary>What the player said by checking it: the typed text, or the label's text in the language shown.</summary>
    public string GetComment(Ovra.Utils.Localization? texts) => HasInput ? inputText.Trim() : texts?.Get(lbOption) ?? lbOption;
}
