/*
 * Carries one dialog's text, captions and callbacks to MessageBoxController, which keeps the
 * reference and reads the callbacks only when a button is pressed.
 */
namespace Ovra.Tessaro;

/// <summary>What a message dialog shows and what its buttons do. An empty caption hides that button.</summary>
public class MessageBoxDataModel
{
    /// <summary>
    /// Left empty, a reused dialog goes on showing its previous text.
    /// </summary>
    public string message = string.Empty;
    public string messageYes = string.Empty;
    public Action? OnYesButtonClicked;
    public string messageNo = string.Empty;
    public Action? OnNoButtonClicked;
    public PopUpStyle style = PopUpStyle.OK;

    public MessageBoxDataModel()
    {
    }

    /// <summary>
    /// Either caption may be empty: with only messageYes filled, the row holds Yes alone although
    /// style is YES_NO.
    /// </summary>
    public MessageBoxDataModel(string message, string messageYes, Action? onYesButtonClicked, string messageNo, Action? onNoButtonClicked)
    {
        this.message = message;
        this.messageYes = messageYes;
        OnYesButtonClicked = onYesButtonClicked;
        this.messageNo = messageNo;
        OnNoButtonClicked = onNoButtonClicked;
        style = PopUpStyle.YES_NO;
    }

    public MessageBoxDataModel(string message, Action? onYesButtonClicked)
    {
        this.message = message;
        OnYesButtonClicked = onYesButtonClicked;
        style = PopUpStyle.OK;
    }
}
