namespace Ovra.Utils;

/// <summary>Multiplies the alpha of everything drawn under its object, so a whole view fades as one.</summary>
public sealed class AlphaGroup : Component
{
    public float Alpha { get; set; } = 1f;
}
