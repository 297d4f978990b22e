using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// A run costs a life, taken when it starts. Without one the lives manager is asked, once, to offer more (the lives
/// popup opens) and the run waits until the popup is gone.
/// </summary>
internal sealed class LifeGate(LivesManager lives)
{
    public bool IsWaiting { get; private set; }

    public bool HasLife => lives.CanPlaySong();

    /// <summary>Takes the run's life; false, with the lives offered, when there is none.</summary>
    public bool TryTake()
    {
        if (lives.CanPlaySong())
        {
            IsWaiting = false;
            lives.ReduceLife();
            return true;
        }

        if (!IsWaiting)
        {
            IsWaiting = true;
            lives.SuggestRechargeLives();
        }

        return false;
    }

    public void Forget() => IsWaiting = false;
}
