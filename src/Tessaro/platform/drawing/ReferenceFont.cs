namespace Ovra.Utils;

/// <summary>
/// The font every label refers to. Pointing its replacement at another face switches all text at once (the
/// language's script decides the face).
/// </summary>
public sealed class ReferenceFont
{
    private FontAsset? replacement;

    /// <summary>Raised after the replacement changed.</summary>
    public event Action? Changed;

    public FontAsset? Replacement
    {
        get => replacement;
        set
        {
            if (ReferenceEquals(replacement, value))
            {
                return;
            }

            replacement = value;
            Changed?.Invoke();
        }
    }
}
