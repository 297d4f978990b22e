namespace Ovra.Utils;

public enum HouseShowState
{
    /// <summary>Showing; a rewarded one counting down.</summary>
    Playing,

    /// <summary>A rewarded one watched to its end: its reward is paid.</summary>
    Watched,

    /// <summary>A rewarded one cut short by the game going to the background: nothing is paid.</summary>
    Interrupted,

    Closed,
}

/// <summary>
/// One showing of a card of the game's own network, on the game's clock. A full-screen card can be closed once
/// <see cref="CloseDelaySeconds"/> have passed and followed at any time; a rewarded one counts down
/// <see cref="VideoSeconds"/> and pays only at the end of that count: closed before it, or interrupted by the
/// game going to the background, it pays nothing. The screens draw it and pass on the player's presses.
/// </summary>
public sealed class HouseAdShow
{
    private readonly IClock clock;
    private float shareAtInterrupt;

    internal HouseAdShow(HouseCard card, RewardOffer reward, IClock clock, float videoSeconds, float closeDelaySeconds)
    {
        Card = card;
        Reward = reward;
        this.clock = clock;
        VideoSeconds = videoSeconds;
        CloseDelaySeconds = closeDelaySeconds;
        StartedAt = clock.RealtimeSinceStartup;
    }

    /// <summary>Something the player can see changed: watched, interrupted, closed.</summary>
    public event Action? Changed;

    internal event Action? Watched;

    /// <summary>A rewarded showing ended without its reward.</summary>
    internal event Action? Skipped;

    internal event Action? ClickedThrough;

    internal event Action? Ended;

    public HouseCard Card { get; }

    public RewardOffer Reward { get; }

    public bool IsRewarded => Reward.Kind != RewardKind.None;

    public float VideoSeconds { get; }

    public float CloseDelaySeconds { get; }

    /// <summary>Seconds of real time since start-up when it began.</summary>
    public double StartedAt { get; }

    public HouseShowState State { get; private set; }

    /// <summary>Offered on a full-screen card: watch a video instead, and full-screen adverts pause.</summary>
    public Action? Postpone { get; init; }

    public double Elapsed => clock.RealtimeSinceStartup - StartedAt;

    /// <summary>Whole seconds a rewarded showing has still to run, rounded up; 0 once it is no longer running.</summary>
    public int SecondsLeft => IsRewarded && State == HouseShowState.Playing ? (int)Math.Ceiling(Math.Max(0, VideoSeconds - Elapsed) - 1e-6) : 0;

    /// <summary>How much of a rewarded showing has been watched, 0 to 1.</summary>
    public float WatchedShare => State switch
    {
        HouseShowState.Watched => 1f,
        HouseShowState.Interrupted => shareAtInterrupt,
        _ when !IsRewarded => 1f,
        _ => (float)Math.Clamp(Elapsed / VideoSeconds, 0, 1),
    };

    public bool CanClose => State != HouseShowState.Closed && (IsRewarded || Elapsed >= CloseDelaySeconds);

    /// <summary>A full-screen card is followed while it shows; a rewarded one only once watched, so following never cuts it short.</summary>
    public bool CanFollow => State == (IsRewarded ? HouseShowState.Watched : HouseShowState.Playing);

    public bool CanPostpone => !IsRewarded && Postpone is not null && State == HouseShowState.Playing;

    public bool Close()
    {
        if (!CanClose)
        {
            return false;
        }

        End(followed: false);
        return true;
    }

    /// <summary>Follows the card (its song, its feature); the showing ends.</summary>
    public bool Follow()
    {
        if (!CanFollow)
        {
            return false;
        }

        End(followed: true);
        return true;
    }

    /// <summary>Ends the card for the video that pauses full-screen adverts.</summary>
    public bool PostponeAdverts()
    {
        if (!CanPostpone)
        {
            return false;
        }

        End(followed: false);
        Postpone!();
        return true;
    }

    internal void Tick()
    {
        if (IsRewarded && State == HouseShowState.Playing && Elapsed >= VideoSeconds - 1e-6)
        {
            State = HouseShowState.Watched;
            Watched?.Invoke();
            Changed?.Invoke();
        }
    }

    /// <summary>The game went to the background: a rewarded showing still running is lost.</summary>
    internal void Interrupt()
    {
        if (!IsRewarded || State != HouseShowState.Playing)
        {
            return;
        }

        shareAtInterrupt = WatchedShare;
        State = HouseShowState.Interrupted;
        Skipped?.Invoke();
        Changed?.Invoke();
    }

    /// <summary>Ends at once whatever the state, as when its scene went away under it.</summary>
    public void Abandon()
    {
        if (State != HouseShowState.Closed)
        {
            End(followed: false);
        }
    }

    private void End(bool followed)
    {
        var unpaid = IsRewarded && State == HouseShowState.Playing;
        State = HouseShowState.Closed;
        if (unpaid)
        {
            Skipped?.Invoke();
        }

        if (followed)
        {
            ClickedThrough?.Invoke();
        }

        Ended?.Invoke();
        Changed?.Invoke();
    }
}
