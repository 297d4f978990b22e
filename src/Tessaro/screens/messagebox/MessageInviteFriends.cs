namespace Ovra.Tessaro;

/// <summary>
/// The online gate's dialog: a title and either a yes/no pair or one OK button. The yes and no buttons only run
/// their callbacks, which close the dialog themselves; OK runs the yes callback and closes it.
/// </summary>
public sealed class MessageInviteFriends
{
    private readonly Action closeScene;
    private MessageBoxDataModel? data;

    /// <param name="closeScene">Closes the top-most scene, this dialog.</param>
    public MessageInviteFriends(Action closeScene)
    {
        this.closeScene = closeScene;
    }

    public event Action? Changed;

    public MessageBoxDataModel? Data => data;

    public string TitleText { get; private set; } = string.Empty;

    public DialogButton YesButton { get; } = new();

    public DialogButton NoButton { get; } = new();

    /// <summary>The single button of any style but yes/no; its caption is the view's own.</summary>
    public DialogButton OkButton { get; } = new();

    /// <summary>The set-data hook, run on every open; no data leaves the dialog as it was.</summary>
    public void SetData(object? data)
    {
        if (data is null)
        {
            return;
        }

        this.data = data as MessageBoxDataModel
            ?? throw new ArgumentException("The invite dialog takes a MessageBoxDataModel, not " + data.GetType().Name, nameof(data));
        TitleText = this.data.message;
        var yesNo = this.data.style == PopUpStyle.YES_NO;
        YesButton.Visible = yesNo;
        NoButton.Visible = yesNo;
        OkButton.Visible = !yesNo;
        if (yesNo)
        {
            YesButton.Caption = this.data.messageYes;
            NoButton.Caption = this.data.messageNo;
        }

        Changed?.Invoke();
    }

    public void PressYes() => Helpers.Callback(data?.OnYesButtonClicked);

    public void PressNo() => Helpers.Callback(data?.OnNoButtonClicked);

    public void PressOk()
    {
        Helpers.Callback(data?.OnYesButtonClicked);
        closeScene();
    }
}
