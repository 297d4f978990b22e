using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>Every scene the game can open, registered with its stack by name, and the stack's look.</summary>
public static class GameScenes
{
    /// <param name="services">What the scenes reach beyond the game's managers; none: no analytics and no adverts.</param>
    public static void Register(TessaroSceneManager stack, Localization? texts, ScreenServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(stack);
        var theme = UiTheme.Standard;
        stack.ShieldColor = theme.Shield;
        stack.Loading.Color = theme.Ink;
        stack.Loading.Content = new LoadingDotsView(stack.Runtime);
        stack.Register(Scenes.MessageBoxPopup.GetName(), rt => MessageBoxScene.Build(rt, texts));
        stack.Register(Scenes.MainMenu.GetName(), rt => MainMenuScene.Build(rt, texts, services));
        stack.Register(Scenes.LivesPopup.GetName(), rt => LivesPopupScene.Build(rt, texts, services));
        stack.Register(Scenes.IAP.GetName(), rt => DiamondPopupScene.Build(rt, texts, services));
    }
}
