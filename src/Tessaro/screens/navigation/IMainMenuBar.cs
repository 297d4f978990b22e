using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>What the navigation asks of the persistent menu bar; the bar registers itself through <see cref="SceneManager.RegisterMenu"/>.</summary>
public interface IMainMenuBar
{
    void SetMenuState(MainMenuState state);

    /// <summary>Highlights one bottom-bar tab; the index is <see cref="MainMenuTabs.IndexOf"/>.</summary>
    void HighlightTab(int tabIndex);
}

/// <summary>The bottom bar's tabs, left to right.</summary>
public static class MainMenuTabs
{
    public const int NONE = -1;

    /// <summary>The tab of a screen, or <see cref="NONE"/> for a screen without one.</summary>
    public static int IndexOf(Scenes screen) => screen switch
    {
        Scenes.HomeUI => 0,
        Scenes.JoinRoom => 1,
        Scenes.SongList => 2,
        Scenes.AchievementListUI => 3,
        Scenes.SettingUI => 4,
        _ => NONE,
    };
}
