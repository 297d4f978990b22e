using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// The game screen's pause: the run stops where it is and a dialog asks whether to leave it. Leaving goes to the
/// song list (the life is spent); staying, or closing the dialog any other way, lets the run go on, and the next
/// touch on the field starts it again.
/// </summary>
internal sealed class LeaveRunDialog
{
    public const string KEY_TITLE = "maingame_leave_title";
    public const string KEY_TITLE_PRACTICE = "maingame_leave_practice_title";
    public const string KEY_LEAVE = "maingame_leave_yes";
    public const string KEY_STAY = "maingame_leave_no";

    private readonly MainGameSceneController screen;
    private readonly SceneManager navigation;
    private readonly Localization? texts;
    private RunScene? run;
    private bool paused;
    private bool leaving;

    public LeaveRunDialog(MainGameSceneController screen, SceneManager navigation, Localization? texts)
    {
        this.screen = screen;
        this.navigation = navigation;
        this.texts = texts;
    }

    public bool IsOpen => run is not null;

    public void Open(RunScene run)
    {
        if (IsOpen)
        {
            return;
        }

        this.run = run;
        leaving = false;
        paused = run.State is TessaroGamePlay.GameState.Playing or TessaroGamePlay.GameState.AutoPlay;
        if (paused)
        {
            run.Gameplay.PauseGame();
        }

        // The dialog's shield takes the presses; the lane keys would still reach the field.
        run.Field.canTouch = false;
        // A practice took no life, so its question says nothing of one.
        var title = run.Gameplay.Practice is null ? KEY_TITLE : KEY_TITLE_PRACTICE;
        navigation.OpenPopup(Scenes.MessageBoxPopup, new MessageBoxDataModel(Text(title), Text(KEY_LEAVE), Leave, Text(KEY_STAY), null));
    }

    /// <summary>
    /// The game went to the background: a run under way (the run's own pause hook may already have stopped it) gets
    /// the back key's pause, so it never goes on by itself when the player comes back.
    /// </summary>
    public void OpenForBackground(RunScene run)
    {
        var state = run.State == TessaroGamePlay.GameState.Paused ? run.Gameplay.StateBeforeBackground : run.State;
        if (!IsOpen && state is TessaroGamePlay.GameState.Playing or TessaroGamePlay.GameState.AutoPlay)
        {
            Open(run);
        }
    }

    /// <summary>The screen is top-most again; true when it was this dialog that closed.</summary>
    public bool OnClosed()
    {
        if (run is not { } closed)
        {
            return false;
        }

        run = null;
        closed.Field.canTouch = true;
        if (paused && !leaving)
        {
            screen.ContinueGame(true);
        }

        paused = false;
        return true;
    }

    /// <summary>The screen closed with the dialog open (the player left): nothing is to be resumed.</summary>
    public void Forget()
    {
        run = null;
        paused = false;
        leaving = false;
    }

    private void Leave()
    {
        leaving = true;
        screen.OnHomeButtonClicked();
    }

    private string Text(string key) => texts?.Get(key) ?? key;
}
