namespace Ovra.Tessaro;

/// <summary>
/// What the continue popup is handed as its data (the game screen's controller) and calls when the player chose:
/// go on after paying, or finish. The run gives it the price of the next continue and the tiles to the next star.
/// </summary>
public interface IRunContinuation
{
    TessaroGamePlay? Gameplay { get; }

    /// <summary>False after a paid continue: the run goes on from where it ended.</summary>
    void ContinueGame(bool afterPause);

    /// <summary>The result screen, from the run's counters.</summary>
    void EndGame();
}
