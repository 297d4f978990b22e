/*
 * Pins the number and the text of the scene values, because the names serve as lookup keys. The
 * theory sends each row through both SceneNames.GetSceneName and the GetName extension, which have
 * to agree. The fact then checks the table behind them, whose length is tied to Scenes.END. Adding
 * a scene means changing the enum, the table and the rows here together.
 */
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.Navigation;

public class SceneNamesTests
{
    /// <summary>The scene stack finds scenes by these names; a value that moves or a name that changes loses a scene.</summary>
    public static TheoryData<int, string> Names => new()
    {
        { int.MinValue, "InvalidScene" },
        { -1, "InvalidScene" },
        { 0, "InvalidScene" },
        { 1, "SSEmpty" },
        { 2, "ContinuePopup" },
        { 3, "Loading" },
        { 4, "MainGame" },
        { 5, "HomeUI" },
        { 6, "MainMenu" },
        { 7, "ResultUI" },
        { 8, "SettingUI" },
        { 9, "SplashScreen" },
        { 10, "AdsPopup" },
        { 11, "AchievementListUI" },
        { 12, "FeedbackPopup" },
        { 13, "SongList" },
        { 14, "MessageBoxPopup" },
        { 15, "LeaderBoard" },
        { 16, "LivesPopup" },
        { 17, "IAP" },
        { 18, "DailyRewardPopUp" },
        { 19, "ChooseLanguagePopUp" },
        { 20, "LevelRanking" },
        { 21, "InviteFriends" },
        { 22, "MessageInviteFriends" },
        { 23, "ShareFacebookPopUp" },
        { 24, "InvalidScene" },
        { 25, "RatePopUp" },
        { 26, "SongUnlockedPopup" },
        { 27, "JoinRoom" },
        { 28, "OnlineMainGame" },
        { 29, "ResultOnlinePopUp" },
        { 30, "InvalidScene" },
        { 31, "InvalidScene" },
        { int.MaxValue, "InvalidScene" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void EverySceneValueHasItsNameAndEveryOtherValueTheInvalidOne(int value, string expected)
    {
        // The cast accepts undefined numbers, so the rows can also try negative, skipped and far
        // too large values.
        Assert.Equal(expected, SceneNames.GetSceneName((Scenes)value));
        Assert.Equal(expected, ((Scenes)value).GetName());
    }

    [Fact]
    public void TheNameTableHoldsOneTextPerValueBelowTheCountAndTheRootSceneKeepsItsOwnName()
    {
        Assert.Equal(30, (int)Scenes.END);
        Assert.Equal((int)Scenes.END, SceneNames.ScenesNameArray.Length);
        // Slot 0 holds a real name although looking up value 0 answers "InvalidScene", so the
        // lookup is not a plain read of the array.
        Assert.Equal("ScenesManager", SceneNames.ScenesNameArray[0]);
        Assert.Equal("InvalidScene", SceneNames.INVALID_SCENE);
        // 24 lies below END without being a member; the table still has a slot for it, which keeps
        // 25 to 29 in place.
        Assert.False(Enum.IsDefined((Scenes)24));
    }
}
