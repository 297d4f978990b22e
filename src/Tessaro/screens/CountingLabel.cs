using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>A label showing a number that counts up (or down) to each new value instead of jumping to it.</summary>
public sealed class CountingLabel
{
    public const float COUNT_SECONDS = 0.45f;

    private TweenHandle counting;

    public CountingLabel(UiLabel label)
    {
        Label = label ?? throw new ArgumentNullException(nameof(label));
    }

    public UiLabel Label { get; }

    /// <summary>The number on the label now, mid-count included.</summary>
    public int Shown { get; private set; }

    /// <summary>The number the label is counting to.</summary>
    public int Target { get; private set; }

    public bool IsCounting => counting.IsActive;

    /// <summary>Shows a value: counted to when <paramref name="animate"/>, else at once.</summary>
    public void Show(int value, bool animate)
    {
        Target = value;
        counting.Kill();
        if (!animate || value == Shown || !Label.IsActiveAndEnabled)
        {
            Set(value);
            return;
        }

        counting = Label.Runtime.Tweens.Int(Shown, value, COUNT_SECONDS, Set, Label, Ease.OutCubic);
    }

    private void Set(int value)
    {
        Shown = value;
        Label.SetNumber(value);
    }
}
