using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>Every scene the game can open, registered with its stack by name, and the stack's look.</summary>
public static class GameScenes
{
    public static void Register(TessaroSceneManager stack, Localization? texts, AnalyticsHelper? analytics = null)
    {
        ArgumentNullException.ThrowIfNull(stack);
        var theme = UiTheme.Standard;
        stack.ShieldColor = theme.Shield;
        stack.Loading.Color = theme.Ink;
        stack.Loading.Content = new LoadingDotsView(stack.Runtime);
        stack.Register(Scenes.MessageBoxPopup.GetName(), rt => MessageBoxScene.Build(rt, texts));
        stack.Register(Scenes.SongList.GetName(), rt => SongListSceneController.Build(rt, texts, analytics));
        stack.Register(Scenes.SongUnlockedPopup.GetName(), rt => UnlockSongPopupController.Build(rt, texts, analytics));
    }
}
