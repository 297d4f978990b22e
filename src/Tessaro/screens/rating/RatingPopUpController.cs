using System.Collections;
using System.Globalization;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>What the rating prompt says under its stars besides the rating's caption.</summary>
public enum RatingNotice
{
    None,

    /// <summary>A high rating: the store page opens in a moment.</summary>
    OpeningStore,

    /// <summary>A high rating, but there is no store page to open (none configured, or the browser refused it).</summary>
    NoStorePage,

    /// <summary>The feedback was sent; the prompt closes in a moment.</summary>
    Thanks,
}

/// <summary>
/// The in-game rating prompt: one to five stars. Four or five lead to the game's store page and close the prompt;
/// three or fewer open a form of reasons to check, and sending it writes them to the local analytics log and closes
/// the prompt. The view (<see cref="RatePopupScene"/>) draws this state on <see cref="Changed"/>.
/// </summary>
public sealed class RatingPopUpController
{
    public const string KEY_STAR_PREFIX = "pu_rate_star";
    public const string CLIP_ENABLE_SEND = "EnableBtnSend";
    public const string CLIP_WAIT_FOR_PUSH = "WaitForPushToParseAnm";
    public const int STAR_COUNT = 5;

    /// <summary>Ratings above this lead to the store page.</summary>
    public const int HIGH_RATING_FROM = 4;

    public const float HIGH_RATING_CLOSE_SECONDS = 0.5f;
    public const float SENT_CLOSE_SECONDS = 1.5f;

    /// <summary>The send button's fade in or out.</summary>
    public const float SEND_FADE_SECONDS = 0.2f;

    public static readonly IReadOnlyList<string> OPTION_KEYS = ["pu_rate_opt_songs", "pu_rate_opt_hard", "pu_rate_opt_ads", "pu_rate_opt_bug"];
    public const string KEY_OPTION_OTHER = "pu_rate_opt_other";

    private readonly RoutineScheduler scheduler;
    private readonly IApplication? application;
    private readonly Func<GameConfigModel?> config;
    private readonly AnalyticsHelper? analytics;
    private readonly Localization? texts;
    private readonly ILog log;
    private readonly Action close;
    private readonly object tag = new();
    private bool changeAgain;
    private bool closing;

    /// <param name="close">Closes this prompt; called at most once per opening.</param>
    public RatingPopUpController(RoutineScheduler scheduler, IApplication? application, Func<GameConfigModel?> config, AnalyticsHelper? analytics, Localization? texts, ILog log, Action close)
    {
        this.scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        this.application = application;
        this.config = config ?? throw new ArgumentNullException(nameof(config));
        this.analytics = analytics;
        this.texts = texts;
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.close = close ?? throw new ArgumentNullException(nameof(close));
        rateItem = [.. Enumerable.Range(0, STAR_COUNT).Select(static _ => new RateItemView())];
        listRatingOption = [.. OPTION_KEYS.Select(static k => new RatingOptionFeedbackItem(k)), new RatingOptionFeedbackItem(KEY_OPTION_OTHER, hasInput: true)];
    }

    /// <summary>Something the view shows changed.</summary>
    public event Action? Changed;

    /// <summary>One of the prompt's two animations is asked for: the send button's or the sending one.</summary>
    public event Action<string>? ClipPlayed;

    public IReadOnlyList<RateItemView> rateItem { get; }

    public IReadOnlyList<RatingOptionFeedbackItem> listRatingOption { get; }

    public int currentRate { get; private set; }

    /// <summary>The localisation key of the rating's caption; empty while no star is chosen.</summary>
    public string starLabel { get; private set; } = string.Empty;

    /// <summary>The address opened for a high rating: the configuration's store page.</summary>
    public string linkGame { get; private set; } = string.Empty;

    public bool FeedbackShown { get; private set; }

    /// <summary>Whether the send button shows; it follows the check boxes a frame later.</summary>
    public bool SendShown { get; private set; }

    public bool isProcessingShowHideButton { get; private set; }

    public RatingNotice Notice { get; private set; }

    /// <summary>A close is on its way: stars and sending no longer do anything.</summary>
    public bool IsClosing => closing;

    /// <summary>The text the last sending wrote, for whoever checks it.</summary>
    public string LastFeedback { get; private set; } = string.Empty;

    /// <summary>Each open: the stars and options wired, every box cleared, no rating.</summary>
    public void Activate()
    {
        scheduler.StopAll(tag);
        closing = false;
        changeAgain = false;
        isProcessingShowHideButton = false;
        ClipPlayed?.Invoke(CLIP_ENABLE_SEND);
        for (var i = 0; i < rateItem.Count; i++)
        {
            rateItem[i].index = i + 1;
            rateItem[i].onStarClick -= OnStarClick;
            rateItem[i].onStarClick += OnStarClick;
        }

        foreach (var option in listRatingOption)
        {
            option.OnCheckedValueChanged -= OnFeedbackOptionChanged;
            option.OnCheckedValueChanged += OnFeedbackOptionChanged;
            option.Clear();
        }

        FeedbackShown = false;
        SendShown = false;
        Notice = RatingNotice.None;
        LastFeedback = string.Empty;
        Rating(0);
    }

    /// <summary>The prompt went away: nothing it started goes on.</summary>
    public void Deactivate()
    {
        scheduler.StopAll(tag);
        isProcessingShowHideButton = false;
    }

    public void OnStarClick(int index)
    {
        if (index == currentRate || closing)
        {
            return;
        }

        Rating(index);
    }

    public void Rating(int n)
    {
        n = Math.Clamp(n, 0, STAR_COUNT);
        for (var i = 0; i < rateItem.Count; i++)
        {
            rateItem[i].RateActive(i < n);
        }

        currentRate = n;
        if (n <= 0)
        {
            starLabel = string.Empty;
            Changed?.Invoke();
            return;
        }

        if (n >= HIGH_RATING_FROM)
        {
            OpenStorePage(HIGH_RATING_CLOSE_SECONDS);
        }
        else
        {
            FeedbackShown = true;
        }

        starLabel = KEY_STAR_PREFIX + n.ToString(CultureInfo.InvariantCulture);
        Changed?.Invoke();
    }

    /// <summary>The rate button (Enter): a high rating opens the store page now, a lower one shows the form.</summary>
    public void RatingClick()
    {
        if (closing || currentRate <= 0)
        {
            return;
        }

        if (currentRate < HIGH_RATING_FROM)
        {
            FeedbackShown = true;
            Changed?.Invoke();
            return;
        }

        OpenStorePage(0f);
    }

    /// <summary>The send button: the checked reasons go to the local log, then the prompt thanks and closes.</summary>
    public void SendFeedbackClick()
    {
        if (closing || !FeedbackShown || !listRatingOption.Any(static o => o.IsChecked()))
        {
            return;
        }

        closing = true;
        ClipPlayed?.Invoke(CLIP_WAIT_FOR_PUSH);
        SendShown = false;
        var comments = listRatingOption.Where(static o => o.IsChecked()).Select(o => o.GetComment(texts)).Where(static c => c.Length > 0);
        LastFeedback = string.Join("\n", comments);
        if (LastFeedback.Length > 0)
        {
            analytics?.LogFeedback(LastFeedback);
        }

        Notice = RatingNotice.Thanks;
        Changed?.Invoke();
        Run(C_CloseAfter(SENT_CLOSE_SECONDS));
    }

    /// <summary>The close button.</summary>
    public void CloseScene()
    {
        if (closing)
        {
            scheduler.StopAll(tag);
        }

        closing = true;
        close();
    }

    /// <summary>A check box changed: the send button follows on the next frame, after any fade still running.</summary>
    public void OnFeedbackOptionChanged(RatingOptionFeedbackItem option)
    {
        if (isProcessingShowHideButton)
        {
            changeAgain = true;
            return;
        }

        Run(C_ShowHideSendButton());
    }

    private IEnumerator C_ShowHideSendButton()
    {
        isProcessingShowHideButton = true;
        do
        {
            changeAgain = false;
            yield return null;
            var any = !closing && listRatingOption.Any(static o => o.IsChecked());
            if (any != SendShown)
            {
                SendShown = any;
                Changed?.Invoke();
                yield return new WaitForSeconds(SEND_FADE_SECONDS);
            }

            yield return null;

            // A box changed while the button faded: it must end up showing what the boxes say now.
        }
        while (changeAgain);

        isProcessingShowHideButton = false;
    }

    private void OpenStorePage(float delay)
    {
        closing = true;
        linkGame = config()?.storePageUrl?.Trim() ?? string.Empty;
        if (!WebAddress.IsOpenable(linkGame))
        {
            if (linkGame.Length > 0)
            {
                log.Warning("Rating prompt: the store page address is not a web page: \"" + linkGame + "\"");
            }

            Notice = RatingNotice.NoStorePage;
            Run(C_CloseAfter(SENT_CLOSE_SECONDS));
            return;
        }

        Notice = RatingNotice.OpeningStore;
        Run(C_OpenStoreAndClose(delay));
    }

    private IEnumerator C_OpenStoreAndClose(float delay)
    {
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }

        if (application is null || !application.OpenUrl(linkGame))
        {
            log.Warning("Rating prompt: the store page could not be opened");
            Notice = RatingNotice.NoStorePage;
            Changed?.Invoke();
            yield return new WaitForSeconds(SENT_CLOSE_SECONDS);
        }

        close();
    }

    private IEnumerator C_CloseAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        close();
    }

    private void Run(IEnumerator routine) => scheduler.Run(routine, RoutineSegment.EveryFrame, tag);
}
