namespace Ovra.Tessaro;

/// <summary>
/// When each part of the result screen comes in, in seconds from its opening: the outcome unfolds slowly enough to be
/// read, and nothing lights or moves faster than three times a second.
/// </summary>
public static class ResultPace
{
    public const float COUNT_UP_DELAY = 0.5f;
    public const float COUNT_UP_SECONDS = 1f;

    /// <summary>The first record lights while the score still counts; the next ones follow, slower than 3 a second.</summary>
    public const float FIRST_RECORD_SECONDS = 0.7f;
    public const float RECORD_INTERVAL_SECONDS = 0.4f;

    public const float NEW_BEST_SECONDS = 2f;
    public const float UNLOCK_SECONDS = 2.5f;
    public const float BUTTONS_SECONDS = 2f;
    public const float BUTTONS_AFTER_NEW_BEST_SECONDS = 3f;
    public const float CONTROLS_AFTER_BUTTONS_SECONDS = 2f;
    public const float UNLOCK_BUTTONS_WAIT_SECONDS = 1.5f;
    public const float FOCUS_POLL_SECONDS = 0.1f;
    public const float AFTER_POPUP_SECONDS = 0.8f;
}
