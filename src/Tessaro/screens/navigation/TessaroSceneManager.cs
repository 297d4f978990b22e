using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// The game's scene stack. It adds one thing to the platform's: once the stack has its first frame, the splash
/// screen opens. It is also what the navigation drives, through the small port the navigation was written against.
/// </summary>
public sealed class TessaroSceneManager : SceneStack, ISceneStack
{
    private SceneManager? navigation;

    /// <summary>The navigation this stack serves; set before the first frame so the splash opens before start-up.</summary>
    public SceneManager? Navigation
    {
        get => navigation;
        set
        {
            navigation = value;
            if (value is not null)
            {
                value.Stack = this;
            }
        }
    }

    void ISceneStack.ShowScreen(string sceneName, object? data) => ShowScreen(sceneName, data, animated: true);

    void ISceneStack.Popup(string sceneName, object? data) => Popup(sceneName, data, animated: true);

    void ISceneStack.CloseTop(bool immediately) => Close(immediately);

    void ISceneStack.LoadMenu(string sceneName) => LoadMenu(sceneName);

    void ISceneStack.ShowLoading(float alpha, float delaySeconds) => ShowLoading(alpha, delaySeconds);

    void ISceneStack.HideLoading(bool force) => HideLoading(force);

    protected override void OnFirstScene() => OpenFirstScene(navigation);

    /// <summary>The first-scene rule on its own: the splash screen, without animation.</summary>
    internal static void OpenFirstScene(SceneManager? navigation) => navigation?.OpenScene(Scenes.SplashScreen, null, false);
}
