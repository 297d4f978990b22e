namespace ProjectConstants;

/// <summary>Every scene of the game; the value indexes <see cref="SceneNames.ScenesNameArray"/>. Values are stable.</summary>
public enum Scenes
{
    ScenesManager = 0,
    SSEmpty = 1,
    ContinuePopup = 2,
    Loading = 3,
    MainGame = 4,
    HomeUI = 5,
    MainMenu = 6,
    ResultUI = 7,
    SettingUI = 8,
    SplashScreen = 9,
    AdsPopup = 10,
    AchievementListUI = 11,
    FeedbackPopup = 12,
    SongList = 13,
    MessageBoxPopup = 14,
    LeaderBoard = 15,
    LivesPopup = 16,
    IAP = 17,
    DailyRewardPopUp = 18,
    ChooseLanguagePopUp = 19,
    LevelRanking = 20,
    InviteFriends = 21,
    MessageInviteFriends = 22,
    ShareFacebookPopUp = 23,

    // 24 belonged to a scene that is gone; the value stays taken.
    RatePopUp = 25,
    SongUnlockedPopup = 26,
    JoinRoom = 27,
    OnlineMainGame = 28,
    ResultOnlinePopUp = 29,

    /// <summary>Count of values, not a scene.</summary>
    END = 30,
}
