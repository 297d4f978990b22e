namespace Achievement;

/// <summary>One condition of an achievement: a property compared with a target.</summary>
public sealed class OperatorModel
{
    /// <summary>Set by the manager from the three fields below, so equal conditions share one operator.</summary>
    public string ID = string.Empty;

    public string propertyID = string.Empty;

    /// <summary>"=" (at least), ">" or "&lt;".</summary>
    public string expressionString = string.Empty;

    public int targetValue;

    /// <summary>Only the first achievement that registers with the operator hears from it.</summary>
    public bool isSoloUse;
}
