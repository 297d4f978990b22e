using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>The game's addition to the scene stack's manager: once the stack has its first scene, the splash screen opens.</summary>
public sealed class TessaroSceneManager
{
    private readonly SceneManager navigation;

    /// <summary>Hands the stack to the navigation at once: the splash screen opens before start-up initialises anything.</summary>
    public TessaroSceneManager(ISceneStack stack, SceneManager navigation)
    {
        Stack = stack;
        this.navigation = navigation;
        navigation.Stack = stack;
    }

    public ISceneStack Stack { get; }

    /// <summary>The stack's first-scene hook: its own behaviour first, then the splash screen without animation.</summary>
    public void OnFirstSceneLoaded(Action? stackFirstScene = null)
    {
        stackFirstScene?.Invoke();
        navigation.OpenScene(Scenes.SplashScreen, null, false);
    }
}
