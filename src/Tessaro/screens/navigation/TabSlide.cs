using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// The slide of the four tab screens, by their order on the bottom bar (home, song list, achievements, settings):
/// going to a tab further right slides both screens to the left, going further left slides them to the right.
/// </summary>
public static class TabSlide
{
    public const string SHOW_TO_RIGHT = "showtoright";
    public const string SHOW_TO_LEFT = "showtoleft";
    public const string HIDE_TO_LEFT = "hidetoleft";
    public const string HIDE_TO_RIGHT = "hidetoright";

    /// <summary>The entry trigger of a tab screen coming after <paramref name="before"/>; null for any other screen.</summary>
    public static string? Entry(Scenes screen, Scenes before) => screen switch
    {
        Scenes.HomeUI => SHOW_TO_RIGHT,
        Scenes.SongList => before == Scenes.HomeUI ? SHOW_TO_LEFT : SHOW_TO_RIGHT,
        Scenes.AchievementListUI => before == Scenes.SettingUI ? SHOW_TO_RIGHT : SHOW_TO_LEFT,
        Scenes.SettingUI => SHOW_TO_LEFT,
        _ => null,
    };

    /// <summary>The leave trigger of a tab screen on the change to <paramref name="next"/>; null for any other screen.</summary>
    public static string? Leave(Scenes screen, Scenes next) => screen switch
    {
        Scenes.HomeUI => HIDE_TO_LEFT,
        Scenes.SongList => next == Scenes.HomeUI ? HIDE_TO_RIGHT : HIDE_TO_LEFT,
        Scenes.AchievementListUI => next == Scenes.SettingUI ? HIDE_TO_LEFT : HIDE_TO_RIGHT,
        Scenes.SettingUI => HIDE_TO_RIGHT,
        _ => null,
    };
}
