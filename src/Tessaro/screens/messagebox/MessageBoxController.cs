namespace Ovra.Tessaro;

/// <summary>
/// The general message dialog: a body text and up to two buttons in one row. Either button runs its callback and
/// closes the dialog. The view draws <see cref="BodyText"/>, the two buttons and <see cref="ButtonRow"/>, and redraws
/// on <see cref="Changed"/>.
/// </summary>
public sealed class MessageBoxController
{
    private readonly Action closeScene;
    private readonly List<DialogButtonKind> buttonRow = [DialogButtonKind.Yes, DialogButtonKind.No];
    private MessageBoxDataModel? data;

    /// <param name="closeScene">Closes the top-most scene, this dialog.</param>
    public MessageBoxController(Action closeScene)
    {
        this.closeScene = closeScene;
    }

    public event Action? Changed;

    public MessageBoxDataModel? Data => data;

    public string BodyText { get; private set; } = string.Empty;

    public DialogButton YesButton { get; } = new();

    public DialogButton NoButton { get; } = new();

    /// <summary>The shown buttons, left to right, as the row lays them out.</summary>
    public IReadOnlyList<DialogButtonKind> ButtonRow => buttonRow;

    /// <summary>The set-data hook, run on every open. The dialog's style is not looked at: the captions decide.</summary>
    public void SetData(object? data)
    {
        this.data = data switch
        {
            null => null,
            MessageBoxDataModel model => model,
            _ => throw new ArgumentException("The message dialog takes a MessageBoxDataModel, not " + data.GetType().Name, nameof(data)),
        };
        Refresh();
    }

    public void Refresh()
    {
        if (data is null)
        {
            return;
        }

        // A dialog reopened with an empty message keeps the text it showed.
        if (!string.IsNullOrEmpty(data.message))
        {
            BodyText = data.message;
        }

        Place(YesButton, data.messageYes);
        Place(NoButton, data.messageNo);
        buttonRow.Clear();
        if (YesButton.Visible)
        {
            buttonRow.Add(DialogButtonKind.Yes);
        }

        if (NoButton.Visible)
        {
            buttonRow.Add(DialogButtonKind.No);
        }

        Changed?.Invoke();
    }

    public void PressYes()
    {
        Helpers.Callback(data?.OnYesButtonClicked);
        closeScene();
    }

    public void PressNo()
    {
        Helpers.Callback(data?.OnNoButtonClicked);
        closeScene();
    }

    private static void Place(DialogButton button, string caption)
    {
        button.Visible = !string.IsNullOrEmpty(caption);
        if (button.Visible)
        {
            button.Caption = caption;
        }
    }
}
