namespace Ovra.Tessaro;

/// <summary>
/// What the navigation needs from the scene-stack package. Scenes are addressed by name; the package loads or
/// re-activates the scene, hands it <c>data</c> through its set-data hook and runs its own show and hide animations.
/// </summary>
public interface ISceneStack
{
    /// <summary>Raised with a scene's name whenever that scene becomes the focused (top-most) one.</summary>
    event Action<string>? SceneFocused;

    /// <summary>Shows a scene as the screen, in place of the current one. No completion callbacks.</summary>
    void ShowScreen(string sceneName, object? data);

    /// <summary>Pops a scene up over what shows, dimming what lies below.</summary>
    void Popup(string sceneName, object? data);

    /// <summary>Closes the top-most scene, popup or screen; <paramref name="immediately"/> false plays its hide animation.</summary>
    void CloseTop(bool immediately);

    /// <summary>Loads a scene as the persistent menu layer over every screen.</summary>
    void LoadMenu(string sceneName);

    /// <summary>Shows the loading cover at <paramref name="alpha"/> once <paramref name="delaySeconds"/> have passed; no time-out.</summary>
    void ShowLoading(float alpha, float delaySeconds);

    /// <summary>Hides the loading cover; <paramref name="force"/> false lets a cover still fading in finish first.</summary>
    void HideLoading(bool force);
}
