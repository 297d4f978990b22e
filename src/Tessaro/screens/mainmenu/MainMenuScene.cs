using System.Collections;
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The menu bar as the stack's persistent menu layer: the top bar, the tabs and the backdrop under them, moved
/// and filled as <see cref="MainMenuController"/> says. Hidden altogether, the layer goes inactive once the bars
/// have slid away, and comes back (following the bus again) when either bar is wanted.
/// </summary>
public sealed class MainMenuScene : SceneController
{
    public const float SLIDE_SECONDS = 0.25f;

    /// <summary>The layer goes inactive this long after both bars were sent away.</summary>
    public const float DEACTIVATE_SECONDS = 1f;

    private readonly ScreenServices services;
    private MenuTopBar top = null!;
    private MenuBottomBar bottom = null!;
    private UiImage liveBG = null!;
    private RoutineHandle? deactivating;
    private TweenHandle topSlide;
    private TweenHandle bottomSlide;

    public MainMenuScene(ScreenServices services)
    {
        this.services = services ?? throw new ArgumentNullException(nameof(services));
    }

    public MainMenuController Menu { get; private set; } = null!;

    /// <summary>The tab row's cell width after the first start: the whole width shared by the tabs shown.</summary>
    public float TabCellWidth { get; private set; }

    internal MenuTopBar TopBar => top;

    internal MenuBottomBar BottomBar => bottom;

    /// <summary>The scene's factory for the stack.</summary>
    public static SceneObject Build(Runtime runtime, Localization? texts, ScreenServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiCanvas.Create(runtime, "MainMenu", texts);
        canvas.SceneObject.AddComponent(new MainMenuScene(services ?? ScreenServices.None));
        return canvas.SceneObject;
    }

    protected internal override void OnCreated()
    {
        var theme = UiTheme.Standard;
        var navigation = services.Navigation;
        Menu = new MainMenuController(services.NavigationOrGame, Stack.IsRegistered);
        var root = SceneObject;

        // A faint shadow above the tabs, there exactly while the tabs are.
        liveBG = Widgets.Panel(root, "LiveBG", theme.Ink.WithAlpha(0.08f));
        liveBG.Corner = 0f;
        liveBG.Rect.StretchWidth(MenuBottomBar.Height + 6f, 1f);
        top = new MenuTopBar(root, theme, navigation);
        bottom = new MenuBottomBar(root, theme, navigation, OnTabPressed);

        // Both bars wait out of sight until the first start slides them in.
        top.Bar.SceneObject.LocalPosition = new Vector3(0f, -Menu.menubarFloatDistance, 0f);
        bottom.Bar.SceneObject.LocalPosition = new Vector3(0f, Menu.menubarFloatDistance, 0f);
        liveBG.SceneObject.SetActive(false);

        Menu.Changed += OnChanged;
        Menu.EffectPlayed += OnEffect;
        Menu.StateChanged += OnStateChanged;
    }

    protected internal override void OnFirstStart()
    {
        base.OnFirstStart();
        Menu.FirstStart();
        TabCellWidth = bottom.LayOut(Menu.OnlineTabShown);
        bottom.Apply(Menu);
    }

    protected internal override void OnReEnabled() => Menu.ReEnable();

    protected internal override void OnEnable()
    {
        // The root is built active and switched off at once, before the controller exists.
        if (Menu is null)
        {
            return;
        }

        if (IsStarted)
        {
            Menu.ReEnable();
        }

        Menu.Activate();
    }

    protected internal override void OnDisable() => Menu?.Deactivate();

    protected internal override void Update(float deltaTime)
    {
        Menu.Update();
        Menu.LifeWarning.Step(deltaTime);
        Menu.DiamondWarning.Step(deltaTime);
        MenuTopBar.Pulse(top.LifePulse, Menu.LifeWarning);
        MenuTopBar.Pulse(top.DiamondPulse, Menu.DiamondWarning);
        bottom.Restyle();
    }

    private void OnTabPressed(int tab)
    {
        Menu.PressTab(tab);
        bottom.Items[tab].Navigation.NavigateToSpecifiedScene();
    }

    private void OnChanged(MenuChange change)
    {
        var animate = (change & MenuChange.Numbers) == 0;
        if ((change & (MenuChange.Numbers | MenuChange.Lives)) != 0)
        {
            top.lbLife.Show(Menu.Lives, animate);
        }

        if ((change & (MenuChange.Numbers | MenuChange.Diamonds)) != 0)
        {
            top.lbDiamond.Show(Menu.Diamonds, animate);
        }

        if ((change & (MenuChange.Numbers | MenuChange.Records)) != 0)
        {
            top.lbStar.Show(Menu.Stars, animate);
            top.lbCrown.Show(Menu.Crowns, animate);
        }

        if ((change & MenuChange.Countdown) != 0)
        {
            top.goLifeCountdown.SetActive(Menu.CountdownShown);
            top.lbLifeCountdown.SetText(Menu.CountdownText);
        }

        if ((change & (MenuChange.Tabs | MenuChange.Attention)) != 0 && IsStarted)
        {
            bottom.Apply(Menu);
        }
    }

    private void OnEffect(MenuEffect effect)
    {
        switch (effect)
        {
            case MenuEffect.LifeGained:
                top.LifeIcon.Pop();
                break;
            case MenuEffect.DiamondGained:
                top.DiamondIcon.Pop();
                break;
            case MenuEffect.LifeSpent:
                top.PlayLifeSpent();
                break;
        }
    }

    private void OnStateChanged(MainMenuState previous, MainMenuState next)
    {
        StopCoroutine(deactivating);
        deactivating = null;
        if (next == MainMenuState.HideAll)
        {
            deactivating = StartCoroutine(DeactivateLater());
        }
        else if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
        }

        liveBG.SceneObject.SetActive(Menu.LiveBackgroundShown);
        topSlide = Slide(top.Bar.SceneObject, topSlide, Menu.TopBarShown ? 0f : -Menu.menubarFloatDistance);
        bottomSlide = Slide(bottom.Bar.SceneObject, bottomSlide, Menu.BottomBarShown ? 0f : Menu.menubarFloatDistance);
    }

    private TweenHandle Slide(SceneObject bar, TweenHandle running, float y)
    {
        if (bar.LocalPosition.Y == y && !running.IsActive)
        {
            return running;
        }

        running.Kill();
        return Runtime.Tweens.MoveLocal(bar, new Vector3(0f, y, 0f), SLIDE_SECONDS, Ease.OutCubic);
    }

    private IEnumerator DeactivateLater()
    {
        yield return new WaitForSeconds(DEACTIVATE_SECONDS);
        deactivating = null;
        SceneObject.SetActive(false);
    }
}
