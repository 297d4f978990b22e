using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// What breaks in on the game screen: the back key, the game going to the background, and the screen becoming the
/// top-most one again once a popup over it (the leave dialog, the lives, a refused replay's message) has closed.
/// </summary>
internal sealed class RunInterruptions(MainGameSceneController screen, SceneManager navigation, Localization? texts, RunWatch watch, LifeGate life, Func<bool> opened)
{
    private readonly LeaveRunDialog leaveDialog = new(screen, navigation, texts);

    /// <summary>The screen closed: a leave dialog still open has nothing to resume.</summary>
    public void Forget() => leaveDialog.Forget();

    /// <inheritdoc cref="MainGameSceneController.PressBack"/>
    public void PressBack()
    {
        if (watch.Requested)
        {
            screen.OnHomeButtonClicked();
        }
        else if (!screen.HasSong || screen.Run is not { } run)
        {
            navigation.OpenExitConfirmation();
        }
        else if (screen.currentState != MainGameSceneController.UIState.TransitioningToGamePlay)
        {
            screen.OnHomeButtonClicked();
        }
        else if (run.State != TessaroGamePlay.GameState.GameOver)
        {
            leaveDialog.Open(run);
        }
    }

    /// <inheritdoc cref="MainGameSceneController.OnApplicationPause"/>
    public void OnApplicationPause(bool paused)
    {
        if (paused && opened() && screen.Run is { } run && screen.currentState == MainGameSceneController.UIState.TransitioningToGamePlay)
        {
            leaveDialog.OpenForBackground(run);
        }
    }

    /// <inheritdoc cref="MainGameSceneController.OnFocus"/>
    public void OnFocus(bool focused)
    {
        if (!focused || !opened())
        {
            return;
        }

        if (leaveDialog.OnClosed())
        {
            return;
        }

        if (watch.IsRefused)
        {
            // The refusal's message has been read: nothing plays, back to the songs.
            screen.OnHomeButtonClicked();
            return;
        }

        if (life.IsWaiting)
        {
            // Closed with a life got in it, the run starts; closed without, there is nothing to do here.
            if (life.HasLife)
            {
                screen.StartNewGame();
            }
            else
            {
                screen.OnHomeButtonClicked();
            }
        }
    }
}
