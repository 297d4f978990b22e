namespace Achievement;

/// <summary>A named counter the game raises; achievements test it through operators.</summary>
public sealed class PropertyModel
{
    public string ID = string.Empty;

    /// <summary>The value after creation and after a reset.</summary>
    public int initValue;

    public int currentValue;

    /// <summary>Optional group name, for resets by tag.</summary>
    public string tag = string.Empty;
}
