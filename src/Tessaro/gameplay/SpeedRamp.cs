using System.Collections;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The run's speed ramp as a reusable routine, so a record during a run allocates no iterator. It steps only while
/// the run is playing; the steps are <see cref="RunSpeed"/>'s.
/// </summary>
internal sealed class SpeedRamp(TessaroGamePlay owner, RunSpeed speed) : IEnumerator
{
    private readonly WaitForSeconds wait = new(0.1f);
    private bool started;

    public object? Current { get; private set; }

    /// <summary>Arms the routine for a ramp <see cref="RunSpeed.BeginRamp"/> has laid out.</summary>
    public void Begin(float timeStep)
    {
        wait.Seconds = timeStep;
        started = false;
    }

    public bool MoveNext()
    {
        if (started && owner.CurrentGameStage == TessaroGamePlay.GameState.Playing)
        {
            speed.StepRamp(wait.Seconds);
        }

        started = true;
        if (speed.RampRunning)
        {
            Current = wait;
            return true;
        }

        Current = null;
        owner.OnRampEnded();
        return false;
    }

    public void Reset() => started = false;
}
