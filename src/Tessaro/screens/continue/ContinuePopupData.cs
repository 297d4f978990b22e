namespace Ovra.Tessaro;

/// <summary>
/// What the game screen hands the continue popup when a run is over and may go on (<c>OpenPopup(Scenes.ContinuePopup,
/// data)</c>). The popup reads the score and records from the run's counters, the price and the next star from
/// <see cref="Run"/>, and the best score from the records of the run's song. It ends by calling exactly one of the
/// two callbacks, once it has begun to close; until then the game screen only waits. A popup closed from outside (its
/// screen replaced) calls neither.
/// </summary>
/// <param name="Run">The run that is over; its field ignores touches while the popup is open.</param>
public sealed record ContinuePopupData(TessaroGamePlay Run)
{
    /// <summary>
    /// The player has paid: resume the run (it goes on at the next touch). Null: the popup calls
    /// <c>Run.ContinueGame(false)</c> itself. Given, it replaces that call, so the run is not continued twice.
    /// </summary>
    public Action? OnContinue { get; init; }

    /// <summary>
    /// The player declined, pressed back or let the countdown run out: end the run and show the results. Null: the
    /// popup opens the result screen through the navigation.
    /// </summary>
    public Action? OnFinish { get; init; }
}
