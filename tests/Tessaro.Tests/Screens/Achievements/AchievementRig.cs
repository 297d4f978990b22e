/*
 * Sets up the game with an achievement service and registers the real achievement screen on the
 * menu's stack. One constructor loads small texts into a fresh service, the other takes the game's
 * own definitions and saved progress from a folder. A test then calls Open, and only after that
 * reads Screen, ShownRows or Row, since they look into the built screen. Disposing the rig
 * disposes the menu rig beneath it.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using ProjectConstants;
using Tessaro.Tests.Progression;
using Tessaro.Tests.Screens.MainMenu;
using Xunit;

namespace Tessaro.Tests.Screens.Achievements;

/// <summary>
/// The game after start-up (menu bar, home screen, stand-in tabs) with an achievement service loaded from small
/// definition texts and the real achievement screen over it.
/// </summary>
internal sealed class AchievementRig : IDisposable
{
    public const string Scene = "AchievementListUI";

    public const string Properties = """
        ID,initValue,tag
        numTurnPlayed,0,
        totalNoteHit,0,
        numTurnPlayed.daily,0,daily
        numTurnPlayed.weekly,0,weekly
        """;

    /// <summary>Two daily, one weekly, three once-only.</summary>
    public const string Definitions = """
        ID,title,description,icon,conditions,rewards,isActive,isHidden,tag
        d_songs,ach_daily_songs_title,ach_daily_songs_desc,Note,"[numTurnPlayed.daily,=,3]","[3,diamond]",x,,daily
        d_more,ach_ten_runs_title,ach_ten_runs_desc,Note,"[numTurnPlayed.daily,=,10]","[1,life]",x,,daily
        w_songs,ach_weekly_songs_title,ach_weekly_songs_desc,Note,"[numTurnPlayed.weekly,=,20]","[15,diamond]",x,,weekly
        first,ach_first_song_title,ach_first_song_desc,Crown,"[numTurnPlayed,=,1]","[10,diamond]",x,,
        hits,ach_hundred_hits_title,ach_hundred_hits_desc,Note,"[totalNoteHit,=,10]","[2,life]",x,,
        many,ach_thousand_hits_title,ach_thousand_hits_desc,Rocket,"[totalNoteHit,=,1000]","[20,diamond][3,life]",x,,
        """;

    public AchievementRig(string definitions = Definitions, string properties = Properties)
    {
        // Menu has to be set first, because Host reads through it and the service takes its clock
        // and log from Host.
        Menu = new MenuRig();
        Achievements = new AchievementHelper(Host.Clock, Host.Log, MessageBus.Instance);
        Achievements.InitializeWithCSV(properties, definitions);
        RegisterScreen();
    }

    /// <summary>The game's own achievements on the player's files, attached as the window's start attaches them.</summary>
    public AchievementRig(GameFolder folder)
    {
        Menu = new MenuRig(folder: folder);
        Achievements = AchievementHelper.Create(Host.Runtime);
        // Both singletons get the same service before the data calls below, which go through
        // GameManager. Values saved in the profile are restored last, on top of the loaded
        // definitions.
        GameManager.Instance.AchievementService = Achievements;
        ProfileHelper.Instance.AchievementService = Achievements;
        GameManager.Instance.LoadLocalAchievementData();
        GameManager.Instance.RefreshAchievementData();
        GameManager.Instance.RestoreAchievementDataFromProfile();
        RegisterScreen();
    }

    /// <summary>
    /// Registers a builder only. It reads Achievements when the stack builds the screen, so the
    /// service must be set by then.
    /// </summary>
    private void RegisterScreen() =>
        Menu.Stack.Register(Scene, rt => AchievementListSceneController.Build(rt, Menu.Texts, new ScreenServices { Analytics = Menu.Analytics, Achievements = Achievements }));

    public MenuRig Menu { get; }

    public HeadlessHost Host => Menu.Host;

    public AchievementHelper Achievements { get; }

    /// <summary>
    /// Throws when the screen hasn't been built, so call Open first.
    /// </summary>
    public AchievementListSceneController Screen => Menu.Stack.RootOf(Scene)!.GetComponent<AchievementListSceneController>()!;

    public void Open() => Menu.Open(Scenes.AchievementListUI);

    /// <summary>The rows of the list shown, in list order, as (title, shown?) from their views.</summary>
    public List<AchievementItemView> ShownRows()
    {
        var list = Screen.achievementListView[Screen.cacheAchievement];
        // Spare rows are kept but inactive, so they are filtered out. Sorting by index gives list
        // order without leaning on the order of the collection.
        return [.. list.currentItemList.Where(r => r.Key.ActiveInHierarchy).Select(r => r.Value).OrderBy(r => r.index)];
    }

    /// <summary>
    /// Throws unless exactly one shown row has the ID; a row on another tab is not found.
    /// </summary>
    public AchievementItemView Row(string id) => ShownRows().Single(r => r.Model!.ID == id);

    public void Press(string control) => Assert.Equal(PressOutcome.Pressed, Menu.Driver.Press(control, Scene));

    public void Dispose() => Menu.Dispose();
}
