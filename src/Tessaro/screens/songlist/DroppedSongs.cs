using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// A file dropped on the window joins the player's songs. Over the song list its add card says the file is being
/// added; how it went is shown once the add is done, wherever the player is then (<see cref="AddSongOutcomes"/>).
/// </summary>
public static class DroppedSongs
{
    /// <summary>The add under way; null when that file is being added already.</summary>
    public static UserSongAdd? Add(SceneStack stack, UserSongAdds adds, string path)
    {
        ArgumentNullException.ThrowIfNull(stack);
        ArgumentNullException.ThrowIfNull(adds);
        var listName = Scenes.SongList.GetName();
        if (stack.TopName == listName && stack.RootOf(listName)?.GetComponent<SongListSceneController>() is { AddSong: { } card })
        {
            return card.Submit(path);
        }

        return adds.Ask(path);
    }
}
