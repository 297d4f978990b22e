using System.Globalization;
using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// The settings tab: the sound of the menus' song, the language, the player's analytics and advert choices and the
/// privacy and store pages. It slides in from the right, slides out to the right when another tab is chosen, and
/// its back key asks whether to quit. The sound switch lasts while the game runs; the other choices are kept.
/// </summary>
public sealed class SettingSceneController : SceneController
{
    public const string KEY_TITLE = "settings_title";
    public const string KEY_SECTION_GAME = "settings_section_game";
    public const string KEY_SECTION_PRIVACY = "settings_section_privacy";
    public const string KEY_SOUND = "settings_sound";
    public const string KEY_SOUND_NOTE = "settings_sound_note";
    public const string KEY_LANGUAGE = "settings_language";
    public const string KEY_LANGUAGE_NAME = "settings_language_name";
    public const string KEY_CHANGE = "settings_change";
    public const string KEY_ANALYTICS = "settings_analytics";
    public const string KEY_ANALYTICS_OFF = "settings_analytics_off";
    public const string KEY_ADVERTS = "settings_adverts";
    public const string KEY_ADVERTS_OFF = "settings_adverts_off";
    public const string KEY_UNAVAILABLE = "settings_unavailable";
    public const string KEY_PRIVACY = "settings_privacy";
    public const string KEY_STORE = "settings_store";
    public const string KEY_OPEN = "settings_open";

    public const string CLICK_CHOOSE_LANGUAGE = "ChooseLanguage";
    public const string CLICK_MUTE_SOUND = "Mute sound: ";

    public TabSlideAnimator anmController = null!;
    public bool isFirstStart = true;

    private readonly List<SettingItem> items = [];
    private ScreenServices services = ScreenServices.None;
    private SceneManager navigation = null!;
    private bool subscribed;

    /// <summary>Raised when something a row shows has changed.</summary>
    public event Action? Changed;

    public IReadOnlyList<SettingItem> Items => items;

    public SettingsView View { get; private set; } = null!;

    public WebPageLink PrivacyPage { get; private set; } = null!;

    public WebPageLink StorePage { get; private set; } = null!;

    /// <summary>The volumes, under the menus' music switch.</summary>
    public VolumeSettings Volumes { get; private set; } = null!;

    /// <summary>The display section.</summary>
    public DisplaySettings Display { get; private set; } = null!;

    /// <summary>The sound output section; null when the game has no output to tell about.</summary>
    public AudioBufferSettings? AudioBuffer { get; private set; }

    /// <summary>The keyboard section; null when the game has no lane keys to bind.</summary>
    public LaneKeySettings? LaneKeys { get; private set; }

    /// <summary>The scene's factory for the stack; the screen is built once and kept.</summary>
    public static SceneObject Build(Runtime runtime, Localization? texts, ScreenServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiCanvas.Create(runtime, Scenes.SettingUI.GetName(), texts);
        var root = canvas.SceneObject;
        var motion = root.AddComponent(new SlideMotion());
        root.AddComponent<TabSlideAnimator>().Motion = motion;
        var controller = root.AddComponent<SettingSceneController>();
        controller.services = services ?? ScreenServices.None;
        return root;
    }

    public SettingItem? Item(string name) => items.Find(i => i.Name == name);

    /// <summary>The row the keyboard has reached, or null before the first arrow.</summary>
    public SettingItem? Selected { get; private set; }

    /// <summary>
    /// The keyboard: up and down move through the rows that do something, Enter uses the row (flips a switch, presses
    /// a button), left and right step a value or turn a switch off and on.
    /// </summary>
    protected internal override void OnMenuKey(MenuKey key)
    {
        switch (key)
        {
            case MenuKey.Up or MenuKey.Down:
                MoveSelection(key == MenuKey.Up ? -1 : 1);
                break;
            case MenuKey.Confirm when Selected is { } item && item.Enabled():
                if (item.Kind == SettingKind.Switch)
                {
                    item.Toggle?.Invoke(!(item.IsOn?.Invoke() ?? false));
                }
                else
                {
                    item.Press?.Invoke();
                }

                break;
            case MenuKey.Left or MenuKey.Right when Selected is { } item && item.Enabled():
                var direction = key == MenuKey.Left ? -1 : 1;
                if (item.Kind == SettingKind.Stepper)
                {
                    item.Step?.Invoke(direction);
                }
                else if (item.Kind == SettingKind.Switch && (item.IsOn?.Invoke() ?? false) != (direction > 0))
                {
                    item.Toggle?.Invoke(direction > 0);
                }

                break;
        }

        Changed?.Invoke();
    }

    public void MoveSelection(int delta)
    {
        var at = Selected is null ? (delta > 0 ? -1 : items.Count) : items.IndexOf(Selected);
        for (var i = at + Math.Sign(delta); i >= 0 && i < items.Count; i += Math.Sign(delta))
        {
            if (items[i].Kind is not (SettingKind.Heading or SettingKind.Info))
            {
                Selected = items[i];
                View.ScrollTo(Selected.Name, keepInView: true);
                return;
            }
        }
    }

    /// <summary>The sound switch: off mutes the menus' song until it is turned on again or the game restarts.</summary>
    public void OnSoundTogglePressed(bool enableSound)
    {
        var mute = !enableSound;
        services.Analytics?.LogClickItem(CLICK_MUTE_SOUND + mute.ToString(CultureInfo.InvariantCulture));
        AudioManager.Instance.MuteSFX = mute;
        Changed?.Invoke();
    }

    public void OnChooseLanuageClicked()
    {
        services.Analytics?.LogClickItem(CLICK_CHOOSE_LANGUAGE);
        navigation.OpenPopup(Scenes.ChooseLanguagePopUp, null);
    }

    public PageOutcome OpenDataPrivacyUrl() => Notify(PrivacyPage.Open());

    public PageOutcome OpenStorePage() => Notify(StorePage.Open());

    /// <summary>The player's analytics choice, kept and applied at once.</summary>
    public bool OnAnalyticsTogglePressed(bool on) => Notify(services.AnalyticsSwitch.Set(on));

    /// <summary>The player's advert choice, kept and applied at once.</summary>
    public bool OnAdvertsTogglePressed(bool on) => Notify(services.AdvertsSwitch.Set(on));

    /// <summary>The navigation's screen change: the tab slides out to the right.</summary>
    public void OnSceneChange(Scenes next) => anmController.SetTrigger(TabSlide.Leave(Scenes.SettingUI, next));

    protected internal override void OnCreated()
    {
        navigation = services.NavigationOrGame;
        anmController = GetComponent<TabSlideAnimator>() ?? SceneObject.AddComponent<TabSlideAnimator>();
        var log = Runtime.Log;
        var app = Runtime.Services;
        PrivacyPage = new WebPageLink("Privacy policy", static () => GameManager.Instance.GameConfigs?.privacyPolicyUrl, () => app.Application, log);
        StorePage = new WebPageLink("Store page", static () => GameManager.Instance.GameConfigs?.storePageUrl, () => app.Application, log);
        if (services.LaneKeys is { } bindings)
        {
            LaneKeys = new LaneKeySettings(bindings, Runtime.Services.KeyCapture, () => Changed?.Invoke());
        }

        var choices = new PlayerSettings(Runtime.Services.Preferences);
        Volumes = new VolumeSettings(choices, () => Changed?.Invoke());
        Display = new DisplaySettings(choices, () => Changed?.Invoke(), services.Window);
        if (services.AudioOutput is { } output)
        {
            AudioBuffer = new AudioBufferSettings(choices, output, () => Changed?.Invoke());
        }

        AddItems();
        View = SettingsView.Create(SceneObject, this);

        // Above the menu's bottom bar; the rows end where the strip begins.
        services.ScreenAdverts?.PlaceBanner(SceneObject, MenuBottomBar.Height, View.List.Rect);
    }

    protected internal override void OnReEnabled()
    {
        isFirstStart = false;
        anmController.SetTrigger(TabSlide.Entry(Scenes.SettingUI, navigation.BeforeScene));
        Unsubscribe();
        navigation.onSceneChange += OnSceneChange;
        subscribed = true;
        AudioBuffer?.Measure();
        Changed?.Invoke();
    }

    protected internal override void Update(float deltaTime) => AudioBuffer?.Poll();

    /// <summary>Back from the language popup: the rows show the new language's name.</summary>
    protected internal override void OnFocus(bool focused)
    {
        if (focused)
        {
            Changed?.Invoke();
        }
    }

    protected internal override void OnBackKey() => navigation.OpenExitConfirmation();

    protected internal override void OnDisable()
    {
        Unsubscribe();
        LaneKeys?.Stop();
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        Unsubscribe();
        LaneKeys?.Stop();
        base.OnDestroy();
    }

    private void AddItems()
    {
        var analytics = services.AnalyticsSwitch;
        var adverts = services.AdvertsSwitch;
        items.Add(new SettingItem("GameHeading", SettingKind.Heading, KEY_SECTION_GAME));
        items.Add(new SettingItem("SoundSwitch", SettingKind.Switch, KEY_SOUND)
        {
            IsOn = static () => !AudioManager.Instance.MuteSFX,
            Toggle = OnSoundTogglePressed,
            NoteKey = static () => KEY_SOUND_NOTE,
        });
        items.AddRange(Volumes.Items());
        items.Add(new SettingItem("LanguageButton", SettingKind.Action, KEY_LANGUAGE)
        {
            CaptionKey = KEY_CHANGE,
            Press = OnChooseLanuageClicked,
            NoteKey = static () => KEY_LANGUAGE_NAME,
        });
        items.Add(new SettingItem("PrivacyHeading", SettingKind.Heading, KEY_SECTION_PRIVACY));
        items.Add(new SettingItem("AnalyticsSwitch", SettingKind.Switch, KEY_ANALYTICS)
        {
            IsOn = () => analytics.IsOn,
            Toggle = on => OnAnalyticsTogglePressed(on),
            Enabled = () => analytics.Available,
            NoteKey = () => !analytics.Available ? KEY_UNAVAILABLE : analytics.IsOn ? null : KEY_ANALYTICS_OFF,
        });
        items.Add(new SettingItem("AdvertsSwitch", SettingKind.Switch, KEY_ADVERTS)
        {
            IsOn = () => adverts.IsOn,
            Toggle = on => OnAdvertsTogglePressed(on),
            Enabled = () => adverts.Available,
            NoteKey = () => !adverts.Available ? KEY_UNAVAILABLE : adverts.IsOn ? null : KEY_ADVERTS_OFF,
        });
        items.Add(new SettingItem("PrivacyButton", SettingKind.Action, KEY_PRIVACY)
        {
            CaptionKey = KEY_OPEN,
            Press = () => OpenDataPrivacyUrl(),
            NoteKey = () => PrivacyPage.NoteKey,
        });
        items.Add(new SettingItem("StoreButton", SettingKind.Action, KEY_STORE)
        {
            CaptionKey = KEY_OPEN,
            Press = () => OpenStorePage(),
            NoteKey = () => StorePage.NoteKey,
        });
        items.AddRange(Display.Items());
        if (LaneKeys is { } keys)
        {
            items.AddRange(keys.Items());
        }

        if (AudioBuffer is { } audio)
        {
            items.AddRange(audio.Items());
        }
    }

    private T Notify<T>(T result)
    {
        Changed?.Invoke();
        return result;
    }

    private void Unsubscribe()
    {
        if (subscribed)
        {
            navigation.onSceneChange -= OnSceneChange;
            subscribed = false;
        }
    }
}
