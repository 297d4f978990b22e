using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// How an add of the player's song went, shown where the player is once it is applied: over the song list its add
/// card says; elsewhere a message does, except over a run, which is never interrupted (the log has said already).
/// </summary>
public static class AddSongOutcomes
{
    public static void Show(SceneStack stack, UserSongAdd add)
    {
        ArgumentNullException.ThrowIfNull(stack);
        ArgumentNullException.ThrowIfNull(add);
        if (add.Outcome is not { } outcome)
        {
            return;
        }

        var listName = Scenes.SongList.GetName();
        var inFront = stack.TopName == listName;
        if (stack.RootOf(listName)?.GetComponent<SongListSceneController>() is { } list)
        {
            // Also a list behind a popup, or closed and kept, settles its card: it says "adding" no longer.
            list.ShowAdded(add, inFront, stack.StateOf(listName) is SceneState.Showing or SceneState.Shown);
            if (inFront && list.AddSong is not null)
            {
                return;
            }
        }

        if (stack.TopName != Scenes.MainGame.GetName())
        {
            var texts = GameManager.Instance.LocalizationTable;
            var message = outcome.Song is { } kept
                ? texts.Get(AddSongController.KEY_ADDED) + " " + kept.name
                : texts.Get(AddSongController.KEY_REFUSED) + " " + outcome.Refusal;
            SceneManager.Instance.OpenPopup(Scenes.MessageBoxPopup, new MessageBoxDataModel { message = message, messageYes = texts.Get(SongCommands.KEY_RANKING_OK) });
        }
    }
}
