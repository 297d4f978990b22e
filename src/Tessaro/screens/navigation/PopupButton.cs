using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>A button that pops one scene up over the current screen.</summary>
public sealed class PopupButton : Component
{
    public Scenes popupScene;

    /// <summary>The navigation this button drives; the game's one when unset.</summary>
    public SceneManager? Navigation { get; set; }

    public void OpenSpecifiedPopup() => (Navigation ?? SceneManager.Instance).OpenPopup(popupScene, null);
}
