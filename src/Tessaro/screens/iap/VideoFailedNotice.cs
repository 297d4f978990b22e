using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>Tells the player no video could be loaded: a message dialog with one button that only closes it.</summary>
public static class VideoFailedNotice
{
    public const string KEY_TITLE = "pu_rewardloadfailed_title";
    public const string KEY_OK = "pu_rewardloadfailed_btn_ok";

    public static void Show(SceneManager navigation)
    {
        ArgumentNullException.ThrowIfNull(navigation);
        navigation.SetLoadingVisible(false);
        navigation.OpenPopup(Scenes.MessageBoxPopup, new MessageBoxDataModel(navigation.GetText(KEY_TITLE), null) { messageYes = navigation.GetText(KEY_OK) });
    }
}
