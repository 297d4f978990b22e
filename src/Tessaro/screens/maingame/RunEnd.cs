using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// How a played run ends on the game screen: a game over offers the continue popup while a continue can be had,
/// otherwise the results show; a recorded run is handed to the best runs on its way there.
/// </summary>
internal sealed class RunEnd(Runtime runtime, MainGameServices services, IRunContinuation screen, Func<bool> continuePopupAvailable)
{
    public void OnGameOver(TessaroGamePlay run)
    {
        if (!run.isListenThisSong && run.CanContinue() && continuePopupAvailable())
        {
            // The popup closes itself, then says what the player chose: a paid continue, or the results.
            services.Navigation.OpenPopup(Scenes.ContinuePopup, new ContinuePopupData(run)
            {
                OnContinue = () => screen.ContinueGame(false),
                OnFinish = screen.EndGame,
            });
            return;
        }

        run.Field.gameStarted = false;
        Finish();
    }

    public void Continue(RunScene? scene, bool afterPause)
    {
        if (scene is not { } run)
        {
            return;
        }

        if (afterPause)
        {
            run.Gameplay.ContinueGame(true);
        }
        else if (!run.Continue())
        {
            // Nothing to go on with; the player must not be left in front of a field that waits for nothing.
            runtime.Log.Warning("Game screen: the run cannot be continued, so its results show");
            Finish();
        }
    }

    public void Finish()
    {
        if (services.BestRuns is { } best && screen.Gameplay?.Tape is { Current: RunTape.Mode.Recording } tape)
        {
            best.Finished = tape.Replay;
        }

        services.Navigation.OpenScene(Scenes.ResultUI, screen, false);
    }
}
