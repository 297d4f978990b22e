namespace Ovra.Tessaro;

/// <summary>One button of a dialog as its view draws it.</summary>
public sealed class DialogButton
{
    /// <summary>The caption; empty while the dialog has given none (the view keeps its own).</summary>
    public string Caption { get; internal set; } = string.Empty;

    public bool Visible { get; internal set; } = true;
}

/// <summary>Which button of a dialog.</summary>
public enum DialogButtonKind
{
    Yes,
    No,
    Ok,
}
