using System.Globalization;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using ProjectConstants;

namespace Ovra.Tessaro;

public enum ContinuePopupState
{
    /// <summary>The countdown runs.</summary>
    Open,

    /// <summary>The diamond popup was opened for want of diamonds; the countdown stands until the next open.</summary>
    Waiting,

    Continued,
    Finished,
}

/// <summary>
/// The continue popup over a run that is over: the price of going on, an encouragement, and a countdown that
/// finishes the run when it runs out. Paying spends the diamonds and resumes the run; too few diamonds open the
/// diamond popup and stop the countdown; finishing shows the results. The view draws what this holds and redraws on
/// <see cref="Changed"/>.
/// </summary>
public sealed class ContinuePopUpController
{
    public const string KEY_ENCOURAGE1 = "pu_continue_encourage1";
    public const string KEY_ENCOURAGE2 = "pu_continue_encourage2";
    public const string KEY_ENCOURAGE3 = "pu_continue_encourage3";
    public const string KEY_ENCOURAGE4 = "pu_continue_encourage4";
    public const string KEY_SUPPORTIVE1 = "pu_continue_supportive1";
    public const string KEY_SUPPORTIVE2 = "pu_continue_supportive2";
    public const string CLICK_CONTINUE = "Continue Game";
    public const string CLICK_FINISH = "Finish Game";
    public const float COUNTDOWN_SECONDS = 8f;
    public const float COUNTDOWN_STEP = 1f;

    private static readonly Message saveUserData = new(MessageBusType.UserDataChanged);

    private readonly ScreenServices services;
    private readonly ProfileHelper profile;
    private readonly HighScoreManager scores;
    private readonly Localization? texts;
    private readonly IContinueCountdown countdown;
    private readonly ILog log;
    private readonly Action finishGame;
    private InGameUIController? field;

    public ContinuePopUpController(ScreenServices services, ProfileHelper profile, HighScoreManager scores, Localization? texts, IContinueCountdown countdown, ILog log)
    {
        this.services = services ?? throw new ArgumentNullException(nameof(services));
        this.profile = profile ?? throw new ArgumentNullException(nameof(profile));
        this.scores = scores ?? throw new ArgumentNullException(nameof(scores));
        this.texts = texts;
        this.countdown = countdown ?? throw new ArgumentNullException(nameof(countdown));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        finishGame = FinishGame;
    }

    public event Action? Changed;

    /// <summary>The run the popup was opened over; null when it was opened without one (only finishing is offered).</summary>
    public ContinuePopupData? Data { get; private set; }

    public ContinuePopupState State { get; private set; }

    /// <summary>The price quoted when the popup opened.</summary>
    public int priceToContinue { get; private set; }

    public bool CanContinue => Data is not null;

    public int Score { get; private set; }

    public int Best { get; private set; }

    /// <summary>Records reached, stars and crowns together.</summary>
    public int Stars { get; private set; }

    public int TilesToNextStar { get; private set; }

    public ContinueEncouragement Encouragement { get; private set; }

    public IContinueCountdown Countdown => countdown;

    /// <summary>The best-score message in the current language; null when the popup speaks of the next star or of nothing.</summary>
    public string? EncourageMessage => Encouragement.Kind switch
    {
        ContinueMessageKind.NewBest => Join(KEY_ENCOURAGE3, Encouragement.Number, KEY_ENCOURAGE4),
        ContinueMessageKind.NearBest => Join(KEY_ENCOURAGE1, Encouragement.Number, KEY_ENCOURAGE2),
        _ => null,
    };

    /// <summary>The next-star message in the current language; null when there is none.</summary>
    public string? SupportiveMessage =>
        Encouragement.Kind == ContinueMessageKind.NextStar ? Join(KEY_SUPPORTIVE1, Encouragement.Number, KEY_SUPPORTIVE2) : null;

    /// <summary>The set-data hook, on every open: what the run has reached, what going on costs, what to say.</summary>
    public void SetData(object? data)
    {
        Data = data switch
        {
            null => null,
            ContinuePopupData model => model,
            _ => throw new ArgumentException("The continue popup takes a ContinuePopupData, not " + data.GetType().Name, nameof(data)),
        };
        State = ContinuePopupState.Open;
        Score = Counter.GetQuantity(Counter.KeyScore);
        Stars = Math.Clamp(Counter.GetQuantity(Counter.KeyStar), 0, ContinueEncouragement.MAX_RECORDS);
        if (Data is not { Run: var run })
        {
            log.Warning("Continue popup opened without a run; only finishing is offered.");
            (Best, TilesToNextStar, priceToContinue, Encouragement) = (0, 0, 0, default);
            Changed?.Invoke();
            return;
        }

        var storeID = run.CachedLevelData?.songData?.storeID;
        Best = storeID is null ? 0 : scores.GetHighScore(storeID, ScoreType.Score);
        TilesToNextStar = run.GetNumTileTillNextStar(Stars);
        priceToContinue = run.GetPriceForContinuePlaying();
        if (priceToContinue < 0)
        {
            // A negative starting price would pay the player for going on.
            log.Warning($"Continue popup: the run asks {priceToContinue} diamonds; asking 0.");
            priceToContinue = 0;
        }

        Encouragement = ContinueEncouragement.Choose(Score, Best, Stars, TilesToNextStar);
        Changed?.Invoke();
    }

    /// <summary>Each open: the field under the popup stops taking touches, and the countdown starts.</summary>
    public void Enable()
    {
        field = Data?.Run.Field;
        field?.canTouch = false;
        countdown.DoCountdown(COUNTDOWN_SECONDS, COUNTDOWN_STEP, finishGame);
    }

    /// <summary>The popup has gone, however it went: the field takes touches again and nothing counts down.</summary>
    public void Disable()
    {
        countdown.StopCountdown();
        field?.canTouch = true;
        field = null;
    }

    /// <summary>The continue button: pays and resumes the run, or asks for diamonds.</summary>
    public void ContinueGame()
    {
        if (State is ContinuePopupState.Continued or ContinuePopupState.Finished || Data is not { } data)
        {
            return;
        }

        var navigation = services.NavigationOrGame;
        if (profile.CurrentDiamond < priceToContinue)
        {
            navigation.OpenPopup(Scenes.IAP, null);
            countdown.StopCountdown();
            State = ContinuePopupState.Waiting;
            Changed?.Invoke();
            return;
        }

        profile.CurrentDiamond -= priceToContinue;

        // On the game screen the profile keeps a change in memory; a purchase is written at once.
        MessageBus.Annouce(saveUserData);
        services.Analytics?.LogClickItem(CLICK_CONTINUE);
        countdown.StopCountdown();
        State = ContinuePopupState.Continued;
        Changed?.Invoke();
        navigation.CloseScene();
        if (data.OnContinue is { } resume)
        {
            resume();
        }
        else
        {
            data.Run.ContinueGame(false);
        }
    }

    /// <summary>The finish button, the back key and the end of the countdown: the run ends and the results show.</summary>
    public void FinishGame()
    {
        if (State is ContinuePopupState.Continued or ContinuePopupState.Finished)
        {
            return;
        }

        services.Analytics?.LogClickItem(CLICK_FINISH);
        countdown.StopCountdown();
        State = ContinuePopupState.Finished;
        Changed?.Invoke();
        var navigation = services.NavigationOrGame;
        navigation.CloseScene();
        if (Data?.OnFinish is { } finish)
        {
            finish();
        }
        else
        {
            navigation.OpenScene(Scenes.ResultUI, null, false);
        }
    }

    // The words after the number take the number's grammatical form ("1 point", "2 очка").
    private string Join(string before, int number, string after) =>
        Text(before) + number.ToString(CultureInfo.InvariantCulture) + (texts?.GetCount(after, number) ?? after);

    private string Text(string key) => texts?.Get(key) ?? key;
}
