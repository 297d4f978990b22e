using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// The first screen of every launch: the game's title, a loading area with a busy indicator and a bar of eight
/// segments, a message line and a retry button for a step that fails. A passive display the start-up drives; the
/// start-up of this game has no failing step, so the message and the retry button are there for one that may.
/// </summary>
public sealed class SplashScreenController : SceneController
{
    public const string KEY_LOADING = "splash_loading";
    public const string KEY_RETRY = "maingame_retry";

    public UiLabel lbMessage = null!;
    public UiButton retryButton = null!;
    public BusyIndicator loadingAnimation = null!;
    public SceneObject loadingContainer = null!;
    public LoadingImagesBar loadingBar = null!;
    public float durationFadeIn = 0.5f;
    public float durationFadeOut = 0.25f;

    private UiLabel lbLoading = null!;

    public SplashScreenController()
    {
        // Shown once per launch: closed, it leaves nothing behind.
        CachedAfterClosing = false;
    }

    /// <summary>Raised by the retry button.</summary>
    public event Action? RetryClicked;

    public static SceneObject Build(Runtime runtime, Localization? texts)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiCanvas.Create(runtime, Scenes.SplashScreen.GetName(), texts);
        canvas.SceneObject.AddComponent<SplashScreenController>();
        canvas.SceneObject.AddComponent(new SplashMotion());
        return canvas.SceneObject;
    }

    /// <summary>The way into the game: the menu bar as the persistent menu layer, then the first screen, unanimated.</summary>
    public static void Enter(SceneManager navigation, Scenes firstScreen)
    {
        ArgumentNullException.ThrowIfNull(navigation);
        navigation.LoadMenu();
        navigation.OpenScene(firstScreen, null, false);
    }

    /// <summary>Everything of the loading area and the message hidden.</summary>
    public void Initialize()
    {
        lbMessage.SceneObject.SetActive(false);
        retryButton.SceneObject.SetActive(false);
        loadingAnimation.SceneObject.SetActive(false);
        loadingContainer.SetActive(false);
    }

    public void ShowLoading()
    {
        loadingContainer.SetActive(true);
        loadingAnimation.SceneObject.SetActive(true);
    }

    public void UpdateLoadProgress(float p)
    {
        loadingBar.SetProgress(p);

        // The interface texts are one of the steps: until they are in, the caption would show its key.
        lbLoading.SceneObject.SetActive(SceneObject.GetComponent<UiCanvas>()?.Localization?.Has(KEY_LOADING) == true);
    }

    public void ShowMessage(string message)
    {
        lbMessage.SetText(message);
        lbMessage.SceneObject.SetActive(true);
        Fade(lbMessage, 0f, 1f, durationFadeIn);
        loadingAnimation.SceneObject.SetActive(false);
    }

    public void HideMessage() => Fade(lbMessage, 1f, 0f, durationFadeOut);

    public void ShowRetryButton()
    {
        retryButton.SceneObject.SetActive(true);
        retryButton.Interactable = true;
        loadingAnimation.SceneObject.SetActive(false);
        Fade(retryButton, 0f, 1f, durationFadeIn);
    }

    /// <summary>The button fades out and takes no second press meanwhile; the busy indicator comes back.</summary>
    public void HideRetryButton()
    {
        retryButton.Interactable = false;
        loadingAnimation.SceneObject.SetActive(true);
        Fade(retryButton, 1f, 0f, durationFadeOut).OnComplete(() => retryButton.SceneObject.SetActive(false));
    }

    public void EnterGame() => EnterGame(Scenes.HomeUI);

    public void EnterGame(Scenes firstScreen) => Enter(SceneManager.Instance, firstScreen);

    protected internal override void OnCreated()
    {
        var view = SplashScreenView.Build(SceneObject, UiTheme.Standard, () => RetryClicked?.Invoke());
        lbMessage = view.Message;
        retryButton = view.Retry;
        loadingAnimation = view.Busy;
        loadingContainer = view.Loading;
        loadingBar = view.Bar;
        lbLoading = view.Caption;
        lbLoading.SceneObject.SetActive(false);
        Initialize();
    }

    protected internal override void OnHidden() => Runtime.Tweens.KillUnder(SceneObject);

    /// <summary>The splash has no way back: the back key does nothing while the game starts.</summary>
    protected internal override void OnBackKey()
    {
    }

    private static TweenHandle Fade(UiWidget widget, float from, float to, float seconds)
    {
        widget.Runtime.Tweens.Kill(UiTweens.Group(widget.SceneObject));
        UiTweens.Group(widget.SceneObject).Alpha = from;
        return widget.FadeTo(to, seconds);
    }
}

/// <summary>The first frame of a launch shows the splash whole: it has nothing under it to fade in over.</summary>
public sealed class SplashMotion : SceneMotion
{
    public SplashMotion()
    {
        ShowDuration = 0f;
        HideDuration = DefaultScreenMotion.Duration;
    }

    public override ScenePose ShowPose(float progress, ScreenSize screen) => ScenePose.Identity;

    public override ScenePose HidePose(float progress, ScreenSize screen) => ScenePose.Identity;
}
