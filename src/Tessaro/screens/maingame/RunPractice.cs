using System.Collections;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// A practice on the game screen: a section of the song, maybe slower, with nothing at stake. It takes no life,
/// reports and counts nothing, and a game over starts the section again instead of going to the continue popup or
/// the results.
/// </summary>
internal sealed class RunPractice(Runtime runtime, LoadingDisplay display, LevelLoader loader)
{
    /// <summary>The section the opening asked for; null when it asked to play the whole song.</summary>
    public PracticeSection? Section { get; set; }

    public bool IsRequested => Section is not null;

    public bool IsRunning(RunScene? run) => Section is not null && run?.Gameplay.Practice is not null;

    /// <summary>Hands the run its section (or none); false when this is no practice and the run starts as usual.</summary>
    public bool TryStart(RunScene run)
    {
        run.Gameplay.Practice = Section;
        if (Section is null)
        {
            return false;
        }

        display.ChangeState(MainGameSceneController.UIState.TransitioningToGamePlay);
        run.Restart();
        loader.SceneObject.SetActive(false);
        return true;
    }

    /// <summary>Starts the section again once the game-over moment has handed back.</summary>
    public void RestartAfterGameOver(RunScene? run, Func<bool> opened) => runtime.Scheduler.Run(C_Restart(run, opened), RoutineSegment.EveryFrame, this);

    public void Stop() => runtime.Scheduler.StopAll(this);

    private IEnumerator C_Restart(RunScene? run, Func<bool> opened)
    {
        yield return null;
        if (opened() && Section is not null)
        {
            run?.Restart();
        }
    }
}
