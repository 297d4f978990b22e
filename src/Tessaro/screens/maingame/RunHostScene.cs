using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The screen under a run the window plays on its own (a song given on the command line): the run draws and reads
/// its own input, and this screen gives the stack something to hold popups over. The back key offers to quit, as
/// nothing else on the desktop would let a player leave with the keyboard.
/// </summary>
public sealed class RunHostScene : SceneController
{
    public static SceneObject Build(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = runtime.CreateObject("MainGame");
        root.AddComponent<RunHostScene>();
        return root;
    }

    protected internal override void OnBackKey() => SceneManager.Instance.OpenExitConfirmation();
}
