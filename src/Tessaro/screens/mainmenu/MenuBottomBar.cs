using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The bar's bottom half as widgets: one tab per screen, each a toggle of one group that opens its screen through a
/// <see cref="SceneNavigationButton"/>. The tabs share the bar's width equally, so leaving the online room out
/// widens the other four.
/// </summary>
internal sealed class MenuBottomBar
{
    public const float Height = 80f;
    private const float TabHeight = 68f;
    private const float TabGap = 4f;

    public static readonly IReadOnlyList<(string Name, string Key, GameIcon Icon)> Tabs =
    [
        ("TabHome", "menu_tab_home", GameIcon.House),
        ("TabOnline", "menu_tab_online", GameIcon.Globe),
        ("TabSongs", "menu_tab_songs", GameIcon.List),
        ("TabAchievements", "menu_tab_achievements", GameIcon.Trophy),
        ("TabSettings", "menu_tab_settings", GameIcon.Gear),
    ];

    private readonly UiTheme theme;
    private readonly MenuTab[] btns = new MenuTab[Tabs.Count];

    public MenuBottomBar(SceneObject parent, UiTheme theme, SceneManager? navigation, Action<int> pressed)
    {
        this.theme = theme;

        // The card runs past the screen's bottom edge, so only its upper corners are rounded.
        var card = Widgets.Panel(parent, "BottomBar", theme.Card, blocksPointer: true);
        card.Edge = theme.EdgeWidth;
        card.EdgeColor = theme.CardEdge;
        card.Rect.StretchWidth(Height + theme.Corner, 1f, theme.Corner);
        Bar = card.Rect;
        for (var i = 0; i < btns.Length; i++)
        {
            btns[i] = new MenuTab(card.SceneObject, i, Tabs[i], theme, navigation);
            Group.Add(btns[i].Toggle);
        }

        Group.SelectionChanged += index => pressed(index);
    }

    public UiRect Bar { get; }

    public UiToggleGroup Group { get; } = new();

    /// <summary>The tabs in tab order, the online room's included while it is hidden.</summary>
    public IReadOnlyList<MenuTab> Items => btns;

    /// <summary>Lays the shown tabs side by side across the bar; the width each has is returned.</summary>
    public float LayOut(bool onlineShown)
    {
        var shown = onlineShown ? btns.Length : btns.Length - 1;
        var cell = UiCanvas.ReferenceWidth / shown;
        var column = 0;
        for (var i = 0; i < btns.Length; i++)
        {
            var visible = i != MainMenuController.ONLINE_TAB || onlineShown;
            btns[i].Toggle.SceneObject.SetActive(visible);
            if (visible)
            {
                var rect = btns[i].Toggle.Rect;
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
                rect.Size = new Vector2(cell - (2f * TabGap), TabHeight);
                rect.Position = new Vector2((column * cell) + TabGap, (Height - TabHeight) / 2f);
                column++;
            }
        }

        return cell;
    }

    /// <summary>The tabs as the bar holds them: which is lit, which can be pressed, which want attention.</summary>
    public void Apply(MainMenuController menu)
    {
        for (var i = 0; i < btns.Length; i++)
        {
            btns[i].Toggle.Interactable = menu.IsTabEnabled(i);
        }

        Group.Select(menu.HighlightedTab, notify: false);
        btns[MainMenuTabs.IndexOf(ProjectConstants.Scenes.AchievementListUI)].Attention.SetActive(menu.AchievementAttention);
        btns[MainMenuTabs.IndexOf(ProjectConstants.Scenes.SongList)].Attention.SetActive(menu.SongListAttention);
    }

    /// <summary>Icons take the colours of their plates: light on the lit tab, muted on a disabled one.</summary>
    public void Restyle()
    {
        foreach (var tab in btns)
        {
            var toggle = tab.Toggle;
            tab.Icon.Color = toggle.IsOn && toggle.Interactable ? theme.OnAccent : toggle.Interactable ? theme.Ink : theme.OnDisabled;
            tab.Icon.Hole = toggle.IsOn ? (toggle.Interactable ? theme.Accent : theme.OnDisabled) : toggle.IsPressed ? theme.CardPressed : theme.Card;
        }
    }
}

/// <summary>One tab: its toggle, icon, caption, the button that opens its screen and its attention mark.</summary>
internal sealed class MenuTab
{
    private const float IconSize = 28f;

    public MenuTab(SceneObject bar, int index, (string Name, string Key, GameIcon Icon) tab, UiTheme theme, SceneManager? navigation)
    {
        Toggle = Widgets.Toggle(bar, tab.Name, tab.Key, ToggleLook.Tab);
        Toggle.Label!.Style = UiTextStyle.Caption;
        Toggle.Label.Rect.StretchWidth(20f, 1f, -6f, 4f, 4f);
        Icon = UiIcon.Create(Toggle.SceneObject, "Icon", tab.Icon, IconSize);
        Icon.Rect.AnchorMin = Icon.Rect.AnchorMax = Icon.Rect.Pivot = new Vector2(0.5f, 0f);
        Icon.Rect.Position = new Vector2(0f, 10f);
        Navigation = Toggle.SceneObject.AddComponent<SceneNavigationButton>();
        Navigation.navigateTo = MainMenuController.TabScenes[index];
        Navigation.Navigation = navigation;

        var mark = Widgets.Panel(Toggle.SceneObject, "Attention", theme.Card);
        mark.Shape = DrawShape.Circle;
        mark.Rect.AnchorMin = mark.Rect.AnchorMax = new Vector2(0.5f, 0f);
        mark.Rect.Pivot = new Vector2(0.5f, 0.5f);
        mark.Rect.Size = new Vector2(16f, 16f);
        mark.Rect.Position = new Vector2(IconSize / 2f + 4f, 12f);
        var dot = Widgets.Panel(mark.SceneObject, "Dot", theme.AccentLight);
        dot.Shape = DrawShape.Circle;
        dot.Rect.Stretch(3f, 3f, 3f, 3f);
        Attention = mark.SceneObject;
        Attention.SetActive(false);
    }

    public UiToggle Toggle { get; }

    public UiIcon Icon { get; }

    public SceneNavigationButton Navigation { get; }

    public SceneObject Attention { get; }
}
