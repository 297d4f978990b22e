using Ovra.Utils.MessageBus;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// The persistent menu bar: lives with the time to the next one, diamonds, stars and crowns on top; the five tabs
/// below. It shows the bars the navigation asks for, keeps the numbers current from the message bus, warns when
/// lives or diamonds run low and lets tabs draw attention. Its view draws all this and moves the bars.
/// </summary>
public sealed class MainMenuController : IMainMenuBar
{
    public const string ADD_ANIMATION_NAME = "DiamondEffectInMainMenu";
    public const string SPEND_LIFE_ANIMATION_NAME = "minuslifewhenplaysong";

    /// <summary>The attention flags and the tabs' screens are looked at every this many frames.</summary>
    public const int ATTENTION_FRAMES = 5;

    /// <summary>The tabs' screens, left to right; the index is <see cref="MainMenuTabs.IndexOf"/>.</summary>
    public static readonly IReadOnlyList<Scenes> TabScenes = [Scenes.HomeUI, Scenes.JoinRoom, Scenes.SongList, Scenes.AchievementListUI, Scenes.SettingUI];

    public static readonly int ONLINE_TAB = MainMenuTabs.IndexOf(Scenes.JoinRoom);

    private static readonly MessageBusType[] Kinds =
        [MessageBusType.TimeLifeCountDown, MessageBusType.LifeChanged, MessageBusType.DiamondChanged, MessageBusType.UserPlayRecordChanged, MessageBusType.PlaySongAction];

    private readonly SceneManager navigation;
    private readonly Func<string, bool> isSceneRegistered;
    private readonly bool[] tabEnabled = new bool[TabScenes.Count];
    private readonly Action<Message>[] handlers;
    private bool isActive;
    private bool recordsPending;
    private int _ccount;

    /// <param name="navigation">Where the bar registers itself and its tabs go.</param>
    /// <param name="isSceneRegistered">Whether the stack can open a scene of that name yet.</param>
    public MainMenuController(SceneManager navigation, Func<string, bool> isSceneRegistered)
    {
        this.navigation = navigation ?? throw new ArgumentNullException(nameof(navigation));
        this.isSceneRegistered = isSceneRegistered ?? throw new ArgumentNullException(nameof(isSceneRegistered));
        handlers = [OnTimeLifeCountDown, OnLifeChanged, OnDiamondChanged, OnUserPlayRecordChanged, OnPlaySongAction];
    }

    public event Action<MenuChange>? Changed;

    public event Action<MenuEffect>? EffectPlayed;

    /// <summary>The bars are to move: from the first state to the second.</summary>
    public event Action<MainMenuState, MainMenuState>? StateChanged;

    /// <summary>How far the bars slide out of the screen, in canvas units.</summary>
    public float menubarFloatDistance { get; init; } = 250f;

    public int minMetricDiamonds { get; init; } = 3;

    public int minMetricLife { get; init; } = 3;

    public MainMenuState currentState { get; private set; } = MainMenuState.HideAll;

    public bool TopBarShown => currentState is MainMenuState.ShowTopBar or MainMenuState.ShowAll;

    public bool BottomBarShown => currentState is MainMenuState.ShowBottomBar or MainMenuState.ShowAll;

    /// <summary>The backdrop under the bottom bar shows exactly with it.</summary>
    public bool LiveBackgroundShown => BottomBarShown;

    public bool IsActive => isActive;

    public int Lives { get; private set; }

    public int Diamonds { get; private set; }

    public int Stars { get; private set; }

    public int Crowns { get; private set; }

    public bool CountdownShown { get; private set; }

    public string CountdownText { get; private set; } = string.Empty;

    public WarningPulse LifeWarning { get; } = new();

    public WarningPulse DiamondWarning { get; } = new();

    public int HighlightedTab { get; private set; }

    /// <summary>The configuration may leave the online room out.</summary>
    public bool OnlineTabShown { get; private set; } = true;

    public bool AchievementAttention { get; private set; }

    public bool SongListAttention { get; private set; }

    /// <summary>A tab opens its screen only once the stack holds that screen.</summary>
    public bool IsTabEnabled(int tab) => tab >= 0 && tab < tabEnabled.Length && tabEnabled[tab];

    /// <summary>At the first start and at every later activation: the bar is the navigation's again.</summary>
    public void ReEnable()
    {
        navigation.RegisterMenu(this);
        CountdownShown = false;
        Changed?.Invoke(MenuChange.Countdown);
    }

    /// <summary>Once: the tab row as the configuration wants it, then both bars slide in.</summary>
    public void FirstStart()
    {
        OnlineTabShown = GameManager.Instance.GameConfigs.flagOnline;
        RefreshTabs(force: true);
        var previous = currentState;
        currentState = MainMenuState.ShowAll;
        StateChanged?.Invoke(previous, currentState);
    }

    /// <summary>Each time the bar becomes active: follow the bus and show the numbers as they are.</summary>
    public void Activate()
    {
        if (!isActive)
        {
            isActive = true;
            var bus = MessageBus.Instance;
            for (var i = 0; i < Kinds.Length; i++)
            {
                bus.Subscribe(Kinds[i], handlers[i]);
            }
        }

        Refresh();
    }

    public void Deactivate()
    {
        if (!isActive)
        {
            return;
        }

        isActive = false;
        recordsPending = false;
        var bus = MessageBus.Instance;
        for (var i = 0; i < Kinds.Length; i++)
        {
            bus.Unsubscribe(Kinds[i], handlers[i]);
        }
    }

    /// <summary>The full refresh: every number from the profile, then both warnings.</summary>
    public void Refresh()
    {
        var profile = ProfileHelper.Instance;
        Stars = profile.TotalStars;
        Crowns = profile.TotalCrowns;
        Lives = profile.CurrentLife;
        Diamonds = profile.CurrentDiamond;
        ShowWarningLifeAnimation(Lives);
        ShowWarningDiamondAnimation(Diamonds);
        RefreshTabs(force: true);
        Changed?.Invoke(MenuChange.Numbers | MenuChange.Tabs);
    }

    /// <summary>Each frame while active: a pending records refresh, and every few frames the tabs' attention.</summary>
    public void Update()
    {
        if (recordsPending)
        {
            recordsPending = false;
            var profile = ProfileHelper.Instance;
            Stars = profile.TotalStars;
            Crowns = profile.TotalCrowns;
            Changed?.Invoke(MenuChange.Records);
        }

        if (++_ccount < ATTENTION_FRAMES)
        {
            return;
        }

        _ccount = 0;
        var session = GameManager.Instance.SessionData;
        if (session.needAttentionAchievement != AchievementAttention || session.needAttentionSongList != SongListAttention)
        {
            AchievementAttention = session.needAttentionAchievement;
            SongListAttention = session.needAttentionSongList;
            Changed?.Invoke(MenuChange.Attention);
        }

        RefreshTabs(force: false);
    }

    public void SetMenuState(MainMenuState state)
    {
        if (state == currentState)
        {
            return;
        }

        var previous = currentState;
        currentState = state;
        StateChanged?.Invoke(previous, state);
    }

    public void HighlightTab(int tabIndex)
    {
        if (tabIndex < 0 || tabIndex >= TabScenes.Count || tabIndex == HighlightedTab)
        {
            return;
        }

        HighlightedTab = tabIndex;
        Changed?.Invoke(MenuChange.Tabs);
    }

    /// <summary>Lights the tab of a screen; a screen without one leaves the tabs as they are.</summary>
    public void ResetToggleMainMenu(Scenes scene) => HighlightTab(MainMenuTabs.IndexOf(scene));

    /// <summary>A tab was pressed: it lights at once, and its screen is the one to open.</summary>
    public Scenes PressTab(int tab)
    {
        HighlightTab(tab);
        return TabScenes[tab];
    }

    public void ShowWarningLifeAnimation(int current) => LifeWarning.Show(current, minMetricLife);

    public void ShowWarningDiamondAnimation(int current) => DiamondWarning.Show(current, minMetricDiamonds);

    public void OnTimeLifeCountDown(Message message)
    {
        int seconds;
        switch (message?.data)
        {
            case int s:
                seconds = s;
                break;
            case long l:
                seconds = (int)Math.Clamp(l, int.MinValue, int.MaxValue);
                break;
            default:
                return;
        }

        CountdownShown = seconds > 0;
        if (CountdownShown)
        {
            CountdownText = CountdownFormat.Format(seconds);
        }

        Changed?.Invoke(MenuChange.Countdown);
    }

    public void OnLifeChanged(Message message)
    {
        var old = Lives;
        Lives = ProfileHelper.Instance.CurrentLife;
        Changed?.Invoke(MenuChange.Lives);
        if (Lives > old)
        {
            EffectPlayed?.Invoke(MenuEffect.LifeGained);
        }

        ShowWarningLifeAnimation(Lives);
    }

    public void OnDiamondChanged(Message message)
    {
        var old = Diamonds;
        Diamonds = ProfileHelper.Instance.CurrentDiamond;
        Changed?.Invoke(MenuChange.Diamonds);
        if (Diamonds > old)
        {
            EffectPlayed?.Invoke(MenuEffect.DiamondGained);
        }

        ShowWarningDiamondAnimation(Diamonds);
    }

    /// <summary>The totals follow the high scores, which take the same message: read them a frame later.</summary>
    public void OnUserPlayRecordChanged(Message message) => recordsPending = isActive;

    public void OnPlaySongAction(Message message) => EffectPlayed?.Invoke(MenuEffect.LifeSpent);

    private void RefreshTabs(bool force)
    {
        var changed = false;
        for (var i = 0; i < tabEnabled.Length; i++)
        {
            var enabled = isSceneRegistered(TabScenes[i].GetName()) && (i != ONLINE_TAB || OnlineTabShown);
            changed |= enabled != tabEnabled[i];
            tabEnabled[i] = enabled;
        }

        if (changed && !force)
        {
            Changed?.Invoke(MenuChange.Tabs);
        }
    }
}
