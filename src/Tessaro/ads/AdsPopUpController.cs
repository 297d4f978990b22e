namespace Ovra.Utils;

/// <summary>
/// The game's own promotion popup (scene "AdsPopup"): a message and a picture of the game's content; a press on
/// the promotion opens its page in the browser, the close button closes the popup. Each opening, whatever its
/// data, is reported as the scene "Fail-safe ads". The view draws <see cref="Message"/> and <see cref="Image"/>.
/// </summary>
public sealed class AdsPopUpController
{
    public const string SCENE_EVENT = "Fail-safe ads";
    public const string CLICK_ADS = "click-fail-safe-ads";
    public const string CLOSE_ADS = "close-fail-safe-ads";
    public const string ACHIEVEMENT_CHECK_NEW_GAME = "checkNewGame";

    private readonly IResources resources;
    private readonly IApplication application;
    private readonly ILog log;
    private readonly Action closeScene;

    /// <param name="closeScene">Closes the top-most scene, this popup.</param>
    public AdsPopUpController(IResources resources, IApplication application, ILog log, Action closeScene)
    {
        this.resources = resources ?? throw new ArgumentNullException(nameof(resources));
        this.application = application ?? throw new ArgumentNullException(nameof(application));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.closeScene = closeScene ?? throw new ArgumentNullException(nameof(closeScene));
    }

    public event Action? Changed;

    /// <summary>Null: nothing is reported.</summary>
    public AnalyticsHelper? Analytics { get; set; }

    /// <summary>Raises an achievement property (name, amount); none is counted while unset.</summary>
    public Action<string, int>? AchievementProgress { get; set; }

    public string Message { get; private set; } = string.Empty;

    /// <summary>The content name of the picture shown; null shows the popup's own drawing.</summary>
    public string? Image { get; private set; }

    public string LinkUrl { get; private set; } = string.Empty;

    public void SetData(object? data)
    {
        if (data is AdsPopUpModel model)
        {
            Message = model.message ?? string.Empty;
            LinkUrl = model.linkUrl?.Trim() ?? string.Empty;
            Image = PromotionImage.Resolve(model.imageUrl, resources, log);
        }

        Analytics?.LogOpenScene(SCENE_EVENT);
        Changed?.Invoke();
    }

    /// <summary>The promotion pressed: its page opens in the browser, if it has one the browser may open.</summary>
    public void ClickAds()
    {
        Analytics?.LogClickItem(CLICK_ADS);
        AchievementProgress?.Invoke(ACHIEVEMENT_CHECK_NEW_GAME, 1);
        if (LinkUrl.Length > 0 && !application.OpenUrl(LinkUrl))
        {
            log.Warning("The promotion's page was not opened: only http and https addresses are");
        }
    }

    public void Close()
    {
        Analytics?.LogClickItem(CLOSE_ADS);
        closeScene();
    }
}
