using System.Collections;
using Ovra.Tessaro;
using Ovra.Utils.MessageBus;
using Bus = Ovra.Utils.MessageBus.MessageBus;

namespace Ovra.Utils;

/// <summary>
/// Refills lives over wall-clock time: one life per recharge period while below the maximum. The start of the
/// current period lives in the profile, so periods that pass while the game is closed are caught up at start-up.
/// </summary>
public sealed class LivesManager : MonoSingleton<LivesManager>
{
    /// <summary>The recharge period used when the configuration holds none.</summary>
    public const int DEFAULT_SECONDS_PER_LIFE = 300;

    /// <summary>Longest period whose seconds are boxed ahead (an hour); longer ones box the seconds above it as they come.</summary>
    private const int MaxBoxedSeconds = 3_600;

    private readonly Message timeCountDownMessage = new(MessageBusType.TimeLifeCountDown, 0);
    private RoutineScheduler? timingInstance;
    private RoutineHandle? ticking;
    private bool isCountingDown;
    private int secondsRemaining;
    private int secondsPerLife = DEFAULT_SECONDS_PER_LIFE;
    private bool isInit;

    /// <summary>Each second of a period as the message carries it, boxed once: a new box every second would be garbage every second of a run.</summary>
    private object[] boxedSeconds = [];

    /// <summary>Raised when a song cannot start for want of a life; the navigation opens the lives popup on it.</summary>
    public event Action? RechargeLivesSuggested;

    public bool IsCountingDown => isCountingDown;

    public int SecondsRemaining => secondsRemaining;

    public int CurrentLife => ProfileHelper.Instance.CurrentLife;

    public int MaxLife => ProfileHelper.Instance.MaxLife;

    /// <summary>The recharge period in seconds, as given at <see cref="Initialize"/>.</summary>
    public int SecondsPerLife => secondsPerLife;

    /// <summary>Starts the recharge with the configured period; one below 1 second is replaced by the default.</summary>
    public void Initialize(int secondsPerLife)
    {
        if (isInit)
        {
            return;
        }

        isInit = true;
        this.secondsPerLife = secondsPerLife < 1 ? DEFAULT_SECONDS_PER_LIFE : secondsPerLife;
        boxedSeconds = new object[Math.Min(this.secondsPerLife, MaxBoxedSeconds) + 1];
        for (var i = 0; i < boxedSeconds.Length; i++)
        {
            boxedSeconds[i] = i;
        }

        timingInstance = Runtime.CreateScheduler();
        timingInstance.SlowInterval = 1f;
        SetupCountdown();
        Bus.Instance.Subscribe(MessageBusType.LifeChanged, OnUserLifeChanged);
    }

    /// <summary>Adds to the lives without any bound; the flag is kept for callers and has no effect.</summary>
    public bool IncreaseLife(int value, bool limitbreak)
    {
        var profile = ProfileHelper.Instance;
        profile.CurrentLife = profile.CurrentLife + value;
        return true;
    }

    public bool ReduceLife() => IncreaseLife(-1, false);

    public bool CanPlaySong() => ProfileHelper.Instance.CurrentLife > 0;

    public void SuggestRechargeLives() => RechargeLivesSuggested?.Invoke();

    /// <summary>
    /// Turns the wall-clock time since the stored period start into lives, then resumes the countdown with what is
    /// left of the current period. The stored start moves to the start of that period, so a second start-up never
    /// counts the same periods again; a clock set back gives nothing and starts a full period from now.
    /// </summary>
    public void SetupCountdown()
    {
        secondsRemaining = 0;
        isCountingDown = false;
        var period = SecondsPerLife;
        var profile = ProfileHelper.Instance;
        var now = Platform.Current.Clock.UtcNow;
        var elapsed = (now - TimeHelper.UnixTimeStampToDateTime(profile.LastLifeCountdownUnixTimeStamp)).TotalSeconds;
        var a = elapsed > 0 ? elapsed : 0;
        if (a > 0)
        {
            var b = Math.Floor(a / period);
            if (b >= 1)
            {
                var life = profile.CurrentLife;
                var max = profile.MaxLife;
                if (life + b <= max)
                {
                    profile.CurrentLife = life + (int)b;
                }
                else if (life < max)
                {
                    profile.CurrentLife = max;
                }

                a -= b * period;
            }
        }

        if (profile.CurrentLife < profile.MaxLife)
        {
            var elapsedInPeriod = Math.Clamp((int)a, 0, period - 1);
            if (elapsedInPeriod > 0)
            {
                profile.LastLifeCountdownUnixTimeStamp = TimeHelper.DateTimeToUnixTimeStamp(now) - a;
            }

            StartCountDown(period - elapsedInPeriod);
        }
    }

    public void StartCountDown(int totalSeconds)
    {
        secondsRemaining = totalSeconds;
        isCountingDown = true;
        if (totalSeconds == SecondsPerLife)
        {
            ProfileHelper.Instance.LastLifeCountdownUnixTimeStamp = TimeHelper.DateTimeToUnixTimeStamp(Platform.Current.Clock.UtcNow);
        }

        timingInstance ??= CreateTiming();
        timingInstance.Stop(ticking);
        timingInstance.RestartSlowInterval();
        ticking = timingInstance.Run(Tick(), RoutineSegment.Slow, this);
    }

    protected internal override void OnDestroy()
    {
        timingInstance?.StopAll();
        base.OnDestroy();
    }

    private RoutineScheduler CreateTiming()
    {
        var scheduler = Runtime.CreateScheduler();
        scheduler.SlowInterval = 1f;
        return scheduler;
    }

    private IEnumerator Tick()
    {
        while (isCountingDown)
        {
            secondsRemaining--;
            timeCountDownMessage.data = secondsRemaining >= 0 && secondsRemaining < boxedSeconds.Length ? boxedSeconds[secondsRemaining] : secondsRemaining;
            if (secondsRemaining <= 0)
            {
                secondsRemaining = 0;
                isCountingDown = false;
                IncreaseLife(1, false);
            }

            Bus.Annouce(timeCountDownMessage);
            yield return null;
        }
    }

    private void OnUserLifeChanged(Message message)
    {
        var profile = ProfileHelper.Instance;
        if (profile.CurrentLife < profile.MaxLife && !isCountingDown)
        {
            StartCountDown(SecondsPerLife);
        }
    }
}
