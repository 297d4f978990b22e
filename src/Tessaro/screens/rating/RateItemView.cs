namespace Ovra.Tessaro;

/// <summary>One star of the rating prompt: its number from 1 and whether it is lit. The view draws it and passes its press on.</summary>
public sealed class RateItemView
{
    public int index;

    /// <summary>The star was pressed, with its number.</summary>
    public event Action<int>? onStarClick;

    /// <summary>The lit star shows.</summary>
    public bool starActive { get; private set; }

    public void RateActive(bool on) => starActive = on;

    public void OnClickStar() => onStarClick?.Invoke(index);
}
