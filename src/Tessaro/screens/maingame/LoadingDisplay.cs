namespace Ovra.Tessaro;

/// <summary>
/// What the game screen's loading display shows in each state: the message, whether the progress bar and the back
/// and retry buttons show, and the bar's value. Every state change refreshes it, except the change to the run,
/// which only stores the state (the display is out of sight by then).
/// </summary>
public sealed class LoadingDisplay
{
    public event Action? Changed;

    public MainGameSceneController.UIState State { get; private set; }

    /// <summary>Download or preparation progress, 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>The status or error text, as a localisation key.</summary>
    public string MessageKey { get; private set; } = MainGameSceneController.KEY_DOWNLOADING;

    /// <summary>The back and retry buttons: shown only in the error states.</summary>
    public bool ShowsButtons { get; private set; }

    public bool ShowsProgress { get; private set; } = true;

    public void ChangeState(MainGameSceneController.UIState state)
    {
        State = state;
        if (state == MainGameSceneController.UIState.TransitioningToGamePlay)
        {
            return;
        }

        (ShowsButtons, ShowsProgress, MessageKey) = state switch
        {
            MainGameSceneController.UIState.DownloadError => (true, false, MainGameSceneController.KEY_DOWNLOAD_FAILED),
            MainGameSceneController.UIState.ParsingLevelData => (false, true, MainGameSceneController.KEY_PREPARING),
            MainGameSceneController.UIState.ParseError => (true, false, MainGameSceneController.KEY_PARSE_FAILED),
            _ => (false, true, MainGameSceneController.KEY_DOWNLOADING),
        };
        if (state is MainGameSceneController.UIState.Initialized or MainGameSceneController.UIState.Downloading)
        {
            Progress = 0f;
        }

        Changed?.Invoke();
    }

    public void ShowProgress(float progress)
    {
        Progress = Math.Clamp(progress, 0f, 1f);
        Changed?.Invoke();
    }
}
