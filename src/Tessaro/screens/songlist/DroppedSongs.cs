using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// A file dropped on the window joins the player's songs. Over the song list its add card shows how it went;
/// elsewhere a message says so, except over a run, which is never interrupted (the log still says).
/// </summary>
public static class DroppedSongs
{
    public static UserSongAdded Add(Runtime runtime, SceneStack stack, string path)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(stack);
        var listName = Scenes.SongList.GetName();
        if (stack.TopName == listName && stack.RootOf(listName)?.GetComponent<SongListSceneController>() is { AddSong: { } card })
        {
            return card.Submit(path);
        }

        var result = UserSongImport.Add(UserSongCatalogue.Of(runtime.Services), path);
        if (result.Song is { } song)
        {
            GameManager.Instance.AddUserSong(song);
        }
        else
        {
            runtime.Log.Warning("A song could not be added: " + result.Refusal);
        }

        if (stack.TopName != Scenes.MainGame.GetName())
        {
            var texts = GameManager.Instance.LocalizationTable;
            var message = result.Song is { } kept
                ? texts.Get(AddSongController.KEY_ADDED) + " " + kept.name
                : texts.Get(AddSongController.KEY_REFUSED) + " " + result.Refusal;
            SceneManager.Instance.OpenPopup(Scenes.MessageBoxPopup, new MessageBoxDataModel { message = message, messageYes = texts.Get(SongCommands.KEY_RANKING_OK) });
        }

        return result;
    }
}
