using Ovra.Utils;

namespace Ovra;

/// <summary>The application's version on a label, set when the label starts.</summary>
public sealed class VersionLabel : Component
{
    public const string VERSION_TEXT = "v7.4";

    /// <summary>Raised with the text once it is set; the label widget shows it.</summary>
    public event Action<string>? TextChanged;

    public string Text { get; private set; } = string.Empty;

    protected internal override void Start()
    {
        Text = VERSION_TEXT;
        TextChanged?.Invoke(Text);
    }
}
