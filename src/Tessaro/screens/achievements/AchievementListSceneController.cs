/*
 * Builds the achievements screen and keeps its tabs, lists and claims in step. Build assembles the
 * canvas and its components, OnCreated makes one toggle, content node and list view per entry of
 * Tabs, and OnReEnabled lays the row out and selects a tab each time the screen shows. The
 * toggles, contents and views are parallel collections sharing the index of Tabs, and
 * cacheAchievement is the index they agree on as current. A toggle change, a menu key or a data
 * message ends in a refresh of the list at such an index. Claims come up from a row through its
 * view to OnClaimingAchievement, which pays and starts the icon flights.
 */
using System.Numerics;
using Achievement;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// The achievements tab: one list per kind of achievement (daily, weekly when there are any, once-only) behind a row
/// of tabs, each achievement with its progress and reward, and a claim button once it is unlocked that pays its
/// diamonds and lives. It opens on the tab shown last, slides by the tab it comes from or goes to, and opening it
/// clears the menu bar's attention mark.
/// </summary>
public sealed class AchievementListSceneController : SceneController
{
    public const string KEY_TITLE = "menu_tab_achievements";

    /// <summary>The tabs in order: their kind and caption.</summary>
    public static readonly IReadOnlyList<(AchievementType Type, string Key)> Tabs =
    [
        (AchievementType.RepeatDaily, "ach_tab_daily"),
        (AchievementType.RepeatWeekly, "ach_tab_weekly"),
        (AchievementType.Once, "ach_tab_once"),
    ];

    /// <summary>
    /// The three heights stack from the top: the title starts at 80, the tab row at 80 + 48 = 128,
    /// and the contents at 176 plus a small space. OnCreated and LayOutTabs both add them up, so a
    /// change here moves everything below it.
    /// </summary>
    private const float TopBarSpace = 80f;
    private const float TitleHeight = 48f;
    private const float TabHeight = 48f;

    /// <summary>
    /// Filled in the order of Tabs, as are tabButtons and tabContents; an index into one is valid
    /// for the others.
    /// </summary>
    public AchievementListView[] achievementListView = [];
    public TabSlideAnimator anmCotroller = null!;
    public List<UiToggle> tabButtons = [];
    public List<SceneObject> tabContents = [];
    /// <summary>
    /// Index of the tab shown last, written by OnToggleValueChanged. It outlives a disable, which
    /// is how the screen reopens on the same tab.
    /// </summary>
    public int cacheAchievement;

    private readonly ScreenServices services;
    private readonly UiToggleGroup tabs = new();
    private SceneManager navigation = null!;
    private RewardFlight flight = null!;
    /// <summary>
    /// True only while both the navigation and the message bus hold this screen's handlers;
    /// Unsubscribe relies on it.
    /// </summary>
    private bool subscribed;

    public AchievementListSceneController(ScreenServices services)
    {
        this.services = services ?? throw new ArgumentNullException(nameof(services));
    }

    /// <summary>The tab shown, by its index in <see cref="Tabs"/>.</summary>
    public int SelectedTab => tabs.Selected;

    public static SceneObject Build(Runtime runtime, Localization? texts, ScreenServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiCanvas.Create(runtime, Scenes.AchievementListUI.GetName(), texts);
        var root = canvas.SceneObject;
        var motion = root.AddComponent(new SlideMotion());
        // The animator gets its motion here, so OnCreated finds a ready one instead of adding its
        // own without a motion.
        root.AddComponent<TabSlideAnimator>().Motion = motion;
        root.AddComponent(new AchievementListSceneController(services ?? ScreenServices.None));
        return root;
    }

    /// <summary>The navigation's screen change: the tab slides out towards where the next tab lies.</summary>
    public void OnSceneChange(Scenes next) => anmCotroller.SetTrigger(TabSlide.Leave(Scenes.AchievementListUI, next));

    /// <summary>The tabs' toggles changed: the one on shows its list and is remembered, the others hide theirs.</summary>
    public void OnToggleValueChanged()
    {
        for (var i = 0; i < tabButtons.Count; i++)
        {
            // A hidden tab is passed over entirely: LayOutTabs has already hidden its content, and
            // it must not become the remembered tab even if its toggle is still on.
            if (!tabButtons[i].SceneObject.ActiveSelf)
            {
                continue;
            }

            var on = tabButtons[i].IsOn;
            tabContents[i].SetActive(on);
            if (on)
            {
                // The list is read again on every switch, because OnAchievementDataChanged
                // refreshes just the current tab and the others may have fallen behind.
                achievementListView[i].RefreshAchievementList();
                cacheAchievement = i;
            }
        }
    }

    protected internal override void OnCreated()
    {
        navigation = services.NavigationOrGame;
        anmCotroller = GetComponent<TabSlideAnimator>() ?? SceneObject.AddComponent<TabSlideAnimator>();
        flight = new RewardFlight(GetComponent<UiCanvas>()!);
        var theme = UiTheme.Standard;
        var root = SceneObject;
        Widgets.Panel(root, "Paper", theme.Paper).Corner = 0f;
        var title = Widgets.Label(root, "lbTitle", KEY_TITLE, UiTextStyle.Title);
        title.Color = theme.Ink;
        title.ShrinkToFit = true;
        title.Rect.StretchWidth(TitleHeight, 0f, TopBarSpace, theme.SpaceMedium, theme.SpaceMedium);

        var views = new List<AchievementListView>(Tabs.Count);
        foreach (var (type, key) in Tabs)
        {
            var toggle = Widgets.Toggle(root, "Tab" + type, key, ToggleLook.Tab);
            toggle.Label!.Style = UiTextStyle.Body;
            tabs.Add(toggle);
            tabButtons.Add(toggle);
            var content = Widgets.Node(root, "Content" + type);
            content.Stretch(theme.SpaceMedium, TopBarSpace + TitleHeight + TabHeight + theme.SpaceSmall, theme.SpaceMedium, 0f);
            tabContents.Add(content.SceneObject);
            // The views get ListOf and ProgressOf as functions rather than data, so each refresh
            // asks the service for its present state.
            var view = AchievementListView.Create(content.SceneObject, type, ListOf, ProgressOf, theme);
            view.ClaimRequested += OnClaimingAchievement;
            views.Add(view);
        }

        achievementListView = [.. views];
        // Hooked up after achievementListView is filled, since OnToggleValueChanged indexes that
        // array and it is empty until then.
        tabs.SelectionChanged += _ => OnToggleValueChanged();

        // The banner sits on the menu bar; every tab's list ends above it while it shows.
        services.ScreenAdverts?.PlaceBanner(root, MenuBottomBar.Height, [.. tabContents.Select(c => c.GetComponent<UiRect>()!)]);
    }

    /// <summary>
    /// The order matters: LayOutTabs decides which tabs are visible before the remembered index is
    /// checked against them. It also hides every content, so the selection after it has to show one
    /// again.
    /// </summary>
    protected internal override void OnReEnabled()
    {
        anmCotroller.SetTrigger(TabSlide.Entry(Scenes.AchievementListUI, navigation.BeforeScene));
        GameManager.Instance.SessionData.needAttentionAchievement = false;
        // Drops any earlier subscription first, so that two calls without a disable between them
        // don't leave the handlers registered twice.
        Unsubscribe();
        navigation.onSceneChange += OnSceneChange;
        MessageBus.Instance.Subscribe(MessageBusType.AchievementDataChanged, OnAchievementDataChanged);
        subscribed = true;
        LayOutTabs();
        // The remembered tab may be gone, for example weekly (index 1) once its list is empty.
        // Index 0 is the daily tab, which LayOutTabs always shows.
        if (cacheAchievement < 0 || cacheAchievement >= tabButtons.Count || !tabButtons[cacheAchievement].SceneObject.ActiveSelf)
        {
            cacheAchievement = 0;
        }

        // Selected without notifying and then applied by hand, so the content is shown even when
        // the selection is the same as before and no change would be reported.
        tabs.Select(cacheAchievement, notify: false);
        OnToggleValueChanged();
        foreach (var view in achievementListView)
        {
            view.RefreshAchievementList();
        }
    }

    protected internal override void OnBackKey() => navigation.OpenExitConfirmation();

    protected internal override void OnMenuKey(MenuKey key)
    {
        // Keys other than left and right give step 0, which the loop condition rejects; without
        // that test the loop would never advance.
        var step = key switch
        {
            MenuKey.Left => -1,
            MenuKey.Right => 1,
            _ => 0,
        };
        // Walks from the current tab to the nearest visible one and stops at the ends without
        // wrapping. With weekly hidden, Right from daily tries 1, skips it and selects 2; Right
        // from 2 gives 3 and does nothing.
        for (var i = cacheAchievement + step; step != 0 && i >= 0 && i < tabButtons.Count; i += step)
        {
            if (tabButtons[i].SceneObject.ActiveSelf)
            {
                tabs.Select(i);
                return;
            }
        }
    }

    protected internal override void OnDisable()
    {
        Unsubscribe();
        // Icons still flying are removed with the screen. The null check covers a disable before
        // OnCreated has made the flight.
        flight?.Clear();
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    /// <summary>
    /// Without an achievement service the list is empty, which also hides the weekly tab.
    /// </summary>
    private List<AchievementModel> ListOf(AchievementType type) => services.Achievements?.GetListAchievements(type) ?? [];

    private float ProgressOf(string id) => services.Achievements?.GetAchievementProgress(id) ?? 0f;

    /// <summary>Daily and once-only always; weekly only when there are weekly achievements. The shown tabs share the row.</summary>
    private void LayOutTabs()
    {
        var theme = UiTheme.Standard;
        var shown = new List<UiToggle>(Tabs.Count);
        for (var i = 0; i < Tabs.Count; i++)
        {
            // Asks the service afresh at each opening, so the weekly tab comes and goes with its
            // achievements.
            var visible = Tabs[i].Type != AchievementType.RepeatWeekly || ListOf(Tabs[i].Type).Count > 0;
            tabButtons[i].SceneObject.SetActive(visible);
            tabContents[i].SetActive(false);
            if (visible)
            {
                shown.Add(tabButtons[i]);
            }
        }

        // Daily and once-only are always in the list, so this divides by 2 or 3, never by zero.
        var width = (UiCanvas.ReferenceWidth - (2f * theme.SpaceMedium)) / shown.Count;
        for (var i = 0; i < shown.Count; i++)
        {
            var rect = shown[i].Rect;
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            // Each button is a small space narrower than its slot and is shifted by half of that,
            // which leaves a full small space between neighbours and half of one at either end.
            rect.Size = new Vector2(width - theme.SpaceSmall, TabHeight);
            rect.Position = new Vector2(theme.SpaceMedium + (i * width) + (theme.SpaceSmall / 2f), TopBarSpace + TitleHeight);
        }
    }

    private void OnClaimingAchievement(AchievementItemView row)
    {
        if (row.Model is not { } model || services.Achievements is not { } achievements)
        {
            return;
        }

        // Filled by the callback given to ClaimAchievement and read after that call returns; if
        // the callback has not run, both amounts stay 0 and no icon flies.
        var paid = (Diamonds: 0, Lives: 0);
        var claimed = achievements.ClaimAchievement(model, rewards => paid = AchievementRewards.Pay(rewards, ProfileHelper.Instance));
        // Refreshed before the result is looked at, so a refused claim also leaves the row showing
        // its current state.
        row.RefreshItemView();
        if (!claimed)
        {
            return;
        }

        services.Analytics?.LogClaimAchievement(model.ID);
        var from = row.rewardDetail.Root.ScreenBox.Center;
        if (paid.Diamonds > 0)
        {
            flight.Fly(GameIcon.Diamond, from, MenuCounter("DiamondCount"));
        }

        if (paid.Lives > 0)
        {
            flight.Fly(GameIcon.Heart, from, MenuCounter("LifeCount"));
        }
    }

    /// <summary>Where a counter of the menu bar is on the screen, in pixels; null while the bar is not there.</summary>
    private Vector2? MenuCounter(string name)
    {
        var menu = Stack.Menu?.SceneObject;
        return menu is { ActiveInHierarchy: true } && UiFind.Find<UiLabel>(menu, name) is { } label ? label.Rect.ScreenBox.Center : null;
    }

    private void OnAchievementDataChanged(Message message)
    {
        // Just the current tab is refreshed; OnToggleValueChanged brings another up to date when
        // it is selected. The range check covers a message arriving with no views to index.
        if (cacheAchievement >= 0 && cacheAchievement < achievementListView.Length)
        {
            achievementListView[cacheAchievement].RefreshAchievementList();
        }
    }

    private void Unsubscribe()
    {
        // Makes repeated calls harmless, as OnDisable and OnDestroy both come here, and keeps
        // navigation from being touched before OnCreated has set it.
        if (subscribed)
        {
            navigation.onSceneChange -= OnSceneChange;
            MessageBus.Instance.Unsubscribe(MessageBusType.AchievementDataChanged, OnAchievementDataChanged);
            subscribed = false;
        }
    }
}
